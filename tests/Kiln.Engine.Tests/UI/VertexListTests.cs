/*
 * Checks the path from a graphic's own quad through its mesh effects to the triangle stream, and
 * when that mesh is built anew. Rebuild returns whether it did any work, and the inherited Stream
 * helper calls it before reading the triangles. The small effects at the end stand in for real
 * ones: they change the mesh in ways that show in vertex counts and x positions.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class VertexListTests : UITest
{
    [Fact]
    public void AQuadReadsAsATriangleStreamOfSixVerticesQ0Q1Q2Q2Q3Q0()
    {
        var helper = new VertexHelper();
        var quad = new UIVertex[4];
        for (var i = 0; i < 4; i++)
        {
            // The x position carries the corner's index, so the stream's order can be read from x
            // alone.
            quad[i] = UIVertex.Create(new Vector3(i, 0, 0), new Color32(255, 255, 255, 255), Vector2.Zero);
        }
        helper.AddUIVertexQuad(quad);
        var stream = new List<UIVertex>();

        helper.GetUIVertexStream(stream);

        Assert.Equal([0f, 1f, 2f, 2f, 3f, 0f], stream.Select(v => v.position.X));
    }

    [Fact]
    public void AnImageQuadIsLowerLeftUpperLeftUpperRightLowerRightWithTheDefaultVertexAttributes()
    {
        var image = NewImage(NewCanvas(), "Image", new Vector2(200, 150), new Vector2(40, 20), Color.red);

        var stream = Stream(image);

        // Positions are relative to the image's centre, so 40 × 20 gives ±20 and ±10 wherever the
        // image is on the screen. The two triangles share the upper right and lower left corners.
        Assert.Equal(
            [new(-20, -10, 0), new(-20, 10, 0), new(20, 10, 0), new(20, 10, 0), new(20, -10, 0), new(-20, -10, 0)],
            stream.Select(v => v.position));
        Assert.All(stream, v =>
        {
            Assert.Equal(new Color32(255, 0, 0, 255), v.color);
            Assert.Equal(UIVertex.simpleVert.normal, v.normal);
            Assert.Equal(UIVertex.simpleVert.tangent, v.tangent);
        });
    }

    [Fact]
    public void MeshEffectsRunInComponentOrderAndMayReplaceTheVertexList()
    {
        var image = NewImage(NewCanvas(), "Image", new Vector2(200, 150), new Vector2(40, 20));
        image.gameObject.AddComponent<Doubler>();
        image.gameObject.AddComponent<Shifter>();

        var stream = Stream(image);

        // Six stream vertices are doubled to twelve. The original's first corner ends at -20 + 5 =
        // -15 and the copy's at 85, as the shift applies to both.
        Assert.Equal(12, stream.Count);
        Assert.Equal(-20f + 5f, stream[0].position.X);
        Assert.Equal(-20f + 100f + 5f, stream[6].position.X);
    }

    [Fact]
    public void TheVertexListIsRebuiltOnlyWhenMarkedDirtyOrResizedAndADisabledEffectStopsActing()
    {
        var image = NewImage(NewCanvas(), "Image", new Vector2(200, 150), new Vector2(40, 20));
        var effect = image.gameObject.AddComponent<Doubler>();
        Assert.True(image.Rebuild());
        // Nothing changed since the last call, so there is nothing to build.
        Assert.False(image.Rebuild());

        // The resize alone has to cause the rebuild; no dirty call is made.
        image.rectTransform.sizeDelta = new Vector2(50, 20);
        Assert.True(image.Rebuild());
        Assert.False(image.Rebuild());

        effect.enabled = false;
        Assert.Equal(6, Stream(image).Count);
    }

    [Fact]
    public void AMeshStepThatFailsLeavesNoHalfBuiltMeshAndTheNextRebuildBuildsItWhole()
    {
        var image = NewImage(NewCanvas(), "Image", new Vector2(200, 150), new Vector2(40, 20));
        var failing = image.gameObject.AddComponent<Failing>();

        image.SetVerticesDirty();
        Assert.Throws<InvalidOperationException>(() => image.Rebuild());
        // The effect added a vertex before it threw, so empty lists show that the partial mesh was
        // not kept.
        Assert.Empty(image.MeshVertices);
        Assert.Empty(image.MeshIndices);

        // There is no dirty call after the failure, so the next rebuild has to happen without one.
        failing.enabled = false;
        Assert.Equal(6, Stream(image).Count);
    }

    /// <summary>Adds a vertex, then fails.</summary>
    private sealed class Failing : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vertexHelper)
        {
            // Added before the throw so that there is a half-built mesh to discard.
            vertexHelper.AddVert(UIVertex.simpleVert);
            throw new InvalidOperationException("Failed to modify the mesh 'Image': test fault.");
        }
    }

    /// <summary>Replaces the mesh by two copies of it, the second 100 to the right.</summary>
    private sealed class Doubler : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vertexHelper)
        {
            var stream = new List<UIVertex>();
            vertexHelper.GetUIVertexStream(stream);
            // The vertex is a value type, so the lambda moves a copy and the vertices in the first
            // list keep their positions.
            var moved = stream.Select(v =>
            {
                v.position.X += 100;
                return v;
            }).ToList();
            vertexHelper.Clear();
            vertexHelper.AddUIVertexTriangleStream(stream);
            vertexHelper.AddUIVertexTriangleStream(moved);
        }
    }

    /// <summary>Moves every vertex 5 to the right.</summary>
    private sealed class Shifter : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vertexHelper)
        {
            var vertex = default(UIVertex);
            for (var i = 0; i < vertexHelper.currentVertCount; i++)
            {
                // This fills a local copy, so the moved vertex has to be written back with
                // SetUIVertex.
                vertexHelper.PopulateUIVertex(ref vertex, i);
                vertex.position.X += 5;
                vertexHelper.SetUIVertex(vertex, i);
            }
        }
    }
}

/*
 * Checks the mesh on the CPU side, where meshes are combined and bad data is refused, and the
 * upload of its buffers to a device. Most cases start from Quad, whose four vertices and six
 * indices make the expected numbers easy to follow. CountingDevice stands in for the graphics
 * device and counts the uploads.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

public class MeshTests
{
    /// <summary>
    /// The vertices run top left, top right, bottom left, bottom right, and the two triangles share
    /// the corners 0 and 3. Without a colour the mesh has no colours set, which the combine test
    /// relies on.
    /// </summary>
    private static Mesh Quad(Vector4? color = null)
    {
        var mesh = new Mesh("quad")
        {
            vertices = [new(0, 1, 0), new(1, 1, 0), new(0, 0, 0), new(1, 0, 0)],
            uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            triangles = [0, 1, 3, 3, 2, 0],
        };
        if (color is { } c)
        {
            mesh.colors = [c, c, c, c];
        }
        return mesh;
    }

    [Fact]
    public void CombineMeshesPlacesEachMeshByItsTransformAndOffsetsTheIndices()
    {
        var red = new Vector4(1, 0, 0, 1);
        var combined = new Mesh();

        combined.CombineMeshes([
            new CombineInstance(Quad(red)),
            new CombineInstance(Quad(), 0, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0)),
        ]);

        Assert.Equal(8, combined.vertexCount);
        Assert.Equal(1, combined.subMeshCount);
        // Vertex 5 is corner 1 of the second quad: (1, 1, 0) is scaled to (2, 2, 0) and then moved
        // to (12, 2, 0). The left matrix applies first; the other order would give x = 22.
        Assert.Equal(new Vector3(12, 2, 0), combined.vertices[5]);
        Assert.Equal([0, 1, 3, 3, 2, 0, 4, 5, 7, 7, 6, 4], combined.triangles);
        Assert.Equal(red, combined.colors[0]);
        // The second quad has no colours, so its vertices are filled with white to match the
        // first.
        Assert.Equal(Vector4.One, combined.colors[4]);
        Assert.Equal(new Vector2(1, 1), combined.uv[5]);
        Assert.Equal(-Vector3.UnitZ, combined.normals[6]);
        Assert.Equal((Vector3.Zero, new Vector3(12, 2, 0)), (combined.boundsMin, combined.boundsMax));
    }

    [Fact]
    public void CombineMeshesWithoutMergingKeepsOneSubMeshPerInstanceAndCanIgnoreTheMatrices()
    {
        var combined = new Mesh();

        combined.CombineMeshes([new CombineInstance(Quad()), new CombineInstance(Quad(), 0, Matrix4x4.CreateTranslation(5, 5, 5))],
            mergeSubMeshes: false, useMatrices: false);

        Assert.Equal(2, combined.subMeshCount);
        Assert.Equal([4, 5, 7, 7, 6, 4], combined.GetTriangles(1));
        // The range is start and count: the second quad's six indices follow the six of the first.
        Assert.Equal((6, 6), combined.GetSubMeshRange(1));
        Assert.Equal(new Vector3(1, 1, 0), combined.vertices[5]);
    }

    [Fact]
    public void ADefaultCombineInstancePlacesItsMeshUnchanged()
    {
        var combined = new Mesh();

        // Only Mesh is set, so the transform left unset has to act as the identity.
        combined.CombineMeshes([new CombineInstance { Mesh = Quad() }]);

        Assert.Equal(Quad().vertices, combined.vertices);
    }

    [Fact]
    public void TrianglesAndAttributesMustFitTheVertices()
    {
        var mesh = Quad();

        // Four vertices allow the indices 0 to 3, so 4 is just out of range; two indices make no
        // whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.uv2 = [Vector2.Zero]);
        // A refused assignment must leave the earlier triangles in place.
        Assert.Equal([0, 1, 3, 3, 2, 0], mesh.triangles);
    }

    [Fact]
    public void DeviceBuffersAreWrittenWhenTheMeshChangedAndDynamicOnesAreKeptWhileTheyFit()
    {
        var device = new CountingDevice();
        var mesh = Quad();
        mesh.MarkDynamic();

        var first = mesh.GetDeviceBuffers(device);
        mesh.GetDeviceBuffers(device);
        // Both uploads belong to the first call; the second finds the mesh unchanged and writes
        // nothing.
        Assert.Equal(2, device.BufferUploads);

        mesh.colors = [Vector4.Zero, Vector4.Zero, Vector4.Zero, Vector4.Zero];
        // The colours changed but the vertex count did not, so the same buffers are written again,
        // which brings the count to 4.
        Assert.Equal(first, mesh.GetDeviceBuffers(device));
        Assert.Equal(4, device.BufferUploads);

        // Eight vertices no longer fit the buffers made for four, so new ones are expected.
        mesh.CombineMeshes([new CombineInstance(Quad()), new CombineInstance(Quad())]);
        Assert.NotEqual(first, mesh.GetDeviceBuffers(device));
    }
}

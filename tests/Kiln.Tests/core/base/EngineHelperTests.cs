/*
 * Checks the static helpers for components, layers, meshes and interpolation. The hierarchy tests
 * build small object trees with Child, some of them partly inactive, and compare layers
 * afterwards; the others compare plain return values. The base class supplies the engine that the
 * objects live in.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Base;

public class EngineHelperTests : FrameworkTest
{
    private sealed class Marker : ScriptBehaviour;

    private static GameObject Child(GameObject parent, string name, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void CreateSingleComponentAddsAtMostOne()
    {
        var go = new GameObject("x");
        var first = EngineHelper.CreateSingleComponent<Marker>(go);
        Assert.Same(first, EngineHelper.CreateSingleComponent<Marker>(go));
        Assert.Single(go.GetComponents<Marker>());
        // A null object is accepted and gives null instead of an exception.
        Assert.Null(EngineHelper.CreateSingleComponent<Marker>(null));
    }

    [Fact]
    public void SetGOLayerInChildrenReachesGrandchildrenAndInactiveOnes()
    {
        var root = new GameObject("root");
        var child = Child(root, "child");
        var grandchild = Child(child, "grandchild");
        // Deactivating the middle object makes the grandchild inactive in the hierarchy too, so
        // the helper must not skip inactive branches.
        child.SetActive(false);
        EngineHelper.SetGOLayerInChildren(root, 7);
        Assert.Equal([7, 7, 7], new[] { root.layer, child.layer, grandchild.layer });
    }

    [Fact]
    public void ReplaceRenderLayerMovesOnlyRenderersOnTheSourceLayer()
    {
        var root = new GameObject("root") { layer = 5 };
        root.AddComponent<SpriteRenderer>();
        var plain = Child(root, "plain", 5);
        var inactive = Child(root, "inactive", 5);
        inactive.AddComponent<MeshRenderer>();
        inactive.SetActive(false);
        var third = Child(root, "third", 9);
        third.AddComponent<SpriteRenderer>();
        // Layer 5 becomes 8 only where a renderer sits: "root" and the inactive child change,
        // "plain" has no renderer, and "third" starts on layer 9.
        EngineHelper.ReplaceRenderLayer(root, 5, 8);
        Assert.Equal([8, 5, 8, 9], new[] { root.layer, plain.layer, inactive.layer, third.layer });
    }

    [Fact]
    public void CreateRectMeshHasTheFixedCornerOrder()
    {
        var mesh = EngineHelper.CreateRectMesh(new(0, 0), new(2, 1), new(0, 0), new(1, 1));
        // The corners run top left, top right, bottom left, bottom right, and the UVs follow the
        // same order. The triangles 0-1-3 and 3-2-0 refer to these positions, so changing the
        // order would break the mesh.
        Assert.Equal([new Vector3(0, 1, 0), new Vector3(2, 1, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0)], mesh.vertices);
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0)], mesh.uv);
        Assert.Equal([0, 1, 3, 3, 2, 0], mesh.triangles);
    }

    /// <summary>
    /// Reversed bounds work as well: from 10 down to 0, the value 2.5 lies at (2.5 - 10) / (0 - 10)
    /// = 0.75. Equal bounds would divide by zero, so there a value below the bound gives 0 and one
    /// at or above it gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(0, 10, -5, 0)]
    [InlineData(0, 10, 50, 1)]
    [InlineData(10, 0, 2.5f, 0.75f)]
    [InlineData(3, 3, 2, 0)]
    [InlineData(3, 3, 3, 1)]
    [InlineData(3, 3, 4, 1)]
    public void ToFloatLerpTIsClampedAndNeverNaN(float min, float max, float value, float expected) =>
        Assert.Equal(expected, EngineHelper.ToFloatLerpT(min, max, value), 5);

    [Fact]
    public void VectorLerpHelpers()
    {
        // Each axis is handled and clamped by itself: 5 of 10 gives 0.5, while 30 of 20 is cut to
        // 1.
        Assert.Equal(new Vector2(0.5f, 1), EngineHelper.ToV2LerpT(new(0, 0), new(10, 20), new(5, 30)));
        // The factor is clamped too: 0.5 of 10 is 5, and the factor 2 counts as 1, which gives 20.
        Assert.Equal(new Vector2(5, 20), EngineHelper.V2Lerp(new(0, 0), new(10, 20), new(0.5f, 2)));
    }
}

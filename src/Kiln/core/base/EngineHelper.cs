using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Base;

/// <summary>Static helpers on scene objects shared by framework code and scripts.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public static partial class EngineHelper
{
    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none; none without an object.</summary>
    public static T? CreateSingleComponent<T>(GameObject? go) where T : Component
    {
        if (go == null || go.IsDestroyed)
            return null;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>Sets the layer of the object and of every descendant, depth first, inactive ones included.</summary>
    [LuaMember]
    public static void SetGOLayerInChildren(GameObject? go, int layer)
    {
        if (go == null)
            return;
        go.layer = layer;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            SetGOLayerInChildren(t.GetChild(i).gameObject, layer);
    }

    /// <summary>Moves every rendering object of the tree that is on <paramref name="srcLayer"/> to <paramref name="tarLayer"/>.</summary>
    [LuaMember]
    public static void ReplaceRenderLayer(GameObject? go, int srcLayer, int tarLayer)
    {
        if (go == null)
            return;
        foreach (var renderer in go.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer.gameObject.layer == srcLayer)
                renderer.gameObject.layer = tarLayer;
        }
    }

    /// <summary>A quad from <paramref name="min"/> to <paramref name="max"/>: upper left, upper right, lower left, lower right.</summary>
    [LuaMember]
    public static Mesh CreateRectMesh(Vector2 min, Vector2 max, Vector2 minUV, Vector2 maxUV)
    {
        var mesh = new Mesh();
        mesh.vertices = new[]
        {
            new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0),
            new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0),
        };
        mesh.uv = new[]
        {
            new Vector2(minUV.X, maxUV.Y), new Vector2(maxUV.X, maxUV.Y),
            new Vector2(minUV.X, minUV.Y), new Vector2(maxUV.X, minUV.Y),
        };
        mesh.triangles = new[] { 0, 1, 3, 3, 2, 0 };
        return mesh;
    }

    /// <summary>Where <paramref name="value"/> lies between min and max, clamped to [0, 1]; with min equal to max, 0 below it and 1 from it on.</summary>
    [LuaMember]
    public static float ToFloatLerpT(float min, float max, float value)
    {
        if (max == min)
            return value < min ? 0 : 1;
        return Math.Clamp((value - min) / (max - min), 0f, 1f);
    }

    [LuaMember]
    public static Vector2 ToV2LerpT(Vector2 min, Vector2 max, Vector2 value) =>
        new(ToFloatLerpT(min.X, max.X, value.X), ToFloatLerpT(min.Y, max.Y, value.Y));

    [LuaMember]
    public static Vector2 V2Lerp(Vector2 min, Vector2 max, Vector2 t) =>
        new(min.X + (max.X - min.X) * Math.Clamp(t.X, 0f, 1f), min.Y + (max.Y - min.Y) * Math.Clamp(t.Y, 0f, 1f));
}

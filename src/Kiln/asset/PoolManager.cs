/*
 * Offers the object pool to scripts and framework code through static calls that forward to the
 * live instance, which claims its slot in Awake. With no live instance, lookups yield null or
 * false and frees do nothing. GetClr and GetClr2 take an object through Attach, and the PoolGOClr
 * added there places it and later returns it through FreeGO.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.UI;

namespace Kiln.Asset;

/// <summary>The application's object pool; its static operations act on the live instance.</summary>
[LuaClass]
public class PoolManager : AssetPool
{
    /// <summary>The shader key re-resolved on pooled objects when asked to fix their shaders.</summary>
    public const string FixShaderKey = "Mobile";

    public static PoolManager? Instance => SingletonSlot<PoolManager>.Current;

    /// <summary>
    /// Also false while the instance has no cache yet.
    /// </summary>
    public static bool HasPath(string path) => Instance?.cache?.Has(path) ?? false;

    public static bool HasPaths(string[] paths) => Instance?.cache?.Has(paths) ?? false;

    public static GameObject? GetGO(string path) => Instance?.Get(path);

    public static GameObject? GetGOTo(string path, Transform? parent) => Instance?.GetTo(path, parent);

    /// <summary>
    /// A destroy of 0 or less starts no timer, so the object stays out until its controller is
    /// ended or destroyed.
    /// </summary>
    public static PoolGOClr? GetClr(string path, Transform parent, bool world, Vector3 offset, float destroy, bool fixShader)
    {
        var clr = Attach(path, fixShader);
        clr?.Init(parent, world, offset, destroy);
        return clr;
    }

    public static PoolGOClr? GetClr2(string path, Vector3 worldPos, Vector3 eulerAngles, float destroy, bool fixShader)
    {
        var clr = Attach(path, fixShader);
        clr?.Init2(worldPos, eulerAngles, destroy);
        return clr;
    }

    public static void FreeGO(GameObject? go) => Instance?.Free(go);

    public static void FreeGOWithChild(GameObject? go) => Instance?.FreeWithChild(go);

    public static void Clear() => Instance?.ClearAll();

    protected override void Awake()
    {
        base.Awake();
        SingletonSlot<PoolManager>.Claim(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingletonSlot<PoolManager>.Release(this);
    }

    private static PoolGOClr? Attach(string path, bool fixShader)
    {
        var go = GetGO(path);
        if (go is null)
        {
            return null;
        }
        // Added on every take, because a controller destroys itself once it has freed its object.
        var clr = go.AddComponent<PoolGOClr>();
        if (fixShader)
        {
            UIUtil.ShaderDeepFix(go, FixShaderKey);
        }
        return clr;
    }
}

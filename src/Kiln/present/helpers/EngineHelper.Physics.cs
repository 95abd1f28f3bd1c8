using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Base;

// Ray casts and the resources built into the game.
public static partial class EngineHelper
{
    /// <summary>The hit point of the nearest collider of <paramref name="mask"/> along the ray; (0, 0, 0) when nothing is hit.</summary>
    [LuaMember]
    public static Vector3 Raycast(Vector3 origin, Vector3 direction, float distance, int mask) =>
        Physics.Raycast(origin, direction, out var hit, distance, mask) ? hit.point : Vector3.Zero;

    /// <summary><see cref="Raycast"/> straight down without a distance limit.</summary>
    [LuaMember]
    public static Vector3 RaycastDown(Vector3 origin, int mask) => Raycast(origin, -Vector3.UnitY, float.PositiveInfinity, mask);

    /// <summary>The sprite built into the game at <paramref name="path"/> (no extension); an unsafe path loads nothing.</summary>
    [LuaMember]
    public static Sprite? ResLoadSprite(string path) => Resources.LoadSprite(path);

    [LuaMember]
    public static Font? ResLoadFont(string path) => Resources.LoadFont(path);

    /// <summary>The object template built into the game at <paramref name="path"/>.</summary>
    [LuaMember]
    public static GameObject? ResLoadGO(string path) => Resources.LoadTemplate(path);

    /// <summary>Destroys the built-in resources that neither the scenes nor the scripts hold any more, then collects garbage.</summary>
    [LuaMember]
    public static void UnLoadAsset()
    {
        var lua = Kiln.Lua.LuaManager.Instance?.Svr;
        lua?.Collect();
        Resources.UnloadUnusedAssets(lua?.HeldObjects);
        GC.Collect();
    }
}

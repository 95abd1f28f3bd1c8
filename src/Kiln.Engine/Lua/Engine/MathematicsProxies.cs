using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Lua;

[LuaExtern(typeof(Color), Creatable = true)]
internal static partial class ColorProxy;

[LuaExtern(typeof(Color32), Creatable = true)]
internal static partial class Color32Proxy;

[LuaExtern(typeof(Rect), Creatable = true)]
internal static partial class RectProxy;

// IntersectRay, Raycast and SmoothDamp answer through out and ref parameters.
[LuaExtern(typeof(Bounds), Creatable = true, Hidden = ["IntersectRay(Ray, out float)"])]
internal static partial class BoundsProxy;

[LuaExtern(typeof(Ray), Creatable = true)]
internal static partial class RayProxy;

[LuaExtern(typeof(Plane), Creatable = true, Hidden = ["Raycast"])]
internal static partial class PlaneProxy;

[LuaExtern(typeof(Mathf), Hidden = ["SmoothDamp"])]
internal static partial class MathfProxy;

[LuaExtern(typeof(Vectors))]
internal static partial class VectorsProxy;

[LuaExtern(typeof(Rotations))]
internal static partial class RotationsProxy;

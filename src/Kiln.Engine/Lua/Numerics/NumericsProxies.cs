using System.Numerics;

namespace Kiln.Engine.Lua;

[LuaExtern(typeof(Vector2), Creatable = true)]
internal static partial class Vector2Proxy;

[LuaExtern(typeof(Vector3), Creatable = true)]
internal static partial class Vector3Proxy;

[LuaExtern(typeof(Vector4), Creatable = true)]
internal static partial class Vector4Proxy;

[LuaExtern(typeof(Quaternion), Creatable = true)]
internal static partial class QuaternionProxy;

[LuaExtern(typeof(Matrix4x4), Creatable = true)]
internal static partial class Matrix4x4Proxy;

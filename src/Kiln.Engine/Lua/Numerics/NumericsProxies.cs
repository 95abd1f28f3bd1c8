using System.Numerics;

namespace Kiln.Engine.Lua;

// Spans, pointers and by-reference loads are for C#; CopyTo would fill a copy of a script table; SinCos returns a tuple;
// Matrix3x2 and System.Numerics.Plane are not registered for scripts.

[LuaExtern(typeof(Vector2), Creatable = true, Hidden = ["CopyTo", "TryCopyTo", "Load", "LoadAligned", "LoadAlignedNonTemporal", "LoadUnsafe", "SinCos", "Create(ReadOnlySpan<float>)", "Vector2(ReadOnlySpan<float>)", "Transform(Vector2, Matrix3x2)", "TransformNormal(Vector2, Matrix3x2)"])]
internal static partial class Vector2Proxy;

[LuaExtern(typeof(Vector3), Creatable = true, Hidden = ["CopyTo", "TryCopyTo", "Load", "LoadAligned", "LoadAlignedNonTemporal", "LoadUnsafe", "SinCos", "Create(ReadOnlySpan<float>)", "Vector3(ReadOnlySpan<float>)"])]
internal static partial class Vector3Proxy;

[LuaExtern(typeof(Vector4), Creatable = true, Hidden = ["CopyTo", "TryCopyTo", "Load", "LoadAligned", "LoadAlignedNonTemporal", "LoadUnsafe", "SinCos", "Create(ReadOnlySpan<float>)", "Vector4(ReadOnlySpan<float>)"])]
internal static partial class Vector4Proxy;

[LuaExtern(typeof(Quaternion), Creatable = true)]
internal static partial class QuaternionProxy;

// Decompose and Invert answer through out parameters.
[LuaExtern(typeof(Matrix4x4), Creatable = true, Hidden = ["Decompose", "Invert", "CreateReflection", "CreateShadow", "Create(Matrix3x2)", "Matrix4x4(Matrix3x2)"])]
internal static partial class Matrix4x4Proxy;

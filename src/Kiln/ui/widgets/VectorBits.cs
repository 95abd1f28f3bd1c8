using System.Numerics;
using System.Runtime.Intrinsics;

namespace Kiln;

/// <summary>Vectors compared bit for bit: a negative zero differs from zero and a NaN equals itself, as a stored value does.</summary>
internal static class VectorBits
{
    public static bool Same(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The one vertex format of every draw. Attribute locations in shaders: 0 position, 1 normal,
/// 2 colour, 3 to 6 texture coordinates uv0 to uv3.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MeshVertex
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 1;
    public const int ColorLocation = 2;
    public const int Uv0Location = 3;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    public static readonly int SizeInBytes = Marshal.SizeOf<MeshVertex>();
}

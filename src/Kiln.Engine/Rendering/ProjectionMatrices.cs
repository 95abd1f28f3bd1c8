using System.Numerics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Projections for camera space as the engine uses it (left-handed, +X right, +Y up, looking along +Z) into
/// clip space with depth from -1 at the near plane to 1 at the far plane. Row vectors: clip = view * matrix.
/// </summary>
internal static class ProjectionMatrices
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>Depth in normalised device coordinates of a camera-space point at <paramref name="viewZ"/> in front.</summary>
    public static float NdcDepth(in Matrix4x4 projection, float viewZ)
    {
        var z = (viewZ * projection.M33) + projection.M43;
        var w = (viewZ * projection.M34) + projection.M44;
        return MathF.Abs(w) > 1e-12f ? z / w : 0f;
    }

    /// <summary>The point that <paramref name="inverse"/> (of view × projection or of the projection) maps the device point to.</summary>
    public static Vector3 Unproject(in Matrix4x4 inverse, Vector3 ndc)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return MathF.Abs(p.W) > 1e-12f ? new Vector3(p.X, p.Y, p.Z) / p.W : new Vector3(p.X, p.Y, p.Z);
    }
}

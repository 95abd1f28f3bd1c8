using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>The six planes of a view × projection matrix (row vectors), for culling bounds.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] planes;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(in Bounds bounds)
    {
        var center = bounds.center;
        var extents = bounds.extents;
        foreach (var p in planes)
        {
            var normal = new Vector3(p.X, p.Y, p.Z);
            var reach = Vector3.Dot(Vector3.Abs(normal), extents);
            if (Vector3.Dot(normal, center) + p.W + reach < 0f)
            {
                return false;
            }
        }
        return true;
    }
}

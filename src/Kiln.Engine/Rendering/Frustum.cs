using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>The six planes of a view × projection matrix (row vectors), for culling bounds. Held inline: no allocation per camera.</summary>
internal readonly struct Frustum
{
    private readonly Planes planes;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var p = new Planes();
        p[0] = c4 + c1;
        p[1] = c4 - c1;
        p[2] = c4 + c2;
        p[3] = c4 - c2;
        p[4] = c4 + c3;
        p[5] = c4 - c3;
        planes = p;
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

    [InlineArray(6)]
    private struct Planes
    {
        private Vector4 plane;
    }
}

using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws a line through its positions as one strip of quads turned to face the camera, its width and colour
/// blended from start to end. Positions are world points, or points of the object's space when
/// <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private static Material? defaultMaterial;
    private Vector3[] points = new Vector3[2];
    private int count = 2;

    public LineRenderer()
    {
        sharedMaterial = DefaultMaterial;
        points[1] = Vector3.UnitZ;
    }

    /// <summary>
    /// The material lines start with ("Sprites/Default", untextured); their own, since sprite drawing swaps the
    /// sprite material's texture.
    /// </summary>
    public static Material DefaultMaterial =>
        defaultMaterial is { IsDestroyed: false } material
            ? material
            : defaultMaterial = new Material(Shader.Find(BuiltinShaders.SpritesDefault)!) { name = "Default-Line" };

    public bool useWorldSpace { get; set; } = true;

    /// <summary>Whether the last position joins the first.</summary>
    public bool loop { get; set; }

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    /// <summary>Number of positions; growing adds points at the origin.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
            {
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            }
            if (value > count)
            {
                Array.Clear(points, count, value - count);
            }
            count = value;
        }
    }

    /// <summary>A copy of the positions; setting sets the count and every position.</summary>
    public Vector3[] positions
    {
        get => points[..count];
        set => SetPositions(value);
    }

    public void SetPosition(int index, Vector3 position) => points[Check(index)] = position;

    public Vector3 GetPosition(int index) => points[Check(index)];

    /// <summary>Sets the count and every position from the array.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        positions.CopyTo(points, 0);
    }

    /// <summary>Copies the positions into the array as far as it reaches; returns how many the line has.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Array.Copy(points, positions, Math.Min(count, positions.Length));
        return count;
    }

    /// <summary>Writes the strip as <paramref name="camera"/> would draw it (none: seen from the front along +z) into the mesh, in world space.</summary>
    public void BakeMesh(Mesh mesh, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var (vertexCount, indexCount) = Strip();
        var vertices = new MeshVertex[vertexCount];
        var indices = new int[indexCount];
        Write(vertices, indices, 0, camera);
        mesh.Clear();
        mesh.vertices = [.. vertices.Select(v => v.Position)];
        mesh.colors = [.. vertices.Select(v => v.Color)];
        mesh.uv = [.. vertices.Select(v => v.Uv0)];
        mesh.triangles = indices;
        mesh.RecalculateBounds();
    }

    internal override int drawItemCount => count >= 2 ? 1 : 0;

    internal override Bounds ComputeBounds()
    {
        if (count == 0)
        {
            return new Bounds(transform.position, Vector3.Zero);
        }
        var matrix = transform.localToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = useWorldSpace ? points[i] : Vector3.Transform(points[i], matrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var pad = new Vector3(MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier) * 0.5f);
        return new Bounds((min + max) * 0.5f, max - min + (pad * 2f));
    }

    internal override (int vertices, int indices) GeometrySize(int item) => Strip();

    internal override void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex) =>
        Write(vertices, indices, baseVertex, Camera.current);

    /// <summary>Two vertices per point (one more pair closing a loop), two triangles per segment.</summary>
    private (int vertices, int indices) Strip()
    {
        if (count < 2)
        {
            return (0, 0);
        }
        var pointsDrawn = count + (loop ? 1 : 0);
        return (pointsDrawn * 2, (pointsDrawn - 1) * 6);
    }

    private void Write(Span<MeshVertex> vertices, Span<int> indices, int baseVertex, Camera? camera)
    {
        var matrix = transform.localToWorldMatrix;
        var drawn = count + (loop ? 1 : 0);
        var cameraPosition = camera?.transform.position ?? Vector3.Zero;
        var cameraBack = camera is null ? -Vector3.UnitZ : -camera.transform.forward;
        var perspective = camera is { orthographic: false };
        for (var i = 0; i < drawn; i++)
        {
            var point = World(i % count, matrix);
            var previous = World(i == 0 ? (loop ? count - 1 : 0) : (i - 1) % count, matrix);
            var next = World(i == drawn - 1 ? (loop ? 1 % count : count - 1) : (i + 1) % count, matrix);
            var tangent = next - previous;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : Vector3.UnitX;
            var toCamera = perspective ? cameraPosition - point : cameraBack;
            var side = Vector3.Cross(tangent, toCamera);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var t = drawn > 1 ? i / (float)(drawn - 1) : 0f;
            var half = float.Lerp(startWidth, endWidth, t) * widthMultiplier * 0.5f;
            Vector4 color = Color.Lerp(startColor, endColor, t);
            ref var a = ref vertices[i * 2];
            ref var b = ref vertices[(i * 2) + 1];
            a.Position = point + (side * half);
            b.Position = point - (side * half);
            a.Normal = b.Normal = Vector3.Normalize(cameraBack);
            a.Color = b.Color = color;
            a.Uv0 = new Vector2(t, 1f);
            b.Uv0 = new Vector2(t, 0f);
        }
        for (var s = 0; s < drawn - 1; s++)
        {
            var v = baseVertex + (s * 2);
            var n = s * 6;
            indices[n] = v;
            indices[n + 1] = v + 2;
            indices[n + 2] = v + 1;
            indices[n + 3] = v + 1;
            indices[n + 4] = v + 2;
            indices[n + 5] = v + 3;
        }
    }

    private Vector3 World(int index, in Matrix4x4 matrix) => useWorldSpace ? points[index] : Vector3.Transform(points[index], matrix);

    private int Check(int index) => (uint)index < (uint)count
        ? index
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"Failed to reach position {index} of line '{name}': it has {count}.");
}

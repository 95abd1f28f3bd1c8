using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Util;

/// <summary>
/// Vertex operations on the character quads of generated text: four vertices per character (top-left, top-right,
/// bottom-right, bottom-left) or six in a triangle stream (top-left, top-right, bottom-right, bottom-right,
/// bottom-left, top-left).
/// </summary>
public static class TextUtil
{
    /// <summary>A copy of the <paramref name="num"/> vertices of character <paramref name="index"/>; none when it starts at or past the end.</summary>
    public static UIVertex[]? GetCharVs(IReadOnlyList<UIVertex> verts, int index, int num)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var start = index * num;
        if (start < 0 || start >= verts.Count)
        {
            return null;
        }
        var result = new UIVertex[Math.Min(num, verts.Count - start)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = verts[start + i];
        }
        return result;
    }

    /// <summary>The sum over the characters of the horizontal distance between each one's first and second vertex.</summary>
    public static float GetCharsSumWidth(IReadOnlyList<UIVertex> verts, int num)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var sum = 0f;
        for (var start = 0; start + 1 < verts.Count && num > 0; start += num)
        {
            sum += MathF.Abs(verts[start + 1].position.X - verts[start].position.X);
        }
        return sum;
    }

    /// <summary>Width and height of a 4- or 6-vertex character.</summary>
    public static Vector2 GetSize(ReadOnlySpan<UIVertex> vs) =>
        new(MathF.Abs(vs[0].position.X - vs[1].position.X), MathF.Abs(vs[0].position.Y - vs[^2].position.Y));

    /// <summary>Moves a quad so that its bottom-left corner is <paramref name="lb"/>, keeping its own size.</summary>
    public static void SetV4RefLB(Vector3 lb, Span<UIVertex> vertices) => SetV4RefLB(lb, vertices, GetSize(vertices));

    public static void SetV4RefLB(Vector3 lb, Span<UIVertex> vertices, Vector2 size)
    {
        vertices[3].position = lb;
        vertices[0].position = lb + new Vector3(0f, size.Y, 0f);
        vertices[1].position = lb + new Vector3(size.X, size.Y, 0f);
        vertices[2].position = lb + new Vector3(size.X, 0f, 0f);
    }

    /// <summary>Moves a six-vertex character so that its bottom-left corner is <paramref name="lb"/>, keeping its own size.</summary>
    public static void SetV6RefLB(Vector3 lb, Span<UIVertex> vertices) => SetV6RefLB(lb, vertices, GetSize(vertices));

    public static void SetV6RefLB(Vector3 lb, Span<UIVertex> vertices, Vector2 size)
    {
        vertices[4].position = lb;
        vertices[0].position = vertices[5].position = lb + new Vector3(0f, size.Y, 0f);
        vertices[1].position = lb + new Vector3(size.X, size.Y, 0f);
        vertices[2].position = vertices[3].position = lb + new Vector3(size.X, 0f, 0f);
    }

    /// <summary>Puts the quad's left-middle point at <paramref name="lm"/>.</summary>
    public static void SetV4CenterAlignLM(Vector3 lm, Span<UIVertex> vertices, Vector2 size) =>
        SetV4RefLB(new Vector3(lm.X, lm.Y - (size.Y / 2f), 0f), vertices, size);

    public static Vector3 GetMidPos(ReadOnlySpan<UIVertex> vs)
    {
        var sum = Vector3.Zero;
        foreach (var v in vs)
        {
            sum += v.position;
        }
        return vs.IsEmpty ? sum : sum / vs.Length;
    }

    public static Vector3 GetMidPos(ReadOnlySpan<Vector3> vs)
    {
        var sum = Vector3.Zero;
        foreach (var v in vs)
        {
            sum += v;
        }
        return vs.IsEmpty ? sum : sum / vs.Length;
    }

    /// <summary>Adds <paramref name="offset"/> to every position; returns the same array.</summary>
    public static UIVertex[] AddOffset(UIVertex[] vs, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(vs);
        AddOffset(vs.AsSpan(), offset);
        return vs;
    }

    public static void AddOffset(Span<UIVertex> vs, Vector3 offset)
    {
        for (var i = 0; i < vs.Length; i++)
        {
            vs[i].position += offset;
        }
    }

    /// <summary>The line whose characters include <paramref name="charIdx"/> (the last line takes every index from its start on); 0 when none does.</summary>
    public static int GetLineIndex(int charIdx, IReadOnlyList<UILineInfo> lineInfos)
    {
        ArgumentNullException.ThrowIfNull(lineInfos);
        for (var i = lineInfos.Count - 1; i >= 0; i--)
        {
            if (lineInfos[i].StartCharIdx <= charIdx)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>Sets the first texture coordinate of every vertex to (0, 0): the glyph draws nothing.</summary>
    public static void ClearUV(Span<UIVertex> vs)
    {
        for (var i = 0; i < vs.Length; i++)
        {
            vs[i].uv0 = Vector2.Zero;
        }
    }

    public static void SetColor(Span<UIVertex> vs, Color color)
    {
        var c = (Color32)color;
        for (var i = 0; i < vs.Length; i++)
        {
            vs[i].color = c;
        }
    }

    public static UIVertex[] NewV4(ReadOnlySpan<UIVertex> source) => source.ToArray();

    /// <summary>A copy of a glyph quad whose texture coordinates are pulled 0.01 inwards on each axis, so that it samples the glyph's solid inside.</summary>
    public static UIVertex[] NewLineV4(ReadOnlySpan<UIVertex> vertices)
    {
        var result = vertices.ToArray();
        PullInwards(result);
        return result;
    }

    /// <summary>
    /// An underline from <paramref name="l"/> to <paramref name="r"/>: the glyph quad <paramref name="lineV4"/> with
    /// its texture pulled inwards, its bottom-left corner 1 below <paramref name="l"/>, 1.5 high, in <paramref name="color"/>.
    /// </summary>
    public static UIVertex[] CreateUnderline(Vector3 l, Vector3 r, Color color, ReadOnlySpan<UIVertex> lineV4)
    {
        var result = new UIVertex[4];
        CreateUnderline(l, r, color, lineV4, result);
        return result;
    }

    /// <summary>The underline written into <paramref name="output"/> (four vertices).</summary>
    public static void CreateUnderline(Vector3 l, Vector3 r, Color color, ReadOnlySpan<UIVertex> lineV4, Span<UIVertex> output)
    {
        lineV4[..4].CopyTo(output);
        PullInwards(output[..4]);
        SetV4RefLB(l + new Vector3(0f, -1f, 0f), output, new Vector2(MathF.Abs(l.X - r.X), 1.5f));
        SetColor(output[..4], color);
    }

    /// <summary>A new object <paramref name="name"/> under <paramref name="parent"/> with a UI image that takes no pointer hits.</summary>
    public static Image CreateImg(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.One;
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    // Towards the centre of the quad's texture rectangle by 0.01 on each axis, never past it, whichever way the atlas runs.
    private static void PullInwards(Span<UIVertex> quad)
    {
        var centre = (quad[0].uv0 + quad[1].uv0 + quad[2].uv0 + quad[3].uv0) / 4f;
        for (var i = 0; i < 4; i++)
        {
            var uv = quad[i].uv0;
            quad[i].uv0 = new Vector2(Towards(uv.X, centre.X), Towards(uv.Y, centre.Y));
        }
    }

    private static float Towards(float value, float target) =>
        value < target ? MathF.Min(value + 0.01f, target) : MathF.Max(value - 0.01f, target);
}

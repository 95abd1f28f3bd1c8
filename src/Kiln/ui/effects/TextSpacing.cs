using System.Runtime.InteropServices;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Letter spacing for the text on the same object: each character moves by <see cref="textSpacing"/> per character
/// before it on its line. Left-aligned lines grow to the right, right-aligned ones to the left (their last character
/// stays), centred ones around their centre. Characters are counted from the start of each line.
/// </summary>
public class TextSpacing : BaseMeshEffect
{
    public float textSpacing = 1f;
    public Text? text;

    private readonly List<UIVertex> stream = [];

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        if (text is not { IsDestroyed: false })
        {
            text = GetComponent<Text>();
            if (text is null)
            {
                return;
            }
        }
        // A text's own mesh gives each character four vertices of its own: they move in place.
        if (OwnQuads(vertexHelper))
        {
            SpaceLines(vertexHelper.GetVertexSpan(), 4);
            return;
        }
        vertexHelper.GetUIVertexStream(stream);
        SpaceLines(CollectionsMarshal.AsSpan(stream), 6);
        MeshStream.Replace(vertexHelper, stream);
        stream.Clear();
    }

    /// <summary>Whether quad k of the stream is vertices 4k to 4k+3 and no other quad's.</summary>
    private static bool OwnQuads(VertexHelper vertexHelper)
    {
        var indices = vertexHelper.GetIndexSpan();
        if (indices.Length % 6 != 0 || vertexHelper.currentVertCount != indices.Length / 6 * 4)
        {
            return false;
        }
        for (int i = 0, v = 0; i < indices.Length; i += 6, v += 4)
        {
            if (indices[i] != v || indices[i + 1] != v + 1 || indices[i + 2] != v + 2 || indices[i + 3] != v + 2 || indices[i + 4] != v + 3 || indices[i + 5] != v)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Spaces each line of <paramref name="units"/>, <paramref name="stride"/> entries per character.</summary>
    private void SpaceLines(Span<UIVertex> units, int stride)
    {
        var characters = units.Length / stride;
        var lines = text!.cachedTextGenerator.lines;
        var column = (int)text.alignment % 3;
        var content = text.text;
        for (var line = 0; line < Math.Max(1, lines.Count); line++)
        {
            var first = lines.Count == 0 ? 0 : Math.Min(lines[line].StartCharIdx, characters);
            var end = line + 1 < lines.Count ? Math.Min(lines[line + 1].StartCharIdx, characters) : characters;
            // A line's break is no character of it: the last character of a right-aligned line stays.
            if (end > first && end <= content.Length && content[end - 1] == '\n')
            {
                end--;
            }
            if (end > first)
            {
                Space(units.Slice(first * stride, (end - first) * stride), stride, column);
            }
        }
    }

    /// <summary>Spaces the characters of one line for the anchor column: 0 left, 1 centre, 2 right.</summary>
    private void Space(Span<UIVertex> line, int stride, int column)
    {
        var count = line.Length / stride;
        switch (column)
        {
            case 0:
                Shift(line, stride, 0f);
                break;
            case 2:
                Shift(line, stride, -textSpacing * (count - 1));
                break;
            default:
                var (minX, maxX) = Extent(line);
                Shift(line, stride, 0f);
                var newMaxX = Extent(line).max;
                Move(line, ((minX + maxX) * 0.5f) - ((minX + newMaxX) * 0.5f));
                break;
        }
    }

    // Character k moves by start + spacing × k.
    private void Shift(Span<UIVertex> line, int stride, float start)
    {
        for (var i = 0; i < line.Length; i++)
        {
            line[i].position.X += start + (textSpacing * (i / stride));
        }
    }

    private static void Move(Span<UIVertex> line, float dx)
    {
        for (var i = 0; i < line.Length; i++)
        {
            line[i].position.X += dx;
        }
    }

    private static (float min, float max) Extent(Span<UIVertex> line)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (ref readonly var v in line)
        {
            min = MathF.Min(min, v.position.X);
            max = MathF.Max(max, v.position.X);
        }
        return (min, max);
    }
}

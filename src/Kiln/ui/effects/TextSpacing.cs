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
        vertexHelper.GetUIVertexStream(stream);
        var entries = CollectionsMarshal.AsSpan(stream);
        var characters = entries.Length / 6;
        var lines = text.cachedTextGenerator.lines;
        var column = (int)text.alignment % 3;
        var content = text.text;
        for (var line = 0; line < Math.Max(1, lines.Count); line++)
        {
            var first = lines.Count == 0 ? 0 : Math.Min(lines[line].startCharIdx, characters);
            var end = line + 1 < lines.Count ? Math.Min(lines[line + 1].startCharIdx, characters) : characters;
            // A line's break is no character of it: the last character of a right-aligned line stays.
            if (end > first && end <= content.Length && content[end - 1] == '\n')
            {
                end--;
            }
            if (end > first)
            {
                Space(entries.Slice(first * 6, (end - first) * 6), column);
            }
        }
        MeshStream.Replace(vertexHelper, stream);
        stream.Clear();
    }

    /// <summary>Spaces the characters of one line (six entries each) for the anchor column: 0 left, 1 centre, 2 right.</summary>
    private void Space(Span<UIVertex> line, int column)
    {
        var count = line.Length / 6;
        switch (column)
        {
            case 0:
                Shift(line, 0f);
                break;
            case 2:
                Shift(line, -textSpacing * (count - 1));
                break;
            default:
                var (minX, maxX) = Extent(line);
                Shift(line, 0f);
                var newMaxX = Extent(line).max;
                Move(line, ((minX + maxX) * 0.5f) - ((minX + newMaxX) * 0.5f));
                break;
        }
    }

    // Character k moves by start + spacing × k.
    private void Shift(Span<UIVertex> line, float start)
    {
        for (var i = 0; i < line.Length; i++)
        {
            line[i].position.X += start + (textSpacing * (i / 6));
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

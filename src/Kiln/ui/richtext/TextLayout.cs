using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Engine.UI;
using Kiln.Util;

namespace Kiln;

/// <summary>
/// A mesh effect that spreads the characters of the text on its object evenly over the text's width: the first
/// starts at the left edge and the gaps between characters are equal, all characters taken as one row. It lets
/// the text overflow both ways, so that no character is wrapped or cut away.
/// </summary>
public class TextLayout : BaseMeshEffect
{
    private static readonly List<UIVertex> Stream = [];
    private Text? text;

    /// <summary>The text element on the same object, found when first needed.</summary>
    public Text? Text => text is { IsDestroyed: false } ? text : text = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (Text is { } found)
        {
            found.horizontalOverflow = HorizontalWrapMode.Overflow;
            found.verticalOverflow = VerticalWrapMode.Overflow;
        }
        base.OnEnable();
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        if (!IsActive() || vertexHelper.currentVertCount == 0 || Text is not { } found)
        {
            return;
        }
        vertexHelper.GetUIVertexStream(Stream);
        var count = Stream.Count / 6;
        var width = TextUtil.GetCharsSumWidth(Stream, 6);
        var rect = found.rectTransform;
        // One character has no gap to share out.
        var gap = count > 1 ? (rect.sizeDelta.X - width) / (count - 1) : 0f;
        var x = rect.rect.xMin;
        var characters = CollectionsMarshal.AsSpan(Stream);
        for (var i = 0; i < count; i++)
        {
            var character = characters.Slice(i * 6, 6);
            TextUtil.SetV6RefLB(new Vector3(x, character[4].position.Y, 0f), character);
            x = character[2].position.X + gap;
        }
        vertexHelper.Clear();
        vertexHelper.AddUIVertexTriangleStream(Stream);
        Stream.Clear();
    }
}

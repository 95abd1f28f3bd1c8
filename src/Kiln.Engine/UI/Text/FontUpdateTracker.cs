/*
 * Keeps, per font, the list of texts to notify when that font raises textureRebuilt. Text calls
 * Track when enabled or given another font, and Untrack with the font it registered under; Rebuilt
 * then has each listed text drop its generated layout and dirty its vertices.
 */
using Kiln.Engine.Assets;

namespace Kiln.Engine.UI;

/// <summary>Rebuilds the enabled texts of a font when its atlas texture was resized (their texture coordinates moved).</summary>
internal static class FontUpdateTracker
{
    private static readonly Dictionary<Font, List<Text>> Texts = [];
    private static bool subscribed;

    public static void Track(Text text, Font font)
    {
        if (!subscribed)
        {
            Font.textureRebuilt += Rebuilt;
            subscribed = true;
        }
        if (!Texts.TryGetValue(font, out var list))
        {
            list = [];
            Texts[font] = list;
        }
        // A text that is already listed is not added again, so one Untrack is enough to remove it.
        if (!list.Contains(text))
        {
            list.Add(text);
        }
    }

    public static void Untrack(Text text, Font font)
    {
        if (Texts.TryGetValue(font, out var list))
        {
            list.Remove(text);
            // Dropping the empty list also drops the key, so this static map stops holding the
            // font.
            if (list.Count == 0)
            {
                Texts.Remove(font);
            }
        }
    }

    private static void Rebuilt(Font font)
    {
        if (Texts.TryGetValue(font, out var list))
        {
            foreach (var text in list)
            {
                text.FontTextureChanged();
            }
        }
    }
}

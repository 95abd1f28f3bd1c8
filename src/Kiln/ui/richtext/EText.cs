using System.Text.RegularExpressions;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A UI text with emojis and links. <see cref="SetEText"/> takes a text and link descriptions: links are found by
/// range or by expression, emoji codes ("#05") whose sprite exists in <see cref="EmojiPath"/> become invisible
/// placeholders with an image over them, spaces become non-breaking. Each mesh build colours the links, gives the
/// clickable ones their boxes, draws their underlines from the font's solid glyph and places the emojis; a pointer
/// released over a box reports the link through <see cref="OnLinkClick"/>.
/// </summary>
[LuaClass(MarkedOnly = true)]
public partial class EText : Text, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string EmojiPath = "ui/icons/emoji.ubos";
    public const string EmojiRegexStr = @"\#\d{2}";
    public const string EmojiReplaceStr = "///";
    public const char NoBreakingSpace = '\u00A0';
    public const string UnderlineChar = "\u2588";

    /// <summary>The text last given to <see cref="SetEText"/>, before any replacement.</summary>
    [LuaMember] public string sourceText = string.Empty;

    /// <summary>Called when <see cref="SetEText"/> fails; the element then keeps what it showed.</summary>
    [LuaMember] public Action? OnError;

    /// <summary>Called with the link's index and its payload when a link is clicked.</summary>
    [LuaMember] public Action<int, object?>? OnLinkClick;

    private ETextContent content = new();
    private ETextContent spare = new();

    /// <summary>The emoji images by emoji key; entries stay from earlier texts and are only disabled.</summary>
    private readonly List<Image?> images = [];

    internal IReadOnlyList<ELink> Links => content.Links;

    internal IReadOnlyList<EEmoji> Emojis => content.Emojis;

    internal IReadOnlyList<Image?> Images => images;

    /// <summary>
    /// Shows <paramref name="text"/> with the links of <paramref name="datas"/>. On failure (an expression that does
    /// not parse or runs past its time-out) the element keeps its text, links, emojis and boxes and calls <see cref="OnError"/>.
    /// </summary>
    [LuaMember]
    public void SetEText(string text, ELinkData[]? datas)
    {
        text ??= string.Empty;
        string shown;
        try
        {
            spare.Clear();
            CollectELinkDatas(spare, text, datas);
            shown = CollectEmojisData(spare, text);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            Log.Error($"Failed to set rich text '{name}': {e.Message}");
            OnError?.Invoke();
            return;
        }
        (content, spare) = (spare, content);
        sourceText = text;
        while (images.Count < content.Emojis.Count)
        {
            images.Add(null);
        }
        var same = string.Equals(this.text, shown, StringComparison.Ordinal);
        this.text = shown;
        if (same && (content.Emojis.Count > 0 || content.Links.Count > 0))
        {
            SetVerticesDirty();
        }
    }

    protected override void OnDestroy()
    {
        OnError = null;
        OnLinkClick = null;
        content.Clear();
        spare.Clear();
        images.Clear();
        underlineV4 = null;
        base.OnDestroy();
    }
}

namespace Kiln;

/// <summary>
/// What one call of <see cref="EText.SetEText"/> gives a rich text: the shown text, its links and its emoji codes.
/// A call fills a spare one and the element takes it only when the whole call succeeded.
/// </summary>
internal sealed class ETextContent
{
    private readonly List<ELink> linkStore = [];
    private readonly List<EEmoji> emojiStore = [];

    public List<ELink> Links { get; } = [];

    public List<EEmoji> Emojis { get; } = [];

    public int UnderLineLinkNum { get; set; }

    public void Clear()
    {
        Links.Clear();
        Emojis.Clear();
        UnderLineLinkNum = 0;
    }

    /// <summary>A link for the next key, reusing the objects of earlier calls.</summary>
    public ELink AddLink()
    {
        if (linkStore.Count <= Links.Count)
        {
            linkStore.Add(new ELink());
        }
        var link = linkStore[Links.Count];
        link.Reset();
        Links.Add(link);
        return link;
    }

    public EEmoji AddEmoji()
    {
        if (emojiStore.Count <= Emojis.Count)
        {
            emojiStore.Add(new EEmoji());
        }
        var emoji = emojiStore[Emojis.Count];
        emoji.Active = false;
        emoji.Pos = default;
        emoji.Size = 0;
        Emojis.Add(emoji);
        return emoji;
    }
}

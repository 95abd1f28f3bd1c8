using System.Text.RegularExpressions;
using Kiln.Asset;
using Kiln.UI;

namespace Kiln;

public partial class EText
{
    /// <summary>The names "00" to "99" and the cache paths of their sprites, made once.</summary>
    private static readonly string[] EmojiNames = Enumerable.Range(0, 100).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] EmojiSpritePaths = EmojiNames.Select(name => string.Format("{0}/{1}", EmojiPath, name)).ToArray();

    [GeneratedRegex(EmojiRegexStr, RegexOptions.CultureInvariant)]
    private static partial Regex EmojiCode();

    /// <summary>
    /// One link per description, keyed by its index: its explicit range when both ends are 0 or more, else the first
    /// non-empty match of its expression that begins after the previous link's end; no data when nothing matched.
    /// </summary>
    private static void CollectELinkDatas(ETextContent into, string text, ELinkData[]? datas)
    {
        if (datas is null)
        {
            return;
        }
        var previousEnd = -1;
        for (var k = 0; k < datas.Length; k++)
        {
            var data = datas[k] ?? throw new ArgumentException($"link description {k + 1} is none.");
            var link = into.AddLink();
            if (data.start >= 0 && data.@end >= 0)
            {
                link.Start = data.start;
                link.End = data.@end;
                link.Data = data;
                previousEnd = data.@end;
            }
            else
            {
                var pattern = data.str ?? throw new ArgumentException($"link description {k + 1} has no range and no expression.");
                if (LinkPatterns.FirstAfter(LinkPatterns.Get(pattern), text, previousEnd) is { } match)
                {
                    link.Start = match.Index;
                    link.End = match.Index + match.Length - 1;
                    link.Data = data;
                    previousEnd = link.End;
                }
            }
            if (data.drawLine)
            {
                into.UnderLineLinkNum++;
            }
        }
    }

    /// <summary>
    /// Records every emoji code; one whose sprite exists is replaced by the placeholder, the others stay as written.
    /// Spaces become non-breaking. Returns the text to show, as long as <paramref name="text"/>.
    /// </summary>
    private static string CollectEmojisData(ETextContent into, string text)
    {
        var chars = text.ToCharArray();
        for (var match = EmojiCode().Match(text); match.Success; match = match.NextMatch())
        {
            var emoji = into.AddEmoji();
            var digits = match.ValueSpan[1..];
            // Other decimal digits than 0 to 9 also match; their names are made as they come.
            var ascii = char.IsAsciiDigit(digits[0]) && char.IsAsciiDigit(digits[1]);
            var number = ascii ? ((digits[0] - '0') * 10) + digits[1] - '0' : -1;
            emoji.Name = ascii ? EmojiNames[number] : digits.ToString();
            emoji.Start = match.Index;
            emoji.End = match.Index + match.Length - 1;
            emoji.AssetExist = SpriteExists(ascii ? EmojiSpritePaths[number] : string.Format("{0}/{1}", EmojiPath, emoji.Name));
            if (emoji.AssetExist)
            {
                EmojiReplaceStr.CopyTo(chars.AsSpan(match.Index));
            }
        }
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] == ' ')
            {
                chars[i] = NoBreakingSpace;
            }
        }
        return new string(chars);
    }

    /// <summary>Whether the asset cache holds the emoji's path, or the sprite lookup finds the sprite in the emoji bundle.</summary>
    private static bool SpriteExists(string path) => CacheManager.HasObj(path) || UIUtil.GetSpriteCP(path) is not null;
}

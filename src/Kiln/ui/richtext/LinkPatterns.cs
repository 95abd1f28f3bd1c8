using System.Text.RegularExpressions;

namespace Kiln;

/// <summary>
/// The link expressions of rich texts, compiled once per pattern. They run on text from other players, so every
/// match has a time-out; a pattern that cannot be parsed throws <see cref="ArgumentException"/>.
/// </summary>
internal static class LinkPatterns
{
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(200);

    private const int Capacity = 64;
    private static readonly Dictionary<string, Regex> Compiled = new(StringComparer.Ordinal);

    public static Regex Get(string pattern)
    {
        if (Compiled.TryGetValue(pattern, out var regex))
        {
            return regex;
        }
        regex = new Regex(pattern, RegexOptions.CultureInvariant, MatchTimeout);
        if (Compiled.Count >= Capacity)
        {
            Compiled.Clear();
        }
        Compiled[pattern] = regex;
        return regex;
    }

    /// <summary>The first non-empty match of <paramref name="regex"/> in <paramref name="text"/> that begins after <paramref name="after"/>; none when there is none.</summary>
    public static Match? FirstAfter(Regex regex, string text, int after)
    {
        for (var match = regex.Match(text); match.Success; match = match.NextMatch())
        {
            if (match.Index > after && match.Length > 0)
            {
                return match;
            }
        }
        return null;
    }
}

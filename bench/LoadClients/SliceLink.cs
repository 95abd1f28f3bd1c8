using System.Globalization;

namespace Kiln.LoadClients;

/// <summary>
/// A slice's line to its coordinator (its standard input and output): once its players have logged in it
/// says READY with their server ids, and waits for START with the common start time (Unix milliseconds)
/// and the ids of every slice's players.
/// </summary>
public sealed class SliceLink(TextReader input, TextWriter output)
{
    public long Ready(IEnumerable<LoadClient> clients, Dictionary<int, int> indexById)
    {
        var ids = clients.Where(c => c.ServerId is not null).Select(c => Pair(c.Index, c.ServerId!.Value));
        output.WriteLine("READY " + string.Join(' ', ids));
        output.Flush();
        var line = input.ReadLine() ?? throw new InvalidOperationException("Failed to read the start: the coordinator closed the line.");
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts[0] != "START")
        {
            throw new InvalidOperationException($"Failed to read the start '{line}': it is not START TIME IDS.");
        }

        foreach (var pair in parts.Skip(2))
        {
            var (index, id) = ParsePair(pair);
            indexById[id] = index;
        }

        return long.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    public static string Pair(int index, int id) => string.Create(CultureInfo.InvariantCulture, $"{index}:{id}");

    public static (int Index, int Id) ParsePair(string pair)
    {
        var colon = pair.IndexOf(':');
        return (int.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture), int.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture));
    }
}

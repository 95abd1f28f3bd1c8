/*
 * Converts map documents between script tables and the plain maps, lists and scalars that the JSON
 * code and the map makers work on. FromTable and FromValue call each other to walk a script table
 * down to its scalars, and ToTable goes the other way through the recursive ToValue. Script tables
 * keep no key order, so reading also sorts the keys, which keeps the written text of one document
 * the same from run to run.
 */
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace GameMaker;

/// <summary>Map documents as script tables: a map is a string-keyed table, a list a sequence (an empty table is an empty list).</summary>
internal static class MakerLuaDocument
{
    public static object FromTable(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var pairs = table.ToList();
        var length = table.Length;
        // A pure sequence has as many pairs as its length: {10, 20} has 2 and 2. {x=1, y=2} has 2
        // pairs but length 0 and becomes a map, while {5, x=1} has 2 pairs and length 1 and is
        // refused below.
        if (pairs.Count == length)
        {
            var list = new List<object?>(length);
            for (var i = 1; i <= length; i++)
                list.Add(FromValue(table[(long)i]));
            return list;
        }
        if (pairs.Any(p => p.Key is not string))
            throw new FormatException("Failed to read 'map document': a table mixes list entries and named entries.");
        // A script table has no key order: the document's keys go in the document's order, others after them.
        var map = new Dictionary<string, object?>(pairs.Count);
        foreach (var (key, value) in pairs.OrderBy(p => Rank((string)p.Key)).ThenBy(p => (string)p.Key, StringComparer.Ordinal))
            map[(string)key] = FromValue(value);
        return map;
    }

    /// <summary>
    /// Position is rank: "ground" is 0, "pos" 6 and "z" 12. A key missing from the array gets 13
    /// and sorts after these, by ordinal text.
    /// </summary>
    private static readonly string[] KeyOrder = [.. MapMaker.Keys, "pos", "size", "scale", "offset", "x", "y", "z"];

    private static int Rank(string key)
    {
        var rank = Array.IndexOf(KeyOrder, key);
        return rank < 0 ? KeyOrder.Length : rank;
    }

    private static object? FromValue(object? value) => value switch
    {
        LuaTable t => FromTable(t),
        null or string or bool or double or long or int or float => value,
        _ => throw new FormatException("Failed to read 'map document': a value is " + MakerUtil.Describe(value) + "."),
    };

    /// <summary>
    /// The root must be a map or a list, since a bare scalar fails the cast.
    /// </summary>
    public static LuaTable ToTable(object? doc)
    {
        var server = LuaManager.Instance?.Svr ?? throw new InvalidOperationException("Failed to make a script table of the map document: the script host is not running.");
        return (LuaTable)ToValue(server, doc)!;
    }

    private static object? ToValue(LuaServer server, object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> map:
                {
                    var table = server.NewTable();
                    foreach (var (key, item) in map)
                        table[key] = ToValue(server, item);
                    return table;
                }
            case List<object?> list:
                {
                    var table = server.NewTable();
                    // Script sequences start at 1, so list index 0 goes to key 1.
                    for (var i = 0; i < list.Count; i++)
                        table[(long)(i + 1)] = ToValue(server, list[i]);
                    return table;
                }
            case float f:
                return (double)f;
            default:
                return value;
        }
    }
}

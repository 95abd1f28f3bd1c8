using Kiln.Engine.Lua;
using Kiln.Util;

namespace Kiln.Net;

/// <summary>Script key/value tables as the HTTP operations take them.</summary>
internal static class ScriptTables
{
    /// <summary>Every key and value in its text form (strings as they are, numbers in decimal); two keys with one text form are an error.</summary>
    public static Dictionary<string, string> ToDict(LuaTable table)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in table)
        {
            var text = Text(key);
            if (!dict.TryAdd(text, Text(value)))
            {
                throw new ArgumentException($"Failed to read the arguments '{text}': two keys have the same text.");
            }

            (value as IDisposable)?.Dispose();
            (key as IDisposable)?.Dispose();
        }

        return dict;
    }

    private static string Text(object? value) => value switch
    {
        string text => text,
        double number => NumberText.Format(number),
        bool flag => flag ? "true" : "false",
        null => string.Empty,
        _ => value.GetType().Name,
    };
}

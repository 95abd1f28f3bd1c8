using System.Globalization;
using System.Text;
using System.Text.Json;

namespace GameMaker;

/// <summary>The JSON text of a map document: numbers as 32-bit floats in their shortest round-trip form.</summary>
internal static class MakerJson
{
    public static string Write(object? doc)
    {
        var buffer = new StringBuilder(1024);
        WriteValue(buffer, doc);
        return buffer.ToString();
    }

    public static object? Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var json = JsonDocument.Parse(text);
            return ReadValue(json.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException("Failed to read 'map document': " + e.Message, e);
        }
    }

    private static object? ReadValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ReadValue(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(ReadValue).ToList(),
        // Any JSON number: its text as a double (a huge one becomes infinite and is refused where it is read).
        JsonValueKind.Number => double.Parse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static void WriteValue(StringBuilder b, object? value)
    {
        switch (value)
        {
            case null:
                b.Append("null");
                break;
            case bool flag:
                b.Append(flag ? "true" : "false");
                break;
            case string text:
                b.Append(JsonSerializer.Serialize(text));
                break;
            case Dictionary<string, object?> map:
                b.Append('{');
                var first = true;
                foreach (var (key, item) in map)
                {
                    if (!first)
                        b.Append(',');
                    first = false;
                    b.Append(JsonSerializer.Serialize(key)).Append(':');
                    WriteValue(b, item);
                }
                b.Append('}');
                break;
            case List<object?> list:
                b.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                        b.Append(',');
                    WriteValue(b, list[i]);
                }
                b.Append(']');
                break;
            default:
                var number = MakerUtil.ToFloat(value);
                b.Append(number.ToString("R", CultureInfo.InvariantCulture));
                break;
        }
    }
}

using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace GameMaker;

/// <summary>The JSON text of a map document: numbers as 32-bit floats in their shortest round-trip form.</summary>
internal static class MakerJson
{
    public static string Write(object? doc)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteValue(writer, doc);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool flag:
                w.WriteBooleanValue(flag);
                break;
            case string text:
                w.WriteStringValue(text);
                break;
            case Dictionary<string, object?> map:
                w.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, item);
                }
                w.WriteEndObject();
                break;
            case List<object?> list:
                w.WriteStartArray();
                foreach (var item in list)
                    WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                // A float is written as its shortest round-trip text.
                w.WriteNumberValue(MakerUtil.ToFloat(value));
                break;
        }
    }
}

using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameMaker;

/// <summary>The JSON text of a map document: numbers as 32-bit floats in their shortest round-trip form.</summary>
internal static class MakerJson
{
    // One buffer and writer per thread, kept between documents: a growing buffer of a large map would be
    // copied at each doubling and land on the large-object heap, whose collections cost more than the writing.
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;

    public static string Write(object? doc)
    {
        var bytes = buffer ??= new ArrayBufferWriter<byte>(1 << 16);
        try
        {
            Write(doc, bytes);
            // The writer escapes everything outside ASCII, so widening each byte is the whole transcoding:
            // one pass into a string of the exact length.
            return Encoding.Latin1.GetString(bytes.WrittenSpan);
        }
        finally
        {
            bytes.ResetWrittenCount();
        }
    }

    /// <summary>Appends the document's JSON as UTF-8 to <paramref name="output"/>.</summary>
    public static void Write(object? doc, IBufferWriter<byte> output)
    {
        // The structure follows the document tree, so the writer need not check it.
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true, Encoder = JavaScriptEncoder.Default });
        WriteValue(json, doc);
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
            case float single when float.IsFinite(single):
                // A float is written as its shortest round-trip text.
                w.WriteNumberValue(single);
                break;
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
                w.WriteNumberValue(MakerUtil.ToFloat(value));
                break;
        }
    }
}

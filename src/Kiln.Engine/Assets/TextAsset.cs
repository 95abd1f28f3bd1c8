using System.Text;

namespace Kiln.Engine.Assets;

/// <summary>A text or byte file kept as it was packed; <see cref="text"/> decodes it as UTF-8 (a byte-order mark is skipped).</summary>
public sealed class TextAsset : Asset
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        data = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text ?? string.Empty))
    {
        decoded = text ?? string.Empty;
    }

    /// <summary>A copy of the bytes.</summary>
    public byte[] bytes => (byte[])data.Clone();

    public int length => data.Length;

    public string text => decoded ??= Decode(data);

    public override string ToString() => text;

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }
}

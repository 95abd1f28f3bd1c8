namespace DemoServer;

/// <summary>
/// The body of the packet being read. It grows as its bytes arrive, so that a declared length costs nothing
/// until the bytes come: it never holds more than twice the bytes received plus one chunk.
/// </summary>
public sealed class BodyBuffer
{
    public const int Chunk = 64 * 1024;

    private byte[] bytes = [];
    private int length;

    /// <summary>Bytes received of the body.</summary>
    public int Filled { get; private set; }

    /// <summary>Bytes allocated for the body.</summary>
    public int Held => bytes.Length;

    public bool IsComplete => Filled == length;

    public void Start(int declared)
    {
        length = declared;
        Filled = 0;
        bytes = declared == 0 ? [] : new byte[Math.Min(declared, Chunk)];
    }

    /// <summary>Room for the next bytes of the body, growing it when it is full.</summary>
    public Memory<byte> Free()
    {
        if (Filled == bytes.Length && Filled < length)
        {
            var grown = new byte[(int)Math.Min(length, Math.Max(2L * bytes.Length, (long)Filled + Chunk))];
            bytes.AsSpan(0, Filled).CopyTo(grown);
            bytes = grown;
        }

        return bytes.AsMemory(Filled, Math.Min(bytes.Length, length) - Filled);
    }

    public void Advance(int count) => Filled += count;

    /// <summary>The complete body; the buffer lets go of it.</summary>
    public byte[] Take()
    {
        var body = bytes;
        bytes = [];
        length = 0;
        Filled = 0;
        return body;
    }
}

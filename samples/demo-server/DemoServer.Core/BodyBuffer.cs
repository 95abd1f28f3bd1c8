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
    private int filled;

    /// <summary>Bytes received of the body; read from any thread.</summary>
    public int Filled => Volatile.Read(ref filled);

    /// <summary>Bytes allocated for the body; read from any thread.</summary>
    public int Held => Volatile.Read(ref bytes).Length;

    public bool IsComplete => filled == length;

    public void Start(int declared)
    {
        length = declared;
        filled = 0;
        Volatile.Write(ref bytes, declared == 0 ? [] : new byte[Math.Min(declared, Chunk)]);
    }

    /// <summary>Room for the next bytes of the body, growing it when it is full.</summary>
    public Memory<byte> Free()
    {
        if (filled == bytes.Length && filled < length)
        {
            var grown = new byte[(int)Math.Min(length, Math.Max(2L * bytes.Length, (long)filled + Chunk))];
            bytes.AsSpan(0, filled).CopyTo(grown);
            Volatile.Write(ref bytes, grown);
        }

        return bytes.AsMemory(filled, bytes.Length - filled);
    }

    public void Advance(int count) => Volatile.Write(ref filled, filled + count);

    /// <summary>The complete body; the buffer lets go of it.</summary>
    public byte[] Take()
    {
        var body = bytes;
        Volatile.Write(ref bytes, []);
        length = 0;
        filled = 0;
        return body;
    }
}

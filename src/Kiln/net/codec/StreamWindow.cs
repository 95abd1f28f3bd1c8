using System.Text;

namespace Kiln.Util;

/// <summary>
/// Direct access to the bytes of a memory stream around its position, so that primitives are read and
/// written without intermediate arrays. Streams that hide their buffer go through a caller's scratch span.
/// </summary>
internal static class StreamWindow
{
    /// <summary>The next <paramref name="n"/> bytes of the stream; the position moves past them.</summary>
    public static ReadOnlySpan<byte> Take(MemoryStream ms, int n, Span<byte> scratch, string thing)
    {
        if (ms.TryGetBuffer(out var segment))
        {
            var position = ms.Position;
            var left = segment.Count - position;
            if (left < n)
            {
                throw Short(thing, n, left);
            }

            ms.Position = position + n;
            return segment.AsSpan((int)position, n);
        }

        var target = scratch[..n];
        var read = ms.ReadAtLeast(target, n, throwOnEndOfStream: false);
        if (read < n)
        {
            throw Short(thing, n, read);
        }

        return target;
    }

    /// <summary>Fills <paramref name="scratch"/> from the stream; throws when the stream ends first.</summary>
    public static ReadOnlySpan<byte> Read(MemoryStream ms, Span<byte> scratch, string thing)
    {
        var read = ms.Read(scratch);
        if (read < scratch.Length)
        {
            throw Short(thing, scratch.Length, read);
        }

        return scratch;
    }

    /// <summary>Throws unless at least <paramref name="n"/> bytes are left after the position.</summary>
    public static void Require(MemoryStream ms, long n, string thing)
    {
        var left = ms.Length - ms.Position;
        if (left < n)
        {
            throw Short(thing, n, left);
        }
    }

    /// <summary>Writes the UTF-8 bytes of <paramref name="text"/>, <paramref name="byteCount"/> of them.</summary>
    public static void WriteUtf8(MemoryStream ms, string text, int byteCount)
    {
        if (ms.TryGetBuffer(out _) && ms.CanWrite)
        {
            var position = ms.Position;
            var end = position + byteCount;
            if (end > ms.Length)
            {
                ms.SetLength(end);
            }

            ms.TryGetBuffer(out var segment);
            Encoding.UTF8.GetBytes(text, segment.AsSpan((int)position, byteCount));
            ms.Position = end;
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        ms.Write(bytes, 0, bytes.Length);
    }

    private static EndOfStreamException Short(string thing, long needed, long left) =>
        new($"Failed to read '{thing}': {needed} bytes needed, {Math.Max(left, 0)} left.");
}

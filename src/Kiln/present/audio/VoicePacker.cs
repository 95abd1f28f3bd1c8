using System.Buffers;
using System.IO.Compression;
using Kiln.Engine.Assets;
using Kiln.Util;

namespace Kiln.Audio;

/// <summary>
/// Packs a mono clip into the voice byte format while it records, a stretch of samples at a time, so that the
/// stop of a recording only packs its last stretch.
/// </summary>
public sealed class VoicePacker : IDisposable
{
    private readonly MemoryStream output;
    private readonly GZipStream gzip;
    private bool finished;

    /// <param name="capacity">The packed bytes expected, to size the output once.</param>
    public VoicePacker(int capacity)
    {
        output = new MemoryStream(Math.Max(64, capacity));
        gzip = new GZipStream(output, VoiceFormat.Level, leaveOpen: true);
    }

    /// <summary>The clip's frames packed so far.</summary>
    public int Packed { get; private set; }

    /// <summary>Packs the clip's samples from <see cref="Packed"/> up to <paramref name="frames"/>, in one write to the compressor.</summary>
    public void PackUpTo(AudioClip clip, int frames)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(finished, this);
        if (clip.Channels != 1 || frames > clip.Samples)
            throw new ArgumentException($"Failed to pack voice of audio clip '{clip.Name}': {frames} frames of a clip of {clip.Samples} frames and {clip.Channels} channels.", nameof(frames));
        var count = frames - Packed;
        if (count <= 0)
            return;
        var bytes = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            VoiceFormat.ClipToBytes(clip, Packed, bytes.AsSpan(0, count));
            gzip.Write(bytes, 0, count);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
        Packed = frames;
    }

    /// <summary>Ends the stream; the packed message, which stays valid after the packer is disposed.</summary>
    public ReadOnlyMemory<byte> Finish()
    {
        ObjectDisposedException.ThrowIf(finished, this);
        finished = true;
        gzip.Dispose();
        if (Packed == 0)
            return ZipUtil.CompressGZip([], VoiceFormat.Level);
        return new ReadOnlyMemory<byte>(output.GetBuffer(), 0, (int)output.Length);
    }

    public void Dispose()
    {
        finished = true;
        gzip.Dispose();
    }
}

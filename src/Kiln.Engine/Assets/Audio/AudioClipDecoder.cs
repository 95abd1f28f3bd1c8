namespace Kiln.Engine.Assets.Audio;

/// <summary>Picks the decoder of an audio file by its signature ("RIFF" for WAV, "OggS" for Ogg Vorbis).</summary>
public static class AudioClipDecoder
{
    public static AudioClip Decode(string name, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var head = file.AsSpan(0, Math.Min(4, file.Length));
        if (head.SequenceEqual("RIFF"u8))
            return WavDecoder.Decode(name, file);
        if (head.SequenceEqual("OggS"u8))
        {
            using var stream = new MemoryStream(file, writable: false);
            return OggDecoder.Decode(name, stream);
        }
        throw new InvalidDataException($"Failed to decode audio clip '{name}': the file is neither WAV nor Ogg Vorbis.");
    }
}

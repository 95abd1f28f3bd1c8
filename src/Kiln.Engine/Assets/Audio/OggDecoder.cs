/*
 * Decodes a whole Ogg Vorbis stream block by block into a growing list of interleaved floats, then
 * copies it into a clip sized by what was really read.
 */
using NVorbis;

namespace Kiln.Engine.Assets.Audio;

/// <summary>Decodes Ogg Vorbis files into a clip through NVorbis.</summary>
public static class OggDecoder
{
    public static AudioClip Decode(string name, Stream file)
    {
        try
        {
            using var reader = new VorbisReader(file, closeOnDispose: false);
            var channels = reader.Channels;
            // The header's length is only a hint for the first allocation.
            var buffer = new List<float>((int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 22));
            // The size is a multiple of the channel count, so a full block holds whole frames:
            // 8192 floats for stereo.
            var block = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
                buffer.AddRange(block.AsSpan(0, read));
            var clip = AudioClip.Create(name, buffer.Count / channels, channels, reader.SampleRate);
            clip.SetData(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffer), 0);
            return clip;
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // Callers see one exception type for bad input, while running out of memory passes
            // through unchanged.
            throw new InvalidDataException($"Failed to decode OGG '{name}': {e.Message.TrimEnd('.')}.", e);
        }
    }
}

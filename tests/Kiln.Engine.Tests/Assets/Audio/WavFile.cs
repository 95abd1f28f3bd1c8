/*
 * Writes the RIFF header, an optional junk chunk, the format chunk and the data chunk in that
 * order, then fills in the total size. Arguments are not checked, so tests can ask for headers
 * that a decoder must refuse.
 */
using System.Buffers.Binary;

namespace Kiln.Engine.Tests.Assets.Audio;

/// <summary>Builds WAV files in memory for decoder tests.</summary>
internal static class WavFile
{
    public static byte[] Build(ushort formatTag, int channels, int rate, int bits, byte[] data, int? blockAlign = null, bool junkChunkFirst = false)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only once everything is written.
        writer.Write(0);
        writer.Write("WAVE"u8);
        if (junkChunkFirst)
        {
            writer.Write("LIST"u8);
            // The size says 3 although a fourth byte follows, because RIFF pads odd chunks without
            // counting the pad.
            writer.Write(3);
            writer.Write("abc"u8);
            writer.Write((byte)0);
        }
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(formatTag);
        writer.Write((ushort)channels);
        writer.Write(rate);
        writer.Write(rate * channels * bits / 8);
        // An explicit block size replaces the computed one, to contradict the other fields.
        writer.Write((ushort)(blockAlign ?? channels * bits / 8));
        writer.Write((ushort)bits);
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        var bytes = stream.ToArray();
        // The RIFF size leaves out its own 8-byte chunk header.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return data;
    }
}

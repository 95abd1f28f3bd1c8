/*
 * Feeds random and damaged bytes to the ByteUtil readers and checks that they either succeed or
 * throw EndOfStreamException or InvalidDataException. FsCheck supplies the inputs; another
 * exception type escapes the filters and fails the property. Damaged records start from
 * SampleRecord.Make, so they get past the first fields more often than pure noise.
 */
using FsCheck;
using FsCheck.Xunit;
using Kiln.Util;

namespace Kiln.Tests.Net.Codec;

public class ByteUtilFuzzTests
{
    private static readonly Func<MemoryStream, object>[] Readers =
    [
        ms => ByteUtil.ReadInt8(ms),
        ms => ByteUtil.ReadUInt8(ms),
        ms => ByteUtil.ReadInt16(ms),
        ms => ByteUtil.ReadUInt16(ms),
        ms => ByteUtil.ReadInt32(ms),
        ms => ByteUtil.ReadUInt32(ms),
        ms => ByteUtil.ReadFloat32(ms),
        ms => ByteUtil.ReadInt64(ms),
        ms => ByteUtil.ReadFloat64(ms),
        ms => ByteUtil.ReadUIntVar(ms),
        ms => ByteUtil.ReadString(ms),
        ms => ByteUtil.ReadBytes(ms),
        ms => ByteUtil.ReadLongBytes(ms),
    ];

    [Property(MaxTest = 2000)]
    public bool RandomBytesThroughRandomReadersRaiseOnlyTheDocumentedErrors(byte[] data, int[] readers, bool visible)
    {
        using var ms = new MemoryStream(data, 0, data.Length, writable: false, publiclyVisible: visible);
        foreach (var pick in readers)
        {
            var before = ms.Position;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // The cast to uint keeps negative picks in range: -1 becomes 4294967295, which
                // modulo 13 selects entry 8, ReadFloat64.
                Readers[(int)((uint)pick % Readers.Length)](ms);
            }
            catch (Exception failure) when (failure is EndOfStreamException or InvalidDataException)
            {
                return ms.Position <= ms.Length;
            }

            var grew = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // A successful read must consume at least one byte, stay within the stream and
            // allocate in proportion to what it consumed: 10 bytes allow 1064.
            if (ms.Position <= before || ms.Position > ms.Length || grew > (4 * (ms.Position - before)) + 1024)
            {
                return false;
            }
        }

        return true;
    }

    [Property(MaxTest = 1000)]
    public bool AMutatedRecordReadsBackOrFailsWithADocumentedError(int seed, int[] flips, NonNegativeInt cut)
    {
        var bytes = SampleRecord.Make(seed).Write();
        foreach (var flip in flips.Take(4))
        {
            // Setting the lowest bit makes the mask non-zero, so each XOR changes its byte.
            bytes[(int)((uint)flip % bytes.Length)] ^= (byte)(flip | 1);
        }

        // The extra 1 lets the cut keep the full length as well as nothing.
        bytes = bytes[..(cut.Get % (bytes.Length + 1))];
        using var ms = new MemoryStream(bytes, 0, bytes.Length, false, true);
        try
        {
            // The result is ignored, since a damaged record may still decode to other values.
            SampleRecord.Read(ms);
        }
        catch (Exception failure) when (failure is EndOfStreamException or InvalidDataException)
        {
        }

        return ms.Position <= ms.Length;
    }

    [Property(MaxTest = 300)]
    public bool AnIntactRecordReadsBackExactly(int seed)
    {
        var record = SampleRecord.Make(seed);
        using var ms = new MemoryStream(record.Write());
        return SampleRecord.Read(ms) == record && ms.Position == ms.Length;
    }
}

/*
 * Reads the same run of numbers once with plain span reads and once with the stream codec. Setup
 * writes the body through the codec, four values per round, and both benchmarks walk it in that
 * order, returning a sum so that the reads have a used result.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Util;

namespace Kiln.Bench.Net;

/// <summary>
/// 1000 fixed-width and variable reads from one body through the codec, beside the same reads done by hand
/// with BinaryPrimitives on the array (the baseline); the allocation column shows no allocation per read.
/// </summary>
[MemoryDiagnoser]
public class PrimitiveReadBench
{
    /// <summary>
    /// Rounds, not reads: four values per round make the 1000 operations given to BenchmarkDotNet.
    /// </summary>
    private const int Count = 250;
    private byte[] body = [];

    [GlobalSetup]
    public void Setup()
    {
        using var ms = new MemoryStream();
        for (var i = 0; i < Count; i++)
        {
            ByteUtil.WriteInt32(ms, i);
            ByteUtil.WriteUInt16(ms, (ushort)i);
            ByteUtil.WriteFloat64(ms, i);
            ByteUtil.WriteUIntVar(ms, i * 1000L);
        }

        body = ms.ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count * 4)]
    public double ByHand()
    {
        double sum = 0;
        var at = 0;
        for (var i = 0; i < Count; i++)
        {
            sum += System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(at));
            sum += System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(at + 4));
            sum += System.Buffers.Binary.BinaryPrimitives.ReadDoubleBigEndian(body.AsSpan(at + 6));
            // Steps over the fixed part, 4 + 2 + 8 bytes; the variable-length number starts here.
            at += 14;
            long value = 0;
            byte next;
            do
            {
                next = body[at++];
                // Seven bits per byte, highest group first, with the top bit set while more
                // follow. The bytes 0x87 0x68 give 7, then 7 * 128 + 104 = 1000.
                value = (value << 7) | (long)(next & 0x7F);
            }
            while ((next & 0x80) != 0);
            sum += value;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count * 4)]
    public double Codec()
    {
        using var ms = new MemoryStream(body, 0, body.Length, writable: false, publiclyVisible: true);
        double sum = 0;
        for (var i = 0; i < Count; i++)
        {
            sum += ByteUtil.ReadInt32(ms);
            sum += ByteUtil.ReadUInt16(ms);
            sum += ByteUtil.ReadFloat64(ms);
            sum += ByteUtil.ReadUIntVar(ms);
        }

        return sum;
    }
}

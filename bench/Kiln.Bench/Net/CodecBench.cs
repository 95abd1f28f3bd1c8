/*
 * Times one sample record through three serializers, in a write group and a read group. Setup runs
 * each writer once, keeps the bytes it produced as input for the matching reader, and reads them
 * back through a spot check before timing starts. The writers overwrite long-lived output buffers
 * on each call, so the readers work from copies of those buffers.
 */
using System.Buffers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using MessagePack;

namespace Kiln.Bench.Net;

/// <summary>
/// Writing and reading one 40-field record with the game codec, beside MessagePack (the baseline of each
/// group) and a hand-written protobuf message of the same shape.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CodecBench
{
    private readonly Record40 record = Record40.Sample();
    private readonly MemoryStream kilnOut = new(1024);
    private readonly ArrayBufferWriter<byte> packOut = new(1024);
    /// <summary>
    /// Must hold the whole protobuf message: a CodedOutputStream over an array cannot grow it and
    /// throws when the space runs out.
    /// </summary>
    private readonly byte[] protoOut = new byte[1024];
    private byte[] kilnBytes = [];
    private ReadOnlyMemory<byte> packBytes;
    private byte[] protoBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        KilnWrite();
        kilnBytes = kilnOut.ToArray();
        MessagePackWrite();
        // WrittenMemory is a view of the writer's own buffer, which the next MessagePackWrite
        // clears and refills, so the read input has to be a copy.
        packBytes = packOut.WrittenMemory.ToArray();
        protoBytes = protoOut[..ProtobufWrite()];
        Check(Record40Codecs.ReadProto(new CodedInputStream(protoBytes)));
        Check(KilnRead());
        Check(MessagePackRead());
    }

    [Benchmark]
    [BenchmarkCategory("Write")]
    public long KilnWrite()
    {
        kilnOut.Position = 0;
        kilnOut.SetLength(0);
        Record40Codecs.WriteKiln(kilnOut, record);
        return kilnOut.Length;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Write")]
    public int MessagePackWrite()
    {
        packOut.Clear();
        MessagePackSerializer.Serialize(packOut, record);
        return packOut.WrittenCount;
    }

    [Benchmark]
    [BenchmarkCategory("Write")]
    public int ProtobufWrite()
    {
        var output = new CodedOutputStream(protoOut);
        Record40Codecs.WriteProto(output, record);
        output.Flush();
        // Position counts the bytes written from the start of protoOut; Setup slices the array
        // with it.
        return (int)output.Position;
    }

    [Benchmark]
    [BenchmarkCategory("Read")]
    public Record40 KilnRead()
    {
        using var ms = new MemoryStream(kilnBytes, 0, kilnBytes.Length, writable: false, publiclyVisible: true);
        return Record40Codecs.ReadKiln(ms);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Read")]
    public Record40 MessagePackRead() => MessagePackSerializer.Deserialize<Record40>(packBytes);

    [Benchmark]
    [BenchmarkCategory("Read")]
    public Record40 ProtobufRead() => Record40Codecs.ReadProto(new CodedInputStream(protoBytes));

    private void Check(Record40 read)
    {
        // A spot check of a few kinds of field; indexing with ^1 needs A0 and A3 to be non-empty
        // on both sides.
        if (read.I13 != record.I13 || read.S1 != record.S1 || read.A0[^1] != record.A0[^1] || read.A3[^1] != record.A3[^1] || read.D2 != record.D2)
        {
            throw new InvalidOperationException("Failed to check 'the codecs': a record read back differs.");
        }
    }
}

/*
 * Measures turning a map into JSON, split so that building the document tree and writing it can be
 * told apart. Setup fills a map through the makers, calls ToJson once and copies the resulting
 * floats into plain arrays. The baseline writes those arrays by hand, while the makers' benchmarks
 * run ToJson afresh on each call. The two UTF-8 benchmarks share one buffer, and each resets it
 * before writing.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using GameMaker;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Maker;

/// <summary>
/// A map of 10,000 area points (100 walls of 100 points) and 500 ground boxes: the makers' ToJson and its JSON
/// text, beside a Utf8JsonWriter writing the same floats in the same layout from arrays (the baseline).
/// </summary>
[MemoryDiagnoser]
public class MapJsonBench
{
    private HeadlessHost host = null!;
    private MapMaker map = null!;
    private float[][] areas = null!;
    private (Vector3 Pos, Vector3 Size)[] boxes = null!;
    /// <summary>
    /// Starts at 1,048,576 bytes and is reused, so that growing it does not count against each
    /// invocation.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(1 << 20);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new Kiln.Engine.Loop.EngineOptions { IsEditor = true });
        map = new GameObject("Data").AddComponent<MapMaker>();
        map.Init();
        // The fixed seed gives the same sequence of coordinates on each run, so the amount of text
        // to write stays comparable.
        var random = new Random(7);
        var walls = map.GetComponentInChildren<MapWallMaker>()!;
        for (var a = 0; a < 100; a++)
        {
            var area = walls.AddSub();
            for (var p = 0; p < 100; p++)
                area.AddSub().transform.position = new Vector3((float)(random.NextDouble() * 1000), 10, (float)(random.NextDouble() * 1000));
        }
        var ground = map.GetComponentInChildren<MapGroundMaker>()!;
        for (var b = 0; b < 500; b++)
        {
            var box = ground.CreateBox();
            box.transform.position = new Vector3((float)(random.NextDouble() * 1000), 0, (float)(random.NextDouble() * 1000));
            box.size = new Vector3(1 + (float)random.NextDouble(), 1, 1 + (float)random.NextDouble());
        }
        // The baseline's arrays hold exactly the floats the makers write.
        var doc = (Dictionary<string, object?>)map.ToJson();
        // Each wall is one flat list of boxed floats, which becomes one float array. The cast
        // unboxes, so a value of another type, even a double, would throw here.
        areas = ((List<object?>)doc["wall"]!).Select(l => ((List<object?>)l!).Select(n => (float)n!).ToArray()).ToArray();
        boxes = ((List<object?>)doc["ground"]!).Select(b =>
        {
            var m = (Dictionary<string, object?>)b!;
            return (V3(m["pos"]), V3(m["size"]));
        }).ToArray();
    }

    /// <summary>
    /// Reads a vector back from its x, y and z entries; all three must be present as boxed floats.
    /// </summary>
    private static Vector3 V3(object? o)
    {
        var m = (Dictionary<string, object?>)o!;
        return new Vector3((float)m["x"]!, (float)m["y"]!, (float)m["z"]!);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int Utf8JsonWriterSameFloats()
    {
        // Rewinds the buffer but keeps its storage; without this each invocation would append to
        // the last one's output.
        buffer.ResetWrittenCount();
        using var w = new Utf8JsonWriter(buffer);
        w.WriteStartObject();
        w.WriteStartArray("ground");
        foreach (var (pos, size) in boxes)
        {
            w.WriteStartObject();
            Point(w, "pos", pos);
            Point(w, "size", size);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("wall");
        foreach (var area in areas)
        {
            w.WriteStartArray();
            foreach (var n in area)
                w.WriteNumberValue(n);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        // These sections hold nothing in this map but are still written as empty arrays, to keep
        // the layout the same.
        foreach (var key in (string[])["block", "safe", "pk"])
        {
            w.WriteStartArray(key);
            w.WriteEndArray();
        }
        w.WriteStartObject("mini");
        w.WriteNumber("scale", 1f);
        w.WriteStartObject("offset");
        w.WriteNumber("x", 0f);
        w.WriteNumber("y", 0f);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
        // BytesCommitted counts only what has been flushed, so the flush must come before the
        // count is read.
        w.Flush();
        return (int)w.BytesCommitted;
    }

    /// <summary>The baseline's bytes made into a string, as any caller wanting the text would: the same goal as the makers' text.</summary>
    [Benchmark]
    public int Utf8JsonWriterSameFloatsText()
    {
        // Leaves its bytes in the shared buffer, which the next line decodes before anything
        // resets it.
        Utf8JsonWriterSameFloats();
        return Encoding.UTF8.GetString(buffer.WrittenSpan).Length;
    }

    /// <summary>
    /// Writes the same x, y, z object that V3 reads.
    /// </summary>
    private static void Point(Utf8JsonWriter w, string name, Vector3 p)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", p.X);
        w.WriteNumber("y", p.Y);
        w.WriteNumber("z", p.Z);
        w.WriteEndObject();
    }

    /// <summary>
    /// Builds the tree without writing it; the gap between this and the next two is the cost of
    /// writing. Returning the tree keeps the work from being optimised away.
    /// </summary>
    [Benchmark]
    public object MakersToJsonOnly() => map.ToJson();

    /// <summary>
    /// Returns the length in characters, while the UTF-8 benchmarks return bytes; the two agree
    /// only for pure ASCII text.
    /// </summary>
    [Benchmark]
    public int MakersToJsonText() => MakerUtil.WriteJsonText(map.ToJson()).Length;

    /// <summary>The document's JSON as UTF-8 into the same reused buffer as the baseline.</summary>
    [Benchmark]
    public int MakersToJsonUtf8()
    {
        buffer.ResetWrittenCount();
        MakerUtil.WriteJson(map.ToJson(), buffer);
        return buffer.WrittenCount;
    }
}

/*
 * Holds the data that the codec benchmarks write and read, with a factory for one repeatable
 * sample. The integer keys give MessagePack an array layout, while Record40Codecs repeats the same
 * order by hand for the other two formats. A property added, removed or moved here therefore has
 * to be changed there as well.
 */
using MessagePack;

namespace Kiln.Bench.Net;

/// <summary>A 40-field game record: 14 Int32, 6 Int64, 6 Float32, 4 Float64, 6 texts, 2 Int32 arrays, 2 Float32 arrays.</summary>
[MessagePackObject]
public sealed class Record40
{
    /// <summary>
    /// Keys run from 0 without gaps and set the position in the MessagePack array; the protobuf
    /// field number is the key plus one.
    /// </summary>
    [Key(0)] public int I0 { get; set; }
    [Key(1)] public int I1 { get; set; }
    [Key(2)] public int I2 { get; set; }
    [Key(3)] public int I3 { get; set; }
    [Key(4)] public int I4 { get; set; }
    [Key(5)] public int I5 { get; set; }
    [Key(6)] public int I6 { get; set; }
    [Key(7)] public int I7 { get; set; }
    [Key(8)] public int I8 { get; set; }
    [Key(9)] public int I9 { get; set; }
    [Key(10)] public int I10 { get; set; }
    [Key(11)] public int I11 { get; set; }
    [Key(12)] public int I12 { get; set; }
    [Key(13)] public int I13 { get; set; }
    [Key(14)] public long L0 { get; set; }
    [Key(15)] public long L1 { get; set; }
    [Key(16)] public long L2 { get; set; }
    [Key(17)] public long L3 { get; set; }
    [Key(18)] public long L4 { get; set; }
    [Key(19)] public long L5 { get; set; }
    [Key(20)] public float F0 { get; set; }
    [Key(21)] public float F1 { get; set; }
    [Key(22)] public float F2 { get; set; }
    [Key(23)] public float F3 { get; set; }
    [Key(24)] public float F4 { get; set; }
    [Key(25)] public float F5 { get; set; }
    [Key(26)] public double D0 { get; set; }
    [Key(27)] public double D1 { get; set; }
    [Key(28)] public double D2 { get; set; }
    [Key(29)] public double D3 { get; set; }
    /// <summary>
    /// Texts start empty rather than null, so a field missing from a protobuf message still leaves
    /// a usable string.
    /// </summary>
    [Key(30)] public string S0 { get; set; } = string.Empty;
    [Key(31)] public string S1 { get; set; } = string.Empty;
    [Key(32)] public string S2 { get; set; } = string.Empty;
    [Key(33)] public string S3 { get; set; } = string.Empty;
    [Key(34)] public string S4 { get; set; } = string.Empty;
    [Key(35)] public string S5 { get; set; } = string.Empty;
    /// <summary>
    /// Arrays start empty for the same reason, and because the writers read their length without a
    /// null check.
    /// </summary>
    [Key(36)] public int[] A0 { get; set; } = [];
    [Key(37)] public int[] A1 { get; set; } = [];
    [Key(38)] public float[] A2 { get; set; } = [];
    /// <summary>
    /// CodecBench compares the last element of this array and of A0, so the sample must give both
    /// at least one element.
    /// </summary>
    [Key(39)] public float[] A3 { get; set; } = [];

    public static Record40 Sample()
    {
        // A fixed seed repeats the same numbers on each call. The draws for A0 come before those
        // for A2, because initializers run in written order and ToArray forces them at once;
        // swapping the two would change the data.
        var random = new Random(40);
        // The values spread over the sizes of variable-length encodings: as a protobuf varint, 1
        // takes one byte, 300 two, int.MaxValue five and -1 ten. The texts include an empty one
        // and one whose three characters take nine bytes in UTF-8.
        return new Record40
        {
            I0 = 1,
            I1 = -2,
            I2 = 300,
            I3 = 70000,
            I4 = -5000000,
            I5 = int.MaxValue,
            I6 = 12,
            I7 = 99,
            I8 = 1000,
            I9 = 42,
            I10 = -1,
            I11 = 65535,
            I12 = 7,
            I13 = 123456,
            L0 = 1L << 40,
            L1 = -3,
            L2 = 1700000000,
            L3 = long.MaxValue,
            L4 = 5,
            L5 = -(1L << 50),
            F0 = 1.5f,
            F1 = -0.25f,
            F2 = 3.14159f,
            F3 = 100f,
            F4 = 0.001f,
            F5 = -7.5f,
            D0 = Math.PI,
            D1 = 1e-9,
            D2 = -12345.678,
            D3 = 2.0,
            S0 = "player_name",
            S1 = "大师兄",
            S2 = "guild: Ember Hall",
            S3 = string.Empty,
            S4 = "zone-12/north",
            S5 = "hello there, traveller",
            A0 = Enumerable.Range(0, 16).Select(i => random.Next()).ToArray(),
            A1 = [1, 2, 3, 4],
            A2 = Enumerable.Range(0, 8).Select(i => (float)random.NextDouble()).ToArray(),
            A3 = [0.5f, 1.5f],
        };
    }
}

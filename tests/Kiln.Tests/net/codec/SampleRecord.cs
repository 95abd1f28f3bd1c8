/*
 * Supplies the codec tests with a record that is filled from a seed, written through ByteUtil and
 * read back. Write and Read must handle the fields in the same order, since the bytes carry no
 * names or types. Equality compares array contents, which lets a test compare a record with its
 * copy directly.
 */
using Kiln.Util;

namespace Kiln.Tests.Net.Codec;

/// <summary>A record of every primitive kind, made from a seed, for round trips and mutation.</summary>
internal sealed record SampleRecord(sbyte A, ushort B, int C, uint D, float E, long F, double G, long H, string I, string J, byte[] K, byte[] L)
{
    public static SampleRecord Make(int seed)
    {
        var random = new Random(seed);
        return new SampleRecord(
            (sbyte)random.Next(-128, 128),
            (ushort)random.Next(0, 65536),
            random.Next(int.MinValue, int.MaxValue),
            (uint)random.NextInt64(0, uint.MaxValue),
            (float)random.NextDouble(),
            random.NextInt64(),
            random.NextDouble() * 1e10,
            random.NextInt64(0, long.MaxValue),
            new string('x', random.Next(0, 40)) + "é世",
            random.Next(3) == 0 ? string.Empty : "name" + seed,
            Enumerable.Range(0, random.Next(0, 64)).Select(i => (byte)i).ToArray(),
            Enumerable.Range(0, random.Next(0, 300)).Select(i => (byte)(i * 7)).ToArray());
    }

    public static SampleRecord Read(MemoryStream ms) => new(
        ByteUtil.ReadInt8(ms),
        ByteUtil.ReadUInt16(ms),
        ByteUtil.ReadInt32(ms),
        ByteUtil.ReadUInt32(ms),
        ByteUtil.ReadFloat32(ms),
        ByteUtil.ReadInt64(ms),
        ByteUtil.ReadFloat64(ms),
        ByteUtil.ReadUIntVar(ms),
        ByteUtil.ReadString(ms),
        ByteUtil.ReadString(ms),
        ByteUtil.ReadBytes(ms),
        ByteUtil.ReadLongBytes(ms));

    public byte[] Write()
    {
        using var ms = new MemoryStream();
        ByteUtil.WriteInt8(ms, A);
        ByteUtil.WriteUInt16(ms, B);
        ByteUtil.WriteInt32(ms, C);
        ByteUtil.WriteUInt32(ms, D);
        ByteUtil.WriteFloat32(ms, E);
        ByteUtil.WriteInt64(ms, F);
        ByteUtil.WriteFloat64(ms, G);
        ByteUtil.WriteUIntVar(ms, H);
        ByteUtil.WriteString(ms, I);
        ByteUtil.WriteString(ms, J);
        ByteUtil.WriteBytes(ms, K);
        ByteUtil.WriteLongBytes(ms, L);
        return ms.ToArray();
    }

    /// <summary>
    /// The equality a record gets by default would compare K and L by reference, and a copy read
    /// from a stream would never match.
    /// </summary>
    public bool Equals(SampleRecord? other) =>
        other is not null && (A, B, C, D, E, F, G, H, I, J) == (other.A, other.B, other.C, other.D, other.E, other.F, other.G, other.H, other.I, other.J)
        && K.AsSpan().SequenceEqual(other.K) && L.AsSpan().SequenceEqual(other.L);

    /// <summary>
    /// A subset of the compared fields is enough, as equal records still get equal hashes. The
    /// arrays must stay out, because they hash by reference.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(C, F, I);
}

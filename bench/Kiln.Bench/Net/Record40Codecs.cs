/*
 * Maps one record to and from two binary formats, with a writer and a reader for each. The game
 * layout carries no field names or numbers, so its reader must make the same calls in the same
 * order as its writer. The protobuf side puts a numbered tag before each field, and its reader
 * dispatches on that number until the input ends. Small helpers handle arrays in both formats, by
 * element count in the first and by byte length in the second.
 */
using Google.Protobuf;
using Kiln.Util;

namespace Kiln.Bench.Net;

/// <summary>The same record in the game codec's positional layout and as a hand-written protobuf message.</summary>
internal static class Record40Codecs
{
    /// <summary>
    /// Writes from the stream's current position and does not rewind, so the caller resets the
    /// stream between records. The order of the calls is the format: a change here needs the same
    /// change in ReadKiln.
    /// </summary>
    public static void WriteKiln(MemoryStream ms, Record40 r)
    {
        ByteUtil.WriteInt32(ms, r.I0);
        ByteUtil.WriteInt32(ms, r.I1);
        ByteUtil.WriteInt32(ms, r.I2);
        ByteUtil.WriteInt32(ms, r.I3);
        ByteUtil.WriteInt32(ms, r.I4);
        ByteUtil.WriteInt32(ms, r.I5);
        ByteUtil.WriteInt32(ms, r.I6);
        ByteUtil.WriteInt32(ms, r.I7);
        ByteUtil.WriteInt32(ms, r.I8);
        ByteUtil.WriteInt32(ms, r.I9);
        ByteUtil.WriteInt32(ms, r.I10);
        ByteUtil.WriteInt32(ms, r.I11);
        ByteUtil.WriteInt32(ms, r.I12);
        ByteUtil.WriteInt32(ms, r.I13);
        ByteUtil.WriteInt64(ms, r.L0);
        ByteUtil.WriteInt64(ms, r.L1);
        ByteUtil.WriteInt64(ms, r.L2);
        ByteUtil.WriteInt64(ms, r.L3);
        ByteUtil.WriteInt64(ms, r.L4);
        ByteUtil.WriteInt64(ms, r.L5);
        ByteUtil.WriteFloat32(ms, r.F0);
        ByteUtil.WriteFloat32(ms, r.F1);
        ByteUtil.WriteFloat32(ms, r.F2);
        ByteUtil.WriteFloat32(ms, r.F3);
        ByteUtil.WriteFloat32(ms, r.F4);
        ByteUtil.WriteFloat32(ms, r.F5);
        ByteUtil.WriteFloat64(ms, r.D0);
        ByteUtil.WriteFloat64(ms, r.D1);
        ByteUtil.WriteFloat64(ms, r.D2);
        ByteUtil.WriteFloat64(ms, r.D3);
        ByteUtil.WriteString(ms, r.S0);
        ByteUtil.WriteString(ms, r.S1);
        ByteUtil.WriteString(ms, r.S2);
        ByteUtil.WriteString(ms, r.S3);
        ByteUtil.WriteString(ms, r.S4);
        ByteUtil.WriteString(ms, r.S5);
        // Arrays are the only fields that need helpers here, since their element count has to go
        // out ahead of the values.
        WriteInts(ms, r.A0);
        WriteInts(ms, r.A1);
        WriteFloats(ms, r.A2);
        WriteFloats(ms, r.A3);
    }

    /// <summary>
    /// Relies on C# running object initializers in written order, since each read advances the
    /// stream. Swapping two lines of the same type would still compile and read without an error,
    /// but exchange their values.
    /// </summary>
    public static Record40 ReadKiln(MemoryStream ms) => new()
    {
        I0 = ByteUtil.ReadInt32(ms),
        I1 = ByteUtil.ReadInt32(ms),
        I2 = ByteUtil.ReadInt32(ms),
        I3 = ByteUtil.ReadInt32(ms),
        I4 = ByteUtil.ReadInt32(ms),
        I5 = ByteUtil.ReadInt32(ms),
        I6 = ByteUtil.ReadInt32(ms),
        I7 = ByteUtil.ReadInt32(ms),
        I8 = ByteUtil.ReadInt32(ms),
        I9 = ByteUtil.ReadInt32(ms),
        I10 = ByteUtil.ReadInt32(ms),
        I11 = ByteUtil.ReadInt32(ms),
        I12 = ByteUtil.ReadInt32(ms),
        I13 = ByteUtil.ReadInt32(ms),
        L0 = ByteUtil.ReadInt64(ms),
        L1 = ByteUtil.ReadInt64(ms),
        L2 = ByteUtil.ReadInt64(ms),
        L3 = ByteUtil.ReadInt64(ms),
        L4 = ByteUtil.ReadInt64(ms),
        L5 = ByteUtil.ReadInt64(ms),
        F0 = ByteUtil.ReadFloat32(ms),
        F1 = ByteUtil.ReadFloat32(ms),
        F2 = ByteUtil.ReadFloat32(ms),
        F3 = ByteUtil.ReadFloat32(ms),
        F4 = ByteUtil.ReadFloat32(ms),
        F5 = ByteUtil.ReadFloat32(ms),
        D0 = ByteUtil.ReadFloat64(ms),
        D1 = ByteUtil.ReadFloat64(ms),
        D2 = ByteUtil.ReadFloat64(ms),
        D3 = ByteUtil.ReadFloat64(ms),
        S0 = ByteUtil.ReadString(ms),
        S1 = ByteUtil.ReadString(ms),
        S2 = ByteUtil.ReadString(ms),
        S3 = ByteUtil.ReadString(ms),
        S4 = ByteUtil.ReadString(ms),
        S5 = ByteUtil.ReadString(ms),
        A0 = ReadInts(ms),
        A1 = ReadInts(ms),
        A2 = ReadFloats(ms),
        A3 = ReadFloats(ms),
    };

    /// <summary>
    /// Writes fields even when they hold zero or empty text, unlike generated proto3 code, which
    /// leaves out such defaults. The empty S3 thus costs three bytes: a two-byte tag and a zero
    /// length. Flushing is left to the caller, as ProtobufWrite does.
    /// </summary>
    public static void WriteProto(CodedOutputStream o, Record40 r)
    {
        WriteInt(o, 1, r.I0);
        WriteInt(o, 2, r.I1);
        WriteInt(o, 3, r.I2);
        WriteInt(o, 4, r.I3);
        WriteInt(o, 5, r.I4);
        WriteInt(o, 6, r.I5);
        WriteInt(o, 7, r.I6);
        WriteInt(o, 8, r.I7);
        WriteInt(o, 9, r.I8);
        WriteInt(o, 10, r.I9);
        WriteInt(o, 11, r.I10);
        WriteInt(o, 12, r.I11);
        WriteInt(o, 13, r.I12);
        WriteInt(o, 14, r.I13);
        WriteLong(o, 15, r.L0);
        // From field 16 on a tag takes two bytes, since the number is shifted left by three before
        // it is written as a varint: 15 gives 120, which fits seven bits, and 16 gives 128, which
        // does not.
        WriteLong(o, 16, r.L1);
        WriteLong(o, 17, r.L2);
        WriteLong(o, 18, r.L3);
        WriteLong(o, 19, r.L4);
        WriteLong(o, 20, r.L5);
        WriteFloat(o, 21, r.F0);
        WriteFloat(o, 22, r.F1);
        WriteFloat(o, 23, r.F2);
        WriteFloat(o, 24, r.F3);
        WriteFloat(o, 25, r.F4);
        WriteFloat(o, 26, r.F5);
        WriteDouble(o, 27, r.D0);
        WriteDouble(o, 28, r.D1);
        WriteDouble(o, 29, r.D2);
        WriteDouble(o, 30, r.D3);
        WriteText(o, 31, r.S0);
        WriteText(o, 32, r.S1);
        WriteText(o, 33, r.S2);
        WriteText(o, 34, r.S3);
        WriteText(o, 35, r.S4);
        WriteText(o, 36, r.S5);
        WritePackedInts(o, 37, r.A0);
        WritePackedInts(o, 38, r.A1);
        WritePackedFloats(o, 39, r.A2);
        WritePackedFloats(o, 40, r.A3);
    }

    /// <summary>
    /// Starts from a record with default values and fills in what the input holds, in whatever
    /// order the tags come. A missing field keeps its default, and a repeated one replaces the
    /// earlier value, arrays included.
    /// </summary>
    public static Record40 ReadProto(CodedInputStream input)
    {
        var r = new Record40();
        uint tag;
        // ReadTag returns 0 at the end of the input, which is not a valid tag, so it can end the
        // loop.
        while ((tag = input.ReadTag()) != 0)
        {
            // Only the field number selects the read; the wire type in the low three bits of the
            // tag is not compared. Each case must therefore match the value type that WriteProto
            // uses for that number.
            switch (WireFormat.GetTagFieldNumber(tag))
            {
                case 1: r.I0 = input.ReadInt32(); break;
                case 2: r.I1 = input.ReadInt32(); break;
                case 3: r.I2 = input.ReadInt32(); break;
                case 4: r.I3 = input.ReadInt32(); break;
                case 5: r.I4 = input.ReadInt32(); break;
                case 6: r.I5 = input.ReadInt32(); break;
                case 7: r.I6 = input.ReadInt32(); break;
                case 8: r.I7 = input.ReadInt32(); break;
                case 9: r.I8 = input.ReadInt32(); break;
                case 10: r.I9 = input.ReadInt32(); break;
                case 11: r.I10 = input.ReadInt32(); break;
                case 12: r.I11 = input.ReadInt32(); break;
                case 13: r.I12 = input.ReadInt32(); break;
                case 14: r.I13 = input.ReadInt32(); break;
                case 15: r.L0 = input.ReadInt64(); break;
                case 16: r.L1 = input.ReadInt64(); break;
                case 17: r.L2 = input.ReadInt64(); break;
                case 18: r.L3 = input.ReadInt64(); break;
                case 19: r.L4 = input.ReadInt64(); break;
                case 20: r.L5 = input.ReadInt64(); break;
                case 21: r.F0 = input.ReadFloat(); break;
                case 22: r.F1 = input.ReadFloat(); break;
                case 23: r.F2 = input.ReadFloat(); break;
                case 24: r.F3 = input.ReadFloat(); break;
                case 25: r.F4 = input.ReadFloat(); break;
                case 26: r.F5 = input.ReadFloat(); break;
                case 27: r.D0 = input.ReadDouble(); break;
                case 28: r.D1 = input.ReadDouble(); break;
                case 29: r.D2 = input.ReadDouble(); break;
                case 30: r.D3 = input.ReadDouble(); break;
                case 31: r.S0 = input.ReadString(); break;
                case 32: r.S1 = input.ReadString(); break;
                case 33: r.S2 = input.ReadString(); break;
                case 34: r.S3 = input.ReadString(); break;
                case 35: r.S4 = input.ReadString(); break;
                case 36: r.S5 = input.ReadString(); break;
                case 37: r.A0 = ReadPackedInts(input); break;
                case 38: r.A1 = ReadPackedInts(input); break;
                case 39: r.A2 = ReadPackedFloats(input); break;
                case 40: r.A3 = ReadPackedFloats(input); break;
                // Steps over the value of an unknown field according to its wire type, so that the
                // next ReadTag starts on a tag and not inside a value.
                default: input.SkipLastField(); break;
            }
        }

        return r;
    }

    /// <summary>
    /// The count goes out as a UInt16, so an array may hold at most 65,535 elements. An empty array
    /// is just the count 0.
    /// </summary>
    private static void WriteInts(MemoryStream ms, int[] values)
    {
        ByteUtil.WriteUInt16(ms, (ushort)values.Length);
        foreach (var v in values)
        {
            ByteUtil.WriteInt32(ms, v);
        }
    }

    private static void WriteFloats(MemoryStream ms, float[] values)
    {
        ByteUtil.WriteUInt16(ms, (ushort)values.Length);
        foreach (var v in values)
        {
            ByteUtil.WriteFloat32(ms, v);
        }
    }

    /// <summary>
    /// Counterpart of WriteInts: the count comes first and sizes the array exactly, so no list is
    /// needed. A count of 0 gives an empty array, not null.
    /// </summary>
    private static int[] ReadInts(MemoryStream ms)
    {
        var values = new int[ByteUtil.ReadUInt16(ms)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = ByteUtil.ReadInt32(ms);
        }

        return values;
    }

    /// <summary>
    /// Reads the count that WriteFloats put first, then that many values.
    /// </summary>
    private static float[] ReadFloats(MemoryStream ms)
    {
        var values = new float[ByteUtil.ReadUInt16(ms)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = ByteUtil.ReadFloat32(ms);
        }

        return values;
    }

    /// <summary>
    /// Int32 fields are plain varints without zigzag. 300 becomes the two bytes 0xAC 0x02, while a
    /// negative value such as -2 is sign-extended to 64 bits and takes ten.
    /// </summary>
    private static void WriteInt(CodedOutputStream o, int field, int v)
    {
        o.WriteTag(field, WireFormat.WireType.Varint);
        o.WriteInt32(v);
    }

    /// <summary>
    /// Uses the same varint form as WriteInt, up to ten bytes: 1L &lt;&lt; 40 takes six,
    /// long.MaxValue nine and -3 ten.
    /// </summary>
    private static void WriteLong(CodedOutputStream o, int field, long v)
    {
        o.WriteTag(field, WireFormat.WireType.Varint);
        o.WriteInt64(v);
    }

    /// <summary>
    /// Fixed32 tells a reader that four bytes follow whatever the value; field 21 takes six bytes
    /// with its two-byte tag.
    /// </summary>
    private static void WriteFloat(CodedOutputStream o, int field, float v)
    {
        o.WriteTag(field, WireFormat.WireType.Fixed32);
        o.WriteFloat(v);
    }

    private static void WriteDouble(CodedOutputStream o, int field, double v)
    {
        o.WriteTag(field, WireFormat.WireType.Fixed64);
        o.WriteDouble(v);
    }

    /// <summary>
    /// WriteString puts the UTF-8 byte length before the text, so S1 with its three characters is
    /// stored as length 9 and nine bytes.
    /// </summary>
    private static void WriteText(CodedOutputStream o, int field, string v)
    {
        o.WriteTag(field, WireFormat.WireType.LengthDelimited);
        o.WriteString(v);
    }

    /// <summary>
    /// Packed form: one tag and one byte length for the whole array, then the bare values. [1, 2,
    /// 3, 4] as field 38 takes two tag bytes, the length 4 and four value bytes, seven in all.
    /// </summary>
    private static void WritePackedInts(CodedOutputStream o, int field, int[] values)
    {
        o.WriteTag(field, WireFormat.WireType.LengthDelimited);
        // The length precedes the values and varints differ in size, so a first pass adds up the
        // sizes and a second writes. Both passes must use the Int32 encoding, or the length would
        // not match the bytes that follow.
        var length = 0;
        foreach (var v in values)
        {
            length += CodedOutputStream.ComputeInt32Size(v);
        }

        o.WriteLength(length);
        foreach (var v in values)
        {
            o.WriteInt32(v);
        }
    }

    private static void WritePackedFloats(CodedOutputStream o, int field, float[] values)
    {
        o.WriteTag(field, WireFormat.WireType.LengthDelimited);
        // Floats have a fixed width, so the length needs no first pass: the eight values of A2
        // give 32.
        o.WriteLength(values.Length * 4);
        foreach (var v in values)
        {
            o.WriteFloat(v);
        }
    }

    /// <summary>
    /// The prefix gives bytes, not elements, and varints vary in size, so the count is known only
    /// after reading; hence the list.
    /// </summary>
    private static int[] ReadPackedInts(CodedInputStream input)
    {
        var values = new List<int>();
        var end = input.ReadLength();
        // Position is taken after ReadLength has consumed the prefix, so the limit is the first
        // byte past the values. A length of 0 skips the loop and gives an empty array.
        var limit = input.Position + end;
        while (input.Position < limit)
        {
            values.Add(input.ReadInt32());
        }

        return [.. values];
    }

    private static float[] ReadPackedFloats(CodedInputStream input)
    {
        // Four bytes per value turn the byte length into a count, so 32 bytes give eight elements
        // and the array is allocated once at its final size.
        var values = new float[input.ReadLength() / 4];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = input.ReadFloat();
        }

        return values;
    }
}

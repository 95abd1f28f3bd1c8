/*
 * Feeds hex bodies to LuaProto.Decode and compares the resulting Lua table, printed as text with
 * its keys sorted, with what each field type should give. Every test declares a schema through
 * ProtoVm under command 4, except the one that decodes a number with no schema. The failure tests
 * call Proto.Decode on a table of their own, because the helper's table would be lost when the
 * exception passes through. Most tests also compare the Lua stack height around the decode, since
 * a leaked slot would build up over many packets.
 */
namespace Kiln.Tests.Net.Proto;

public sealed class LuaProtoDecodeTests : IDisposable
{
    private readonly ProtoVm vm = new();

    /// <summary>
    /// Numbers are big-endian. Type 19 stores seven bits per byte, high group first: 82 2C is 2 *
    /// 128 + 44 = 300. Type 25 reads no bytes and sets no key, so w is absent and x still gets 09.
    /// Bytes left after the last field are ignored, as the last row shows.
    /// </summary>
    public static TheoryData<string, string, string> Bodies => new()
    {
        { "{ { 'v', 1 } }", "FD", "{v=-3}" },
        { "{ { 'v', 2 } }", "FD", "{v=253}" },
        { "{ { 'v', 3 } }", "FFFE", "{v=-2}" },
        { "{ { 'v', 4 } }", "FFFE", "{v=65534}" },
        { "{ { 'v', 5 } }", "80000000", "{v=-2147483648}" },
        { "{ { 'v', 6 } }", "FFFFFFFF", "{v=4294967295}" },
        { "{ { 'v', 7 } }", "3FC00000", "{v=1.5}" },
        { "{ { 'v', 8 } }", "0020000000000001", "{v=9007199254740993}" },
        { "{ { 'v', 9 } }", "3FE0000000000000", "{v=0.5}" },
        { "{ { 'v', 19 } }", "822C", "{v=300}" },
        { "{ { 'v', 10 } }", "0000", "{v=\"\"}" },
        { "{ { 'v', 10 } }", "0003E4BDA0", "{v=\"你\"}" },
        { "{ { 'v', 10 } }", "0002C328", "{v=\"\uFFFD(\"}" },
        { "{ { 'v', 11 } }", "00020102", "{v=bytes:0102}" },
        { "{ { 'v', 12 } }", "00000000", "{v=bytes:}" },
        { "{ { 'v', 14 } }", "", "{v={}}" },
        { "{ { 'v', 14, { { 'x', 2 } } } }", "07", "{v={x=7}}" },
        { "{ { 'v', 13, { { 'x', 2 } } } }", "0000", "{v={}}" },
        { "{ { 'v', 13, { { 'x', 2 } } } }", "00020102", "{v={1={x=1},2={x=2}}}" },
        { "{ { 'v', 15 } }", "0001FFFFFFFF", "{v={1=-1}}" },
        { "{ { 'v', 16 } }", "0002FF7F", "{v={1=-1,2=127}}" },
        { "{ { 'v', 17 } }", "00013F800000", "{v={1=1.0}}" },
        { "{ { 'v', 18 } }", "0002000161000162", "{v={1=\"a\",2=\"b\"}}" },
        { "{ { 'v', 5 }, { 'w', 25 }, { 'x', 2 } }", "0000000109", "{v=1,x=9}" },
        { "{ { 'v', 2 } }", "0102030405", "{v=1}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ABodyDecodesIntoANewTableAsItsFieldsSay(string fields, string hex, string shown)
    {
        vm.Declare($"{{ [4] = {fields} }}");
        var top = vm.Top;

        Assert.Equal(shown, vm.Decode(4, Convert.FromHexString(hex)));
        Assert.Equal(top, vm.Top);
    }

    [Fact]
    public void ACommandWithoutASchemaReportsFalseAndLeavesTheTableAlone()
    {
        using var table = vm.Table("{ kept = 1 }");

        // False is the only sign of an unknown command: nothing is thrown and the body is not read
        // into the table.
        Assert.False(vm.Proto.Decode(77, vm.Server, table, [1, 2, 3]));
        Assert.Equal("{kept=1}", vm.Show(table));
    }

    /// <summary>
    /// Values are stored as they are read, so a failure leaves a partial table. In 0002010203 the
    /// second element gets x=3 before y runs out of bytes, and that half-filled element is already
    /// in the array. Length limits are checked before the content is read: 1001 is 4097, one above
    /// the longest text.
    /// </summary>
    [Theory]
    [InlineData("{ { 'a', 5 }, { 'b', 5 } }", "00000001000000", "Failed to read 'Int32': 4 bytes needed, 3 left.", "{a=1}")]
    [InlineData("{ { 'a', 15 } }", "0003000000010000", "Failed to read 'Int32': 4 bytes needed, 2 left.", "{a={1=1}}")]
    [InlineData("{ { 'a', 13, { { 'x', 2 }, { 'y', 2 } } } }", "0002010203", "Failed to read 'UInt8': 1 bytes needed, 0 left.", "{a={1={x=1,y=2},2={x=3}}}")]
    [InlineData("{ { 'a', 13, { { 'x', 2 } } } }", "00", "Failed to read 'UInt16': 2 bytes needed, 1 left.", "{a={}}")]
    [InlineData("{ { 's', 10 } }", "1001", "String Length Too long:4097", "{}")]
    [InlineData("{ { 's', 11 } }", "FFFF", "Bytes Length Too long:65535", "{}")]
    [InlineData("{ { 's', 12 } }", "00100001", "LongBytes Length Too long:1048577", "{}")]
    [InlineData("{ { 'u', 19 } }", "80808080808080808080", "Failed to read 'UIntVar': more than nine bytes.", "{}")]
    public void ABodyThatEndsEarlyOrCountsTooMuchFailsAndKeepsWhatWasDecoded(string fields, string hex, string error, string kept)
    {
        vm.Declare($"{{ [4] = {fields} }}");
        using var table = vm.Server.NewTable();
        var top = vm.Top;

        var failure = Assert.ThrowsAny<Exception>(() => vm.Proto.Decode(4, vm.Server, table, Convert.FromHexString(hex)));

        Assert.Equal(error, failure.Message);
        Assert.Equal(kept, vm.Show(table));
        Assert.Equal(top, vm.Top);
    }

    [Fact]
    public void TheLongestTextAcceptedIsDecoded()
    {
        vm.Declare("{ [4] = { { 's', 10 } } }");
        var body = new byte[2 + 4096];
        // 0x10 followed by the untouched zero in body[1] is the big-endian count 4096, exactly the
        // limit.
        body[0] = 0x10;
        Array.Fill(body, (byte)'z', 2, 4096);

        using var table = vm.DecodeTable(4, body);

        vm.Server.SetGlobal("__t", table);
        Assert.Equal(4096.0, vm.Eval("#__t.s"));
    }

    public void Dispose() => vm.Dispose();
}

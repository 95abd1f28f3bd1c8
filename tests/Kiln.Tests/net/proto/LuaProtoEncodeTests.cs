/*
 * Checks the bytes LuaProto.Encode writes for Lua messages, one field type or combination at a
 * time, with the expected output given as hex. Each test declares a schema through ProtoVm and
 * encodes a table built from a Lua expression. Numbers are bent to fit their field without
 * complaint, whereas a value of the wrong Lua type or a length beyond its count field raises
 * LuaProtoException with the path to the value.
 */
using Kiln.Lua;

namespace Kiln.Tests.Net.Proto;

public sealed class LuaProtoEncodeTests : IDisposable
{
    private readonly ProtoVm vm = new();

    /// <summary>
    /// Fractions are cut toward zero, so -3.9 becomes -3 (FD). Types 1 to 4 keep the low bits: 300
    /// - 256 = 44 (2C). Types 5 and 6 clamp to their range instead, and NaN becomes 0. The largest
    /// integer has 63 bits, which fills exactly nine groups of seven in type 19. Types 0 and 20
    /// write nothing.
    /// </summary>
    public static TheoryData<int, string, string> Scalars => new()
    {
        { 1, "3.9", "03" },
        { 1, "-3.9", "FD" },
        { 2, "300", "2C" },
        { 3, "-2", "FFFE" },
        { 4, "65537", "0001" },
        { 5, "1", "00000001" },
        { 5, "1e20", "7FFFFFFF" },
        { 5, "-1e20", "80000000" },
        { 5, "0/0", "00000000" },
        { 6, "-1", "00000000" },
        { 6, "5e9", "FFFFFFFF" },
        { 6, "4294967295", "FFFFFFFF" },
        { 7, "1.0", "3F800000" },
        { 8, "9007199254740993", "0020000000000001" },
        { 8, "-2.5", "FFFFFFFFFFFFFFFE" },
        { 9, "0.5", "3FE0000000000000" },
        { 19, "300", "822C" },
        { 19, "math.maxinteger", "FFFFFFFFFFFFFFFF7F" },
        { 20, "1", "" },
        { 0, "1", "" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void ANumberIsConvertedAsItsFieldTypeSays(int type, string value, string hex)
    {
        // Doubled braces are literal ones in an interpolated string, so type 5 yields { [7] = { {
        // 'v', 5 } } }.
        vm.Declare($"{{ [7] = {{ {{ 'v', {type} }} }} }}");

        Assert.Equal(hex, Convert.ToHexString(vm.Encode(7, $"{{ v = {value} }}")));
    }

    [Fact]
    public void TheDeclaredExampleEncodesFieldAfterFieldWithCounts()
    {
        vm.Declare("{ [1001] = { { 'account', 10 }, { 'items', 13, { { 'id', 5 }, { 'count', 4 } } } } }");

        var body = vm.Encode(1001, "{ account = 'ab', items = { { id = 1, count = 2 }, { id = -1, count = 65535 } } }");

        // In order: text length 2 and "ab", element count 2, then id in four bytes and count in
        // two for each element. Elements carry no length or field names, so both ends must declare
        // the same fields in the same order.
        Assert.Equal("00026162" + "0002" + "00000001" + "0002" + "FFFFFFFF" + "FFFF", Convert.ToHexString(body));
    }

    /// <summary>
    /// A missing text is written as an empty one, unlike a missing number or byte block, which is
    /// refused. Type 14 has no count, so without sub-fields it takes no bytes. Sub-fields given to
    /// a plain type such as 5 are ignored.
    /// </summary>
    [Theory]
    [InlineData("{ { 'a', 10 } }", "{}", "0000")]
    [InlineData("{ { 'a', 10 } }", "{ a = '你' }", "0003E4BDA0")]
    [InlineData("{ { 'a', 13, { { 'x', 5 } } } }", "{ a = {} }", "0000")]
    [InlineData("{ { 'a', 14 } }", "{ a = {} }", "")]
    [InlineData("{ { 'a', 5, { { 'ignored', 10 } } } }", "{ a = 2 }", "00000002")]
    [InlineData("{ { 'a', 18 } }", "{ a = { 'x', 'yz' } }", "0002000178" + "0002797A")]
    [InlineData("{ { 'a', 16 } }", "{ a = { -1, 2.7 } }", "0002FF02")]
    [InlineData("{ { 'a', 11 } }", "{ a = Kiln.Bytes.FromString('\\1\\2') }", "00020102")]
    [InlineData("{ { 'a', 12 } }", "{ a = Kiln.Bytes.FromString('\\255') }", "00000001FF")]
    [InlineData("{ { 'p', 14, { { 'x', 2 }, { 'y', 2 } } } }", "{ p = { x = 1, y = 2 } }", "0102")]
    public void TextsBlocksStructsAndArraysEncodeAsDeclared(string fields, string message, string hex)
    {
        vm.Declare($"{{ [5] = {fields} }}");

        Assert.Equal(hex, Convert.ToHexString(vm.Encode(5, message)));
    }

    [Fact]
    public void ACommandWithoutASchemaEncodesToAnEmptyBody()
    {
        // Encoding an unknown command does not throw, so a caller can't tell it from a schema
        // without fields by the body alone.
        Assert.Empty(vm.Encode(42, "{ anything = 1 }"));
    }

    /// <summary>
    /// Strings are not converted to numbers even where Lua itself would do so, as '5' shows. Paths
    /// count elements from 1 like Lua: a[2].p.id is the id in struct p of the second element. A
    /// 16-bit count ends at 65535, so 65536 must be refused; wrapped, it would be written as 0.
    /// </summary>
    [Theory]
    [InlineData("{ { 'n', 5 } }", "{}", "Failed to encode 'n' of command 9: the value is nil where a number is expected.")]
    [InlineData("{ { 'n', 5 } }", "{ n = '5' }", "Failed to encode 'n' of command 9: the value is a string where a number is expected.")]
    [InlineData("{ { 's', 10 } }", "{ s = 5 }", "Failed to encode 's' of command 9: the value is a number where a string is expected.")]
    [InlineData("{ { 'b', 11 } }", "{ b = 'text' }", "Failed to encode 'b' of command 9: the value is a string where bytes is expected.")]
    [InlineData("{ { 'b', 12 } }", "{}", "Failed to encode 'b' of command 9: the value is nil where bytes is expected.")]
    [InlineData("{ { 'a', 15 } }", "{ a = 1 }", "Failed to encode 'a' of command 9: the value is a number where a table is expected.")]
    [InlineData("{ { 'a', 15 } }", "{ a = { 1, 'x' } }", "Failed to encode 'a[2]' of command 9: the value is a string where a number is expected.")]
    [InlineData("{ { 'a', 13, { { 'id', 5 } } } }", "{ a = { { id = 1 }, 7 } }", "Failed to encode 'a[2]' of command 9: the value is a number where a table is expected.")]
    [InlineData("{ { 'a', 13, { { 'p', 14, { { 'id', 5 } } } } } }", "{ a = { { p = { id = 1 } }, { p = {} } } }", "Failed to encode 'a[2].p.id' of command 9: the value is nil where a number is expected.")]
    [InlineData("{ { 's', 10 } }", "{ s = string.rep('x', 65536) }", "Failed to encode 's' of command 9: 65536 bytes do not fit its 16-bit count field.")]
    [InlineData("{ { 'b', 11 } }", "{ b = Kiln.Bytes.New(65536) }", "Failed to encode 'b' of command 9: 65536 bytes do not fit its 16-bit count field.")]
    [InlineData("{ { 'a', 16 } }", "{ a = (function() local t = {} for i = 1, 65536 do t[i] = 0 end return t end)() }", "Failed to encode 'a' of command 9: 65536 elements do not fit its 16-bit count field.")]
    public void AValueThatDoesNotFitItsFieldIsAnErrorNamingItsPath(string fields, string message, string error)
    {
        vm.Declare($"{{ [9] = {fields} }}");
        var top = vm.Top;

        var failure = Assert.Throws<LuaProtoException>(() => vm.Encode(9, message));

        Assert.Equal(error, failure.Message);
        // The a[2].p.id case fails several tables deep, so this also proves that the tables pushed
        // on the way down are popped when the exception leaves.
        Assert.Equal(top, vm.Top);
    }

    [Fact]
    public void TheLongestTextAndArrayThatFitTheirCountsAreWritten()
    {
        vm.Declare("{ [3] = { { 's', 10 }, { 'a', 16 } } }");

        var body = vm.Encode(3, "{ s = string.rep('x', 65535), a = (function() local t = {} for i = 1, 65535 do t[i] = 1 end return t end)() }");

        Assert.Equal(2 + 65535 + 2 + 65535, body.Length);
        // The text takes 2 + 65535 bytes, so the array's count starts at offset 65537. Its
        // elements are one byte each, which gives the total length checked above.
        Assert.Equal([0xFF, 0xFF], body[65537..65539]);
    }

    public void Dispose() => vm.Dispose();
}

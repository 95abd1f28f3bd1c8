/*
 * Encodes messages and decodes them again under one schema that contains every field type, then
 * compares the two tables. The constructor registers the schema for both directions, so each test
 * only builds a message. Tables are compared through ProtoVm.Show, which sorts keys and tells
 * integers from floats, so a value that changes its Lua number kind fails too.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Kiln.Tests.Net.Proto;

public sealed class LuaProtoRoundTripTests : IDisposable
{
    /// <summary>One field of every type, arrays and structs nested in each other.</summary>
    private const string EveryType = """
        { [300] = {
            { 'i8', 1 }, { 'u8', 2 }, { 'i16', 3 }, { 'u16', 4 }, { 'i32', 5 }, { 'u32', 6 }, { 'f32', 7 },
            { 'i64', 8 }, { 'f64', 9 }, { 's', 10 }, { 'b', 11 }, { 'lb', 12 },
            { 'arr', 13, { { 'id', 5 }, { 'tags', 18 }, { 'pos', 14, { { 'x', 7 }, { 'y', 7 } } } } },
            { 'st', 14, { { 'n', 19 }, { 'inner', 13, { { 'k', 1 } } } } },
            { 'ia', 15 }, { 'ba', 16 }, { 'fa', 17 }, { 'sa', 18 }, { 'v', 19 },
        } }
        """;

    /// <summary>
    /// Integers sit at the ends of their ranges. The 32-bit floats, such as -1.5 and 0.25, are
    /// exact in binary, since a value like 0.1 would come back changed. math.mininteger is used
    /// because Lua reads the digits 9223372036854775808 as a float before negating them.
    /// </summary>
    private const string Message = """
        {
            i8 = -128, u8 = 255, i16 = -32768, u16 = 65535, i32 = -2147483648, u32 = 4294967295, f32 = -1.5,
            i64 = math.mininteger, f64 = 1 / 3, s = 'héllo ✓', b = Kiln.Bytes.FromString('\0\1\255'), lb = Kiln.Bytes.New(0),
            arr = { { id = 1, tags = { 'a', '' }, pos = { x = 0.25, y = -8.0 } }, { id = 2, tags = {}, pos = { x = 1.0, y = 2.0 } } },
            st = { n = math.maxinteger, inner = { { k = -1 }, { k = 1 } } },
            ia = { 1, -1, 2147483647 }, ba = { -128, 127 }, fa = { 0.5 }, sa = { 'x', 'yz', '' }, v = 0,
        }
        """;

    private readonly ProtoVm vm = new();

    public LuaProtoRoundTripTests() => vm.Declare(EveryType);

    [Fact]
    public void EveryFieldTypeComesBackAsItWasSent()
    {
        var body = vm.Encode(300, Message);

        using var decoded = vm.DecodeTable(300, body);

        Assert.Equal(vm.Show(vm.Table(Message)), vm.Show(decoded));
    }

    [Property(MaxTest = 300)]
    public bool RandomValuesOfEveryScalarTypeComeBack(sbyte i8, byte u8, short i16, ushort u16, int i32, uint u32, long i64, NormalFloat f64, NonNegativeInt v, string? s)
    {
        // A lone surrogate has no UTF-8 form and would come back as a replacement character, so
        // all surrogates are removed.
        var text = s is null ? string.Empty : new string(s.Where(c => !char.IsSurrogate(c)).ToArray());
        // Passing the text as a global avoids having to escape quotes, backslashes and line breaks
        // in Lua source.
        vm.Server.SetGlobal("__s", text);
        var message = string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""
            {
                i8 = {{i8}}, u8 = {{u8}}, i16 = {{i16}}, u16 = {{u16}}, i32 = {{i32}}, u32 = {{u32}}, f32 = {{Float((float)f64.Get)}},
                i64 = {{i64}}, f64 = {{Float(f64.Get)}}, s = __s, b = Kiln.Bytes.New({{u8}}), lb = Kiln.Bytes.New(0),
                arr = {}, st = { n = {{v.Get}}, inner = {} }, ia = { {{i32}} }, ba = { {{i8}} }, fa = {}, sa = { __s }, v = {{v.Get}},
            }
            """);

        using var decoded = vm.DecodeTable(300, vm.Encode(300, message));

        return vm.Show(vm.Table(message)) == vm.Show(decoded);
    }

    public void Dispose() => vm.Dispose();

    /// <summary>A finite number as a Lua float literal (never an integer one).</summary>
    private static string Float(double value)
    {
        // Narrowing a large double such as 1E+300 to float gives infinity, which has no Lua
        // literal, so 0 stands in for it.
        if (!double.IsFinite(value))
        {
            value = 0;
        }

        var text = value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        // "2" becomes "2.0", because Lua would read a bare 2 as an integer and Show would print it
        // differently from the decoded float. A text with an exponent, such as 1E+20, is already a
        // float in Lua.
        return text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";
    }
}

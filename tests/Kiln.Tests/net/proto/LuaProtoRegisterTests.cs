/*
 * Covers how LuaProto turns Lua declarations into its command maps: which declarations it refuses
 * and with what message, which of two declarations for a number wins, and how sub-fields are kept.
 * The tests either register a table in one direction to inspect that map, or use ProtoVm.Declare
 * for both.
 */
using Kiln.Lua;

namespace Kiln.Tests.Net.Proto;

public sealed class LuaProtoRegisterTests : IDisposable
{
    private readonly ProtoVm vm = new();

    /// <summary>
    /// Field positions count from 1 and nest with dots, so field 1.2 is the second sub-field of the
    /// first field. A command number must fit 16 bits, which rules out 70000 and -1.
    /// </summary>
    [Theory]
    [InlineData("{ x = {} }", "Failed to register command 'x': the key is a string where a command number is expected.")]
    [InlineData("{ [70000] = {} }", "Failed to register command '70000': a command number is 0 to 65535.")]
    [InlineData("{ [-1] = {} }", "Failed to register command '-1': a command number is 0 to 65535.")]
    [InlineData("{ [3] = 5 }", "Failed to register command '3': its field list is a number where a table is expected.")]
    [InlineData("{ [3] = { 7 } }", "Failed to register command '3': field 1 is not a table.")]
    [InlineData("{ [3] = { { 'a' } } }", "Failed to register command '3': field 1 has 1 elements where 2 or 3 are expected.")]
    [InlineData("{ [3] = { { 'a', 5 }, { nil, 5 } } }", "Failed to register command '3': field 2 has no name.")]
    [InlineData("{ [3] = { { 5, 5 } } }", "Failed to register command '3': the name of field 1 is a number where a string is expected.")]
    [InlineData("{ [3] = { { 'a', '5' } } }", "Failed to register command '3': the type of field 1 ('a') is not a number.")]
    [InlineData("{ [3] = { { 'a', 13, { { 'b', 5 }, { nil, 2 } } } } }", "Failed to register command '3': field 1.2 has no name.")]
    [InlineData("{ [3] = { { 'a', 14, 'x' } } }", "Failed to register command '3': the sub-fields of field 1 ('a') are a string where a table is expected.")]
    public void ADeclarationThatCannotBeUsedIsRefused(string declaration, string error)
    {
        using var table = vm.Table(declaration);

        var failure = Assert.Throws<LuaProtoException>(() => vm.Proto.RegisterCSCMD(table));

        Assert.Equal(error, failure.Message);
        // A command is added only once its whole field list is accepted: where field 2 has no
        // name, the valid field 1 is not kept either.
        Assert.Empty(vm.Proto.CsCMD);
    }

    [Fact]
    public void CommandsVisitedBeforeARefusedOneStayAndTheRestAreNotVisited()
    {
        vm.Run("decl = {} decl[1] = { { 'a', 5 } } decl[2] = { { nil, 5 } } decl[3] = { { 'c', 5 } }");
        using var table = vm.Table("decl");

        Assert.Throws<LuaProtoException>(() => vm.Proto.RegisterSCCMD(table));

        // Registration is not all or nothing. The expected result needs command 1 to be visited
        // before 2, and 2 before 3.
        Assert.Equal([1], vm.Proto.ScCMD.Keys);
    }

    [Fact]
    public void TheFirstDeclarationOfANumberStaysInOneCallAndAcrossCalls()
    {
        vm.Declare("{ [8.9] = { { 'first', 2 } } }");
        vm.Declare("{ [8] = { { 'second', 5 } } }");

        // The key 8.9 is cut to 8, so both declarations claim one number. The first writes its
        // field as the single byte 01; the second would have given the four bytes 00000002.
        Assert.Equal("01", Convert.ToHexString(vm.Encode(8, "{ first = 1, second = 2 }")));
        Assert.Equal("first", Assert.Single(vm.Proto.CsCMD[8].Fields).Name);
    }

    [Fact]
    public void SubFieldsNestToAnyDepthAndOtherTypesKeepNone()
    {
        vm.Declare("{ [2] = { { 'a', 13, { { 'b', 14, { { 'c', 13, { { 'd', 5 } } } } } } }, { 'e', 5, { { 'x', 1 } } } } }");

        var fields = vm.Proto.CsCMD[2].Fields;
        // Each step goes down one level, a, b, c, d, through types 13 and 14. Field e has type 5,
        // so its sub-field is dropped.
        Assert.Equal("d", fields[0].Fields[0].Fields[0].Fields[0].Name);
        Assert.Empty(fields[1].Fields);
    }

    public void Dispose() => vm.Dispose();
}

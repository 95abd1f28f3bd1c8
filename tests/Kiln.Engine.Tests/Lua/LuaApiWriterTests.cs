/*
 * Checks the annotation text that LuaApiWriter produces from the classes of the test module. The
 * theory looks for fragments of that text, and the last test runs all of it as Lua code.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaApiWriterTests
{
    /// <summary>
    /// Static, so the text is written once, although xUnit makes a new instance for each row.
    /// </summary>
    private static readonly string Api = LuaApiWriter.Write(Kiln.Engine.Tests.LuaBindings.Module.Classes);

    /// <summary>
    /// The rows follow the fixtures: the default value of b turns into "b?", and the parameter
    /// named end gets an underscore because end is a Lua keyword.
    /// </summary>
    [Theory]
    [InlineData("---@class Test.Derived : Test.Calc\n")]
    [InlineData("---@field Fixed integer (read-only)\n")]
    [InlineData("---@field Written string (write-only)\n")]
    [InlineData("---@field Position System.Numerics.Vector3\n")]
    [InlineData("---@field Listener fun(obj: number) (static, write-only)\n")]
    [InlineData("---@overload fun(start: number): Test.Calc\n")]
    [InlineData("---@param a integer\n---@param b? integer\n---@return integer\nfunction Test.Calc.Optional(a, b) end\n")]
    [InlineData("---@param amount number\n---@return number\nfunction Test.Calc:AddTo(amount) end\n")]
    [InlineData("---@overload fun(value: string): string\n")]
    [InlineData("---@enum Test.Mode\nTest.Mode = {\n    First = 0,\n    Second = 5,\n}\n")]
    [InlineData("---@param start integer\n---@param end_ integer\n---@return integer\nfunction Test.Calc.Span(start, end_) end\n")]
    [InlineData("Test = Test or {}\n")]
    [InlineData("---@param text string\n---@return bytes\nfunction Kiln.Bytes.FromString(text) end\n")]
    public void AnnotationsDescribeClassesMembersAndOverloads(string expected)
    {
        // The fragments include their line breaks, so a row of several lines also fixes their
        // order.
        Assert.Contains(expected, Api);
    }

    [Fact]
    public void TheAnnotationsAreValidLua()
    {
        using var server = new LuaServer();
        // A syntax error anywhere in the text would surface here.
        server.DoString(Api, "api.lua");
        server.DoString("result = type(Test.Calc.Optional)");
        Assert.Equal("function", server.GetGlobal("result"));
    }
}

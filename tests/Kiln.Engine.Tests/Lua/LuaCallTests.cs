/*
 * Calls the Calc fixtures from Lua and checks how arguments, results and errors cross the
 * boundary. Each test runs a chunk that stores its answer in the global result, which GetGlobal
 * then reads back, or takes the error from Fails and checks its message. Each test has its own
 * server, so globals do not carry over.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Tests.Lua.Fixtures;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaCallTests : IDisposable
{
    private readonly LuaServer server = LuaTestServer.Create();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// No Pick overload takes a Test.Derived, so that row has to reach the Calc overload through
    /// the base class.
    /// </summary>
    [Theory]
    [InlineData("Test.Calc.Pick(1)", "number")]
    [InlineData("Test.Calc.Pick('x')", "string")]
    [InlineData("Test.Calc.Pick(true)", "boolean")]
    [InlineData("Test.Calc.Pick(1, 2)", "two numbers")]
    [InlineData("Test.Calc.Pick(Test.Calc())", "calc")]
    [InlineData("Test.Calc.Pick(Test.Derived())", "calc")]
    [InlineData("Test.Calc.Pick(System.Numerics.Vector3(1, 2, 3))", "vector")]
    public void OverloadsAreChosenByArgumentCountAndLuaTypes(string call, string expected)
    {
        server.DoString($"result = {call}");
        Assert.Equal(expected, server.GetGlobal("result"));
    }

    [Fact]
    public void ACallNoOverloadTakesFailsWithTheArgumentTypes()
    {
        // An empty table fits none of the Pick overloads, and the message names the Lua type that
        // was passed.
        var error = server.Fails("Test.Calc.Pick({})");
        Assert.Contains("Failed to call 'Test.Calc.Pick': no overload takes (table)", error.Message);
    }

    /// <summary>
    /// The -2.9 row separates truncation, which gives -2, from rounding down, which gives -3.
    /// Optional(1) fills in b = 10 and returns 11.
    /// </summary>
    [Theory]
    [InlineData("Test.Calc.Truncate(2.9)", 2.0)]
    [InlineData("Test.Calc.Truncate(-2.9)", -2.0)]
    [InlineData("Test.Calc.Optional(1)", 11.0)]
    [InlineData("Test.Calc.Optional(1, 2)", 3.0)]
    [InlineData("Test.Calc.Add(1.5, 2.25)", 3.75)]
    [InlineData("Test.Calc(5):AddTo(2)", 7.0)]
    [InlineData("Test.Derived():AddTo(4)", 4.0)]
    [InlineData("Test.Mode.Second", 5.0)]
    public void NumbersCrossAsDoublesAndIntegerParametersTruncateTowardZero(string call, double expected)
    {
        server.DoString($"result = {call}");
        Assert.Equal(expected, server.GetGlobal("result"));
    }

    [Fact]
    public void IntegralResultsPrintAsIntegers()
    {
        // Both sums are doubles, yet the whole one has to print as 3 and not as 3.0.
        server.DoString("result = tostring(Test.Calc.Add(1, 2)) .. ' ' .. tostring(Test.Calc.Add(0.5, 1))");
        Assert.Equal("3 1.5", server.GetGlobal("result"));
    }

    [Fact]
    public void DerivedObjectsReachBaseMembersAndTheirOwn()
    {
        // Total is set through the base class, so AddTo(1) returns 3 and follows the text of
        // Extra.
        server.DoString("local d = Test.Derived(); d.Total = 2; result = d:Extra() .. d:AddTo(1)");
        Assert.Equal("extra3", server.GetGlobal("result"));
    }

    [Fact]
    public void MethodsCalledWithADotInsteadOfAColonNameTheMistake()
    {
        // The dot passes 1 where the object belongs, and the error has to say so.
        var error = server.Fails("local c = Test.Calc(); c.AddTo(1)");
        Assert.Contains("Failed to call 'Test.Calc.AddTo': the object is number where Calc is expected", error.Message);
    }

    [Fact]
    public void AClassWithoutCreationCannotBeCalled()
    {
        // TestMode is registered without Creatable, so its Lua table cannot be called.
        var error = server.Fails("Test.Mode()");
        Assert.Contains("attempt to call", error.Message);
    }
}

/*
 * Runs short Lua snippets against a server with the test bindings registered and checks how reads
 * and writes of C# members behave from script. xUnit creates a new instance of the class per test
 * case, so a case gets its own server and Dispose closes it. Results come back through the Lua
 * global `result`, a static C# field, or the exception that Fails captures.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Tests.Lua.Fixtures;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaPropertyTests : IDisposable
{
    private readonly LuaServer server = LuaTestServer.Create();

    public void Dispose() => server.Dispose();

    [Fact]
    public void PropertiesAndFieldsAreReadAndWritten()
    {
        server.DoString("""
            local c = Test.Calc()
            c.Total = 4.5
            c.Mode = Test.Mode.Second
            c.Written = "hello"
            result = c.Total .. "," .. c.Mode .. "," .. c:ReadWritten() .. "," .. c.Fixed
            """);
        // The enum member joins the string as its number, 5, not as its name.
        Assert.Equal("4.5,5,hello,3", server.GetGlobal("result"));
    }

    [Fact]
    public void StaticFieldsAreReachedOnTheClassTable()
    {
        // Counter is static and outlives the server, so it is reset before the sum 0 + 41 + 1.
        Calc.Counter = 0;
        server.DoString("Test.Calc.Counter = Test.Calc.Counter + 41; Test.Calc.Counter = Test.Calc.Counter + 1");
        Assert.Equal(42, Calc.Counter);
    }

    [Theory]
    [InlineData("Test.Calc().Fixed = 1", "Failed to set 'Test.Calc.Fixed': the member is read-only.")]
    [InlineData("Test.Calc.Shared = nil", "Failed to set 'Test.Calc.Shared': the member is read-only.")]
    [InlineData("local x = Test.Calc().Written", "Failed to get 'Test.Calc.Written': the property is write-only.")]
    [InlineData("Test.Calc().Nothing = 1", "Failed to set 'Test.Calc.Nothing': there is no such member.")]
    public void ReadOnlyAndWriteOnlyMembersAreEnforced(string code, string message)
    {
        // Fails names the chunk "test", which gives the "test:1:" prefix checked below.
        var error = server.Fails(code);
        Assert.EndsWith(message, error.Message);
        Assert.StartsWith("test:1:", error.Message);
    }

    [Fact]
    public void UnknownKeysReadAsNilAndClassTablesTakeNewKeys()
    {
        // Reading an unknown member gives nil, although writing one on an instance throws.
        server.DoString("function Test.Calc.helper() return 7 end; result = tostring(Test.Calc().Nothing) .. Test.Calc.helper()");
        Assert.Equal("nil7", server.GetGlobal("result"));
    }
}

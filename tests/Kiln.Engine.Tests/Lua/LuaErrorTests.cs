/*
 * Checks the text and the route of errors that cross between Lua and C#. A failing script surfaces
 * as a LuaScriptException holding a message and a traceback. A failing Lua callback takes one of
 * two routes: called directly from C#, it is logged and the caller gets a default result, while
 * beneath a running script it is raised in that script and nothing is logged. Callbacks are held
 * in static members of Hooks, so they outlive a test unless it clears them.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Tests.Lua.Fixtures;

namespace Kiln.Engine.Tests.Lua;

[Collection("LuaLog")]
public sealed class LuaErrorTests
{
    /// <summary>
    /// Runs a test once with and once without the Lua trampoline, since both ways of calling into
    /// C# must give the same messages.
    /// </summary>
    public static TheoryData<bool> Trampolines => new() { false, true };

    [Theory]
    [MemberData(nameof(Trampolines))]
    public void ALuaErrorCarriesChunkNamesLinesAndATraceback(bool luaTrampoline)
    {
        using var server = LuaTestServer.Create(luaTrampoline);
        server.Loader = name => name == "game/boom.lua"
            ? "local M = {}\nfunction M.go()\n  error('boom')\nend\nreturn M"u8.ToArray()
            : null;
        var error = server.Fails("local m = require('game/boom.lua')\n\nm.go()");
        Assert.Equal("game/boom.lua:3: boom", error.Message);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("game/boom.lua:3: in function", error.LuaTraceback);
        Assert.Contains("test:3: in main chunk", error.LuaTraceback);
    }

    [Theory]
    [MemberData(nameof(Trampolines))]
    public void ACSharpExceptionBecomesALuaErrorWithItsMessage(bool luaTrampoline)
    {
        using var server = LuaTestServer.Create(luaTrampoline);
        var error = server.Fails("\nTest.Hooks.Throw('bad state')");
        Assert.Equal("test:2: bad state", error.Message);

        // Here pcall itself calls the C# function, so no script line stands before the message,
        // unlike "test:2:" above.
        server.DoString("ok, message = pcall(Test.Calc.Add, 'x', 1)");
        Assert.Equal(false, server.GetGlobal("ok"));
        Assert.Equal("Failed to call 'Test.Calc.Add': argument #1 is string where number is expected.", server.GetGlobal("message"));
        server.DoString("ok2, value = pcall(Test.Calc.Add, 1, 2)");
        Assert.Equal(3.0, server.GetGlobal("value"));
    }

    [Fact]
    public void AFailingCallbackIsLoggedWithItsTracebackAndNeverReachesTheCaller()
    {
        // Declared before the server, so it is disposed after it and still captures while the
        // server shuts down.
        using var log = new LuaLogCapture();
        using var server = LuaTestServer.Create();
        server.DoString("Test.Hooks.OnEvent = function() local t = nil; return t.field end", "hooks.lua");
        server.DoString("Test.Hooks.Describe = function() return {} end", "hooks.lua");
        // No script is running beneath these two calls, so there is nobody to raise the error in.
        // Both return normally, and Describe gives null because its table cannot become a string.
        // Index -1 in the logged message is the callback's return value on top of the Lua stack.
        Hooks.OnEvent!();
        string? text = Hooks.Describe!();
        Assert.Null(text);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("hooks.lua:1: attempt to index a nil value (local 't')", log.Errors[0]);
        Assert.Contains("stack traceback:", log.Errors[0]);
        Assert.Contains("Failed to call 'Lua callback': argument #-1 is table where string is expected", log.Errors[1]);
    }

    [Theory]
    [MemberData(nameof(Trampolines))]
    public void ACallbackErrorUnderAScriptCallReachesThatScriptWithItsMessageAndTraceback(bool luaTrampoline)
    {
        using var log = new LuaLogCapture();
        using var server = LuaTestServer.Create(luaTrampoline);
        // The counter is static and may hold a value from another test, so it is zeroed before
        // asserting that the failed call left it at 0.
        Hooks.Fired = 0;
        server.DoString("""
            Test.Hooks.OnEvent = function() error("inner boom") end
            Test.Hooks.Describe = function() return {} end
            ok, message = pcall(Test.Hooks.Fire)
            ok2, message2 = pcall(Test.Hooks.Ask)
            """, "caller.lua");
        Assert.Equal(false, server.GetGlobal("ok"));
        var message = Assert.IsType<string>(server.GetGlobal("message"));
        // The caught message carries the inner traceback too, because pcall hands the script only
        // this one value.
        Assert.StartsWith("caller.lua:1: inner boom\nstack traceback:", message);
        Assert.Contains("caller.lua:1: in function <caller.lua:1>", message);
        Assert.Equal(0, Hooks.Fired);
        Assert.Equal(false, server.GetGlobal("ok2"));
        Assert.Equal("Failed to call 'Lua callback': argument #-1 is table where string is expected.", server.GetGlobal("message2"));
        Assert.Empty(log.Errors);
        // The delegates belong to a server that is about to be disposed, and the static members
        // would keep them reachable for later tests.
        Hooks.OnEvent = null;
        Hooks.Describe = null;
    }

    [Fact]
    public void AnUnhandledCallbackErrorUnderAScriptCallFailsTheScriptOnce()
    {
        using var log = new LuaLogCapture();
        using var server = LuaTestServer.Create();
        server.DoString("Test.Hooks.OnEvent = function() error('inner boom') end", "hooks.lua");
        var error = server.Fails("Test.Hooks.Fire()");
        Assert.StartsWith("hooks.lua:1: inner boom", error.Message);
        // Splitting on the heading gives one piece more than its occurrences. Two pieces mean one
        // traceback, so the inner one was not repeated when the error left the outer script.
        Assert.Equal(1, error.ToString().Split("stack traceback:").Length - 1);
        Assert.Empty(log.Errors);
        Hooks.OnEvent = null;
    }

    [Fact]
    public void ASyntaxErrorNamesTheChunkAndLine()
    {
        using var server = LuaTestServer.Create();
        var error = Assert.Throws<LuaScriptException>(() => server.DoString("x = 1\nx = = 2", "broken.lua"));
        Assert.StartsWith("broken.lua:2:", error.Message);
    }
}

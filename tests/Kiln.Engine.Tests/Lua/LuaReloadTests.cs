/*
 * Checks what reloading a Lua source does to a server that has already run an earlier version of
 * it. A server is built over a dictionary of sources, runs the old code, and then gets the new
 * text directly through ReloadModule, so the dictionary keeps the old text. Lua globals set before
 * and after the reload show which functions were swapped, which values survived and whether
 * onReload ran.
 */
using System.Text;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaReloadTests
{
    /// <summary>
    /// Items made by C.new find their methods through C.__index, which is C itself, so a function
    /// replaced in this table also reaches items that already exist.
    /// </summary>
    private const string CounterV1 = """
        local C = { count = 0 }
        C.__index = C
        function C.tick() C.count = C.count + 1 return "v1" end
        function C.new() return setmetatable({}, C) end
        function C:name() return "old" end
        return C
        """;

    /// <summary>
    /// Differs from the first version in ways the merge must tell apart: a clashing count, a new
    /// key, changed functions and a hook that counts its own calls from nil.
    /// </summary>
    private const string CounterV2 = """
        local C = { count = 100, added = "new key" }
        C.__index = C
        function C.tick() C.count = C.count + 10 return "v2" end
        function C:name() return "new" end
        function C.onReload() C.reloads = (C.reloads or 0) + 1 end
        return C
        """;

    private static LuaServer Create(Dictionary<string, string> files)
    {
        var server = new LuaServer();
        // A name missing from the dictionary gives null, the loader's answer for "no such source".
        server.Loader = name => files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        return server;
    }

    private static void Reload(LuaServer server, string name, string source) => server.ReloadModule(name, Encoding.UTF8.GetBytes(source));

    [Fact]
    public void AModuleTableIsUpdatedInPlaceFunctionsReplacedStateKeptAndOnReloadCalled()
    {
        using var server = Create(new() { ["Counter.lua"] = CounterV1 });
        // Two ticks leave count at 2, and the item is created before the reload so that it can
        // show whether old instances see the new name().
        server.DoString("C = require('Counter.lua') C.tick() C.tick() item = C.new()");

        Reload(server, "Counter.lua", CounterV2);
        server.DoString("""
            same = C == require('Counter.lua')
            result = C.tick() .. " " .. C.count .. " " .. C.added .. " " .. item:name() .. " " .. C.reloads
            """);

        Assert.Equal(true, server.GetGlobal("same"));
        // The new tick adds to the kept count (2), not to its own initial 100.
        Assert.Equal("v2 12 new key new 1", server.GetGlobal("result"));
    }

    [Fact]
    public void AChunkOfGlobalsGetsItsFunctionsReplacedAndKeepsItsValues()
    {
        using var server = Create(new() { ["Main.lua"] = "score = 1\nfunction bump() score = score + 1 return 'v1' end" });
        server.DoFile("Main.lua");
        server.DoString("bump()");

        // bump() has already raised score to 2. The new chunk's 50 does not replace it, so
        // onReload stores 2 in reloaded and the next bump gives 2 + 5 = 7.
        Reload(server, "Main.lua", "score = 50\nfunction bump() score = score + 5 return 'v2' end\nfunction onReload() reloaded = score end");
        server.DoString("result = bump() .. ' ' .. score .. ' ' .. reloaded");

        Assert.Equal("v2 7 2", server.GetGlobal("result"));
    }

    /// <summary>
    /// The cases fail at successive stages: while parsing, while running the chunk after it has
    /// defined a new tick, and inside onReload.
    /// </summary>
    [Theory]
    [InlineData("local C = {", "Counter.lua:1:")]
    [InlineData("local C = {}\nfunction C.tick() return 'bad' end\nerror('load fails')", "Counter.lua:3: load fails")]
    [InlineData("return { tick = function() return 'bad' end, onReload = function() error('hook fails') end }", "hook fails")]
    public void AFailedReloadThrowsAndTheOldFunctionsKeepRunningUnlessTheHookFailedAfterTheMerge(string source, string message)
    {
        using var server = Create(new() { ["Counter.lua"] = CounterV1 });
        server.DoString("C = require('Counter.lua')");

        var error = Assert.Throws<LuaScriptException>(() => Reload(server, "Counter.lua", source));
        server.DoString("result = C.tick()");

        Assert.Contains(message, error.Message);
        // Only a failing onReload comes after the merge.
        Assert.Equal(message == "hook fails" ? "bad" : "v1", server.GetGlobal("result"));
    }

    [Fact]
    public void OnlyModulesThatRanCountAsRun()
    {
        // B.lua is known to the loader but is not requested, so being loadable must not count as
        // having run. Both require and DoFile do count.
        using var server = Create(new() { ["A.lua"] = "return {}", ["B.lua"] = "return {}", ["Main.lua"] = "" });
        server.DoString("require('A.lua')");
        server.DoFile("Main.lua");

        Assert.Equal((true, false, true), (server.HasRun("A.lua"), server.HasRun("B.lua"), server.HasRun("Main.lua")));
    }
}

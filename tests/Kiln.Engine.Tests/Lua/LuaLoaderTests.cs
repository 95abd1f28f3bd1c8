/*
 * Checks how require, DoFile and CallGlobal use the server's loader. Create builds a server over
 * an in-memory dictionary and records each requested name in asked, so tests can see both what was
 * asked for and how often. A null from the loader means that there is no such module.
 */
using System.Text;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaLoaderTests
{
    private readonly List<string> asked = new();

    /// <summary>
    /// The dictionary lookup is case-sensitive and exact, so a name altered on its way to the
    /// loader would either miss or show up in asked.
    /// </summary>
    private LuaServer Create(Dictionary<string, string> files)
    {
        var server = new LuaServer();
        server.Loader = name =>
        {
            asked.Add(name);
            return files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        };
        return server;
    }

    [Fact]
    public void RequirePassesTheExactNameAndLoadsEachModuleOnce()
    {
        // The module receives its own name through "...". A second run would raise count to 2 and
        // build a different table; the result "ui/Login.lua", 1, true and the single entry in
        // asked show that it was cached.
        using var server = Create(new() { ["ui/Login.lua"] = "count = (count or 0) + 1 return { name = ... }" });
        server.DoString("a = require('ui/Login.lua') b = require('ui/Login.lua') result = a.name .. count .. tostring(a == b)");
        Assert.Equal("ui/Login.lua1true", server.GetGlobal("result"));
        Assert.Equal(["ui/Login.lua"], asked);
    }

    /// <summary>
    /// Dots for slashes, different case and a missing extension must each fail, with the loader
    /// asked once for exactly that name.
    /// </summary>
    [Theory]
    [InlineData("ui.Login")]
    [InlineData("ui/login.lua")]
    [InlineData("ui/Login")]
    public void NamesAreNotRewritten(string name)
    {
        using var server = Create(new() { ["ui/Login.lua"] = "return 1" });
        var error = server.Fails($"require('{name}')");
        Assert.Contains($"no module '{name}' in the loader", error.Message);
        Assert.Equal([name], asked);
    }

    [Fact]
    public void ErrorsInAModuleCiteItsName()
    {
        using var server = Create(new() { ["Main.lua"] = "\nlocal x = \n", ["Run.lua"] = "local t = {}\nt.x.y = 1" });
        var syntax = server.Fails("require('Main.lua')");
        Assert.Contains("Failed to load 'Main.lua': Main.lua:3:", syntax.Message);
        var runtime = Assert.Throws<LuaScriptException>(() => server.DoFile("Run.lua"));
        Assert.StartsWith("Run.lua:2:", runtime.Message);
    }

    [Fact]
    public void AnEmptyFileIsAnEmptyModuleAndGlobalsAreCalledByName()
    {
        using var server = Create(new() { ["Empty.lua"] = "", ["Main.lua"] = "function main() started = true end" });
        server.DoString("empty = require('Empty.lua')");
        // A module that returns nothing is given to the script as true, which is standard require
        // behaviour.
        Assert.Equal(true, server.GetGlobal("empty"));
        server.DoFile("Main.lua");
        Assert.True(server.CallGlobal("main"));
        // A missing global is reported by false rather than by an exception.
        Assert.False(server.CallGlobal("missing"));
        Assert.Equal(true, server.GetGlobal("started"));
    }
}

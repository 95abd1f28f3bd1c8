/*
 * Checks that files compiled ahead by worker threads behave just like their source text. The
 * precompiler matches an entry by array instance and chunk name, so the static Files arrays are
 * given both to it and to the loader. The server takes the bytecode while loading a module, and
 * each entry can be taken once.
 */
using System.Text;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaPrecompilerTests
{
    private static readonly Dictionary<string, byte[]> Files = new()
    {
        ["Mod.lua"] = Encoding.UTF8.GetBytes("local n = 41\nreturn { name = ..., n = n + 1 }"),
        ["Run.lua"] = Encoding.UTF8.GetBytes("local t = {}\nt.x.y = 1"),
        ["Bad.lua"] = Encoding.UTF8.GetBytes("\nlocal x = \n"),
    };

    private static LuaPrecompiler Compiled()
    {
        // Waiting for the workers makes the outcome of TryTake independent of timing.
        var precompiler = LuaPrecompiler.Start([.. Files], workers: 2);
        precompiler.WaitForWorkers();
        return precompiler;
    }

    [Fact]
    public void BytecodeIsHandedOutOnceAndOnlyForTheSameArrayAndName()
    {
        using var precompiler = Compiled();
        var source = Files["Mod.lua"];
        // A wrong name and an equal but separate array are both refused, and neither uses up the
        // entry, since the correct request after them succeeds.
        Assert.False(precompiler.TryTake(source, "@Other.lua", out _));
        Assert.False(precompiler.TryTake((byte[])source.Clone(), "@Mod.lua", out _));
        Assert.True(precompiler.TryTake(source, "@Mod.lua", out var bytecode));
        Assert.Equal("\x1bLua"u8.ToArray(), bytecode[..4]);
        Assert.False(precompiler.TryTake(source, "@Mod.lua", out _));
        // The file has a syntax error, so there is no bytecode to hand out. Loading it falls back
        // to the text, which yields the usual message.
        Assert.False(precompiler.TryTake(Files["Bad.lua"], "@Bad.lua", out _));
    }

    [Fact]
    public void PrecompiledFilesRunAndFailAsTheirText()
    {
        using var server = new LuaServer { Loader = name => Files.GetValueOrDefault(name) };
        using var precompiler = Compiled();
        server.Precompiled = precompiler;
        server.DoString("m = require('Mod.lua') result = m.name .. m.n");
        Assert.Equal("Mod.lua42", server.GetGlobal("result"));
        // The entry is already gone, which shows that require took the bytecode rather than
        // compiling the text again.
        Assert.False(precompiler.TryTake(Files["Mod.lua"], "@Mod.lua", out _));
        var runtime = Assert.Throws<LuaScriptException>(() => server.DoFile("Run.lua"));
        Assert.StartsWith("Run.lua:2:", runtime.Message);
        var syntax = server.Fails("require('Bad.lua')");
        Assert.Contains("Failed to load 'Bad.lua': Bad.lua:3:", syntax.Message);
    }

    [Fact]
    public void ABinaryChunkFromTheLoaderIsRefused()
    {
        using var precompiler = Compiled();
        Assert.True(precompiler.TryTake(Files["Mod.lua"], "@Mod.lua", out var bytecode));
        // The loader returns bytecode as if it were file content. That array is not one the
        // precompiler was given, so it is treated as source, and source must be text.
        using var server = new LuaServer { Loader = name => name == "Mod.lua" ? bytecode : null, Precompiled = precompiler };
        var error = server.Fails("require('Mod.lua')");
        Assert.Contains("binary chunk", error.Message);
    }
}

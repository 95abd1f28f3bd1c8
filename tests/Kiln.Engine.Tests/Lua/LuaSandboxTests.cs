/*
 * Checks which standard Lua functions a plain server offers to scripts and which it withholds,
 * plus how it treats binary chunks and print. A test evaluates a Lua snippet on a new server, then
 * reads the outcome from a global or from the captured log.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps their log
/// output out of this capture.
/// </summary>
[Collection("LuaLog")]
public sealed class LuaSandboxTests
{
    [Theory]
    [InlineData("io")]
    [InlineData("os.execute")]
    [InlineData("os.exit")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.getenv")]
    [InlineData("os.tmpname")]
    [InlineData("package.loadlib")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("package.loaded.io")]
    public void ProcessAndFileFunctionsAreAbsent(string name)
    {
        using var server = new LuaServer();
        // The name is pasted in as a Lua expression, so package.loaded.io also checks the way
        // round the missing global.
        server.DoString($"result = {name} == nil");
        Assert.Equal(true, server.GetGlobal("result"));
    }

    [Theory]
    [InlineData("os.time() > 0 and os.clock() >= 0 and type(os.date()) == 'string' and os.difftime(2, 1) == 1")]
    [InlineData("unpack({ 1, 2 }) == 1 and table.getn({ 1, 2, 3 }) == 3 and math.pow(2, 10) == 1024")]
    [InlineData("loadstring('return 5')() == 5 and string.gfind == string.gmatch and math.log10(100) == 2")]
    [InlineData("#package.searchers == 2")]
    public void KeptAndAliasedFunctionsWork(string condition)
    {
        using var server = new LuaServer();
        server.DoString($"result = {condition}");
        Assert.Equal(true, server.GetGlobal("result"));
    }

    [Fact]
    public void BinaryChunksAreRefused()
    {
        using var server = new LuaServer();
        // The doubled backslashes leave the escapes to Lua, which builds a string starting with
        // ESC and "Lua", the mark of a precompiled chunk. load reports failure as nil plus a
        // message and does not raise.
        server.DoString("f, message = load('\\27Lua\\84\\0')");
        Assert.Null(server.GetGlobal("f"));
        Assert.Contains("attempt to load a binary chunk", (string)server.GetGlobal("message")!);
    }

    [Fact]
    public void PrintWritesOneInformationLineOfTabJoinedValues()
    {
        using var log = new LuaLogCapture();
        using var server = new LuaServer();
        server.DoString("print('a', 1, nil, true, 2.5, setmetatable({}, { __tostring = function() return 'T' end }))");
        Assert.Equal(["a\t1\tnil\ttrue\t2.5\tT"], log.Infos);
    }
}

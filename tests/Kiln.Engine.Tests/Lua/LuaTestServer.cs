using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

/// <summary>A server with the test fixtures registered.</summary>
internal static class LuaTestServer
{
    public static LuaServer Create(bool luaTrampoline = false)
    {
        var server = new LuaServer(luaTrampoline);
        server.Init([Kiln.Engine.Tests.LuaBindings.Module], null);
        for (int i = 0; i < 100 && !server.IsReady; i++)
            server.Tick();
        return server;
    }

    /// <summary>The error of running the code, which must fail.</summary>
    public static LuaScriptException Fails(this LuaServer server, string code) =>
        Assert.Throws<LuaScriptException>(() => server.DoString(code, "test"));
}

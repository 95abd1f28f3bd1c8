/*
 * Ticks a new server until its generated bindings are registered, so callers can run scripts at
 * once.
 */
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

internal static class LuaBenchServer
{
    public static LuaServer Create()
    {
        var server = new LuaServer();
        server.Init([Kiln.Bench.LuaBindings.Module], null);
        while (!server.IsReady)
            server.Tick();
        return server;
    }
}

using Kiln.Engine.Lua;

namespace Kiln.Bench.Present;

/// <summary>A Lua server with the framework's script API registered, as the script host makes it.</summary>
internal static class FrameworkLua
{
    public static LuaServer Create(string code)
    {
        var server = new LuaServer();
        server.Init(Kiln.Lua.ScriptApi.Modules, null);
        while (!server.IsReady)
            server.Tick();
        server.DoString(code);
        return server;
    }
}

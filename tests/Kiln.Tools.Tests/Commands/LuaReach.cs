using Kiln.Engine.Lua;

namespace Kiln.Tools.Tests.Commands;

/// <summary>
/// Lists what scripts reach in a VM after registration, read from the Lua tables themselves: the functions of each
/// class table, the static and instance getters and setters held by the index functions, creation through
/// __call, enumeration values. One entry per line: "Class static method Name", "Class get Name", "Class new"...
/// </summary>
internal static class LuaReach
{
    public static SortedSet<string> Of(LuaServer server)
    {
        nint L = server.State;
        var reach = new SortedSet<string>(StringComparer.Ordinal);
        int top = LuaNative.lua_gettop(L);
        PushPath(L, LuaBytes.TableName);
        Functions(L, LuaBytes.TableName + " static method ", reach);
        LuaNative.lua_settop(L, top);
        foreach (var binding in server.RegisteredClasses)
        {
            PushPath(L, binding.Name);
            int table = LuaNative.lua_gettop(L);
            if (binding.Kind == LuaClassKind.Enum)
            {
                Entries(L, table, (key, type) =>
                {
                    if (type == LuaNative.TypeNumber)
                        reach.Add($"{binding.Name} enum {key}={LuaMarshal.ToInt64(L, -1)}");
                });
                LuaNative.lua_settop(L, top);
                continue;
            }
            Functions(L, binding.Name + " static method ", reach);
            LuaNative.lua_getmetatable(L, table);
            Accessors(L, binding.Name + " static ", reach);
            LuaUtf8.GetField(L, -1, "__call");
            if (LuaNative.lua_type(L, -1) == LuaNative.TypeFunction)
                reach.Add(binding.Name + " new");
            LuaNative.lua_settop(L, top);
            if (binding.Kind == LuaClassKind.Value)
                server.PushValueMetatable(L, binding.ValueKind, binding.Type);
            else
                server.PushObjectMetatable(L, binding.Type);
            Accessors(L, binding.Name + " ", reach);
            LuaNative.lua_settop(L, top);
        }
        return reach;
    }

    private static void PushPath(nint L, string path)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        foreach (string part in path.Split('.'))
        {
            LuaUtf8.GetField(L, -1, part);
            LuaNative.lua_rotate(L, -2, 1);
            LuaNative.lua_settop(L, -2);
        }
    }

    private static void Functions(nint L, string prefix, SortedSet<string> reach) =>
        Entries(L, LuaNative.lua_gettop(L), (key, type) =>
        {
            if (type == LuaNative.TypeFunction)
                reach.Add(prefix + key);
        });

    /// <summary>The members behind a metatable's __index and __newindex (their first upvalue).</summary>
    private static void Accessors(nint L, string prefix, SortedSet<string> reach)
    {
        int metatable = LuaNative.lua_gettop(L);
        foreach (var (field, verb) in new[] { ("__index", "get "), ("__newindex", "set ") })
        {
            LuaUtf8.GetField(L, metatable, field);
            if (!PushTableUpvalue(L, LuaNative.lua_gettop(L), 3))
                throw new InvalidOperationException($"Failed to read '{prefix}{field}': the function holds no members table.");
            Entries(L, LuaNative.lua_gettop(L), (key, type) =>
            {
                if (type == LuaNative.TypeLightUserdata)
                    reach.Add(prefix + verb + key);
                else if (type == LuaNative.TypeFunction && verb == "get ")
                    reach.Add(prefix + "method " + key);
            });
            LuaNative.lua_settop(L, metatable);
        }
    }

    /// <summary>
    /// Pushes the first table among a function's upvalues, looking through wrapping functions (how native
    /// functions are pushed is the server's business): the members table of an index function.
    /// </summary>
    private static bool PushTableUpvalue(nint L, int function, int depth)
    {
        for (int n = 1; depth > 0 && LuaNative.lua_getupvalue(L, function, n) != 0; n++)
        {
            int type = LuaNative.lua_type(L, -1);
            if (type == LuaNative.TypeTable || type == LuaNative.TypeFunction && PushTableUpvalue(L, LuaNative.lua_gettop(L), depth - 1))
                return true;
            LuaNative.lua_settop(L, -2);
        }
        return false;
    }

    private static void Entries(nint L, int table, Action<string, int> visit)
    {
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, table) != 0)
        {
            if (LuaNative.lua_type(L, -2) == LuaNative.TypeString)
                visit(LuaUtf8.Read(L, -2)!, LuaNative.lua_type(L, -1));
            LuaNative.lua_settop(L, -2);
        }
    }
}

using System.Text;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    // Runs a new version of a module in place of the old one. The chunk runs in an environment of its own over the
    // globals, so its global assignments are seen before they land: functions replace the old ones, other values
    // only fill names that are unset (the running game's state stays). A module table it returns updates the
    // loaded one the same way, and the new table then forwards to the old one, so the new functions, which name it,
    // read and write the kept state. Then the module's (or the chunk's global) onReload runs. Any error before the
    // merge leaves the old code as it was. State held in the chunk's locals starts afresh.
    private const string ReloadSource = """
        local load, next, type, rawget, rawset, setmetatable, pcall, error = load, next, type, rawget, rawset, setmetatable, pcall, error
        local loaded, G = package.loaded, _G
        return function(name, source)
            local env = setmetatable({}, { __index = G })
            local chunk, problem = load(source, "@" .. name, "t", env)
            if not chunk then return problem end
            local result = chunk()
            local onReload = rawget(env, "onReload")
            for key, value in next, env do
                if type(value) == "function" or rawget(G, key) == nil then rawset(G, key, value) end
            end
            for key in next, env do rawset(env, key, nil) end
            -- Later global reads and writes of the new functions reach the globals themselves.
            setmetatable(env, { __index = G, __newindex = G })
            local old = loaded[name]
            if type(old) == "table" and type(result) == "table" then
                if old ~= result then
                    for key, value in next, result do
                        if type(value) == "function" or rawget(old, key) == nil then rawset(old, key, value) end
                    end
                    -- The new functions name the new table (a local of the chunk): it now stands for the old one.
                    for key in next, result do rawset(result, key, nil) end
                    pcall(setmetatable, result, { __index = old, __newindex = old })
                end
                if type(rawget(old, "onReload")) == "function" then onReload = rawget(old, "onReload") end
            elseif result ~= nil and old ~= nil then
                loaded[name] = result
            end
            if type(onReload) == "function" then onReload() end
        end
        """;

    private readonly HashSet<string> ranFiles = new(StringComparer.Ordinal);
    private int reloadRef;

    /// <summary>Whether a module of that name has run: loaded through <c>require</c> or run by <see cref="DoFile"/>.</summary>
    public bool HasRun(string name)
    {
        ThrowIfDisposed();
        if (ranFiles.Contains(name))
            return true;
        LuaUtf8.GetField(State, LuaNative.RegistryIndex, "_LOADED");
        LuaUtf8.GetField(State, -1, name);
        bool loaded = LuaNative.lua_type(State, -1) != LuaNative.TypeNil;
        LuaNative.lua_pop(State, 2);
        return loaded;
    }

    /// <summary>
    /// Runs new source of a module that has run, updating it in place (see the reload chunk above); a syntax or
    /// run-time error throws <see cref="LuaScriptException"/> and leaves the old module as it was.
    /// </summary>
    public void ReloadModule(string name, byte[] source)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(source);
        int top = LuaNative.lua_gettop(State);
        try
        {
            if (reloadRef == 0)
            {
                LoadChunk(State, Encoding.UTF8.GetBytes(ReloadSource), "=reload");
                Call(State, 0, 1);
                reloadRef = LuaNative.luaL_ref(State, LuaNative.RegistryIndex);
            }
            LuaNative.lua_rawgeti(State, LuaNative.RegistryIndex, reloadRef);
            LuaUtf8.Push(State, name);
            fixed (byte* p = source)
                LuaNative.lua_pushlstring(State, p, (nuint)source.Length);
            Call(State, 2, 1);
            // A chunk that does not compile comes back as its message: it has no traceback of its own.
            if (LuaNative.lua_type(State, -1) == LuaNative.TypeString)
                throw new LuaScriptException(LuaUtf8.Read(State, -1) ?? "syntax error", "");
        }
        finally
        {
            LuaNative.lua_settop(State, top);
        }
    }
}

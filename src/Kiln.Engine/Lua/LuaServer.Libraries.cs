/*
 * Opens the standard Lua libraries in the main state, then runs a Lua chunk that removes or
 * replaces parts of them and adds names from Lua 5.1. The chunk receives two managed functions as
 * arguments. Its new print joins the converted arguments with tabs and passes one string to Print,
 * which writes it to LuaLog, while Searcher takes the second place in package.searchers so that
 * require asks the loader.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    // Scripts may come from a downloaded bundle: nothing reaches processes, files, upvalues or bytecode, and only
    // text chunks load.
    private const string SandboxSource = """
        local kiln_print, kiln_searcher = ...
        io = nil
        package.loaded.io = nil
        for _, name in ipairs({ "execute", "exit", "remove", "rename", "getenv", "tmpname" }) do os[name] = nil end
        package.loadlib = nil
        package.cpath = ""
        package.path = ""
        dofile = nil
        loadfile = nil
        package.searchers = { package.searchers[1], kiln_searcher }
        -- Nothing reaches upvalues, registry or bytecode: debug keeps its traceback only.
        debug = { traceback = debug.traceback }
        package.loaded.debug = debug
        string.dump = nil
        local load = load
        _G.load = function(chunk, name, mode, env)
            if env == nil then return load(chunk, name, "t") end
            return load(chunk, name, "t", env)
        end
        local tostring, select, concat = tostring, select, table.concat
        print = function(...)
            local n, parts = select("#", ...), { ... }
            for i = 1, n do parts[i] = tostring(parts[i]) end
            kiln_print(concat(parts, "\t", 1, n))
        end

        -- Names scripts written for Lua 5.1 use.
        unpack = table.unpack
        loadstring = function(source, name) return _G.load(source, name) end
        table.getn = function(t) return #t end
        table.maxn = table.maxn or function(t)
            local n = 0
            for k in pairs(t) do if type(k) == "number" and k > n then n = k end end
            return n
        end
        math.pow = math.pow or function(x, y) return x ^ y end
        math.log10 = math.log10 or function(x) return math.log(x, 10) end
        math.atan2 = math.atan2 or math.atan
        math.mod = math.mod or math.fmod
        string.gfind = string.gfind or string.gmatch
        """;

    /// <summary>
    /// The order matters: the trampoline wrapper fetches the error function that luaL_openlibs
    /// provides, PushFunction needs that wrapper when the trampoline is not native, and Call needs
    /// the message handler's registry reference.
    /// </summary>
    private void OpenLibraries()
    {
        LuaNative.luaL_openlibs(State);
        CreateTrampolineWrapper();
        CreateMessageHandler();
        LoadChunk(State, Encoding.UTF8.GetBytes(SandboxSource), "=sandbox");
        // The push order must match the chunk's first line: Print arrives as kiln_print, Searcher
        // as kiln_searcher.
        PushFunction(State, Address(&Print));
        PushFunction(State, Address(&Searcher));
        Call(State, 2, 0);
    }

    /// <summary>The end of print: writes the line it was given (arguments already joined by tabs).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Print(nint L)
    {
        // An exception must not leave an unmanaged callback, as that would end the process; it
        // becomes a Lua error instead.
        try
        {
            LuaLog.Info(LuaUtf8.Read(L, 1) ?? "");
            return 0;
        }
        catch (Exception e)
        {
            return From(L).RaiseFromManaged(L, e.Message);
        }
    }
}


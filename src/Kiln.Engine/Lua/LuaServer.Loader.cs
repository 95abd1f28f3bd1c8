using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    /// <summary>
    /// Gives the bytes of a module, called with the name exactly as passed to <c>require</c> (or to
    /// <see cref="DoFile"/>); null when there is no such module. The chunk is named after it.
    /// </summary>
    public Func<string, byte[]?>? Loader { get; set; }

    /// <summary>Bytecode compiled ahead on worker threads for the loader's files; null to compile every file here.</summary>
    public LuaPrecompiler? Precompiled { get; set; }

    private byte[]? LoadFileBytes(string name)
    {
        byte[]? bytes = Loader?.Invoke(name);
        if (bytes == null)
            throw new LuaScriptException($"Failed to load '{name}': the loader has no such file.", "");
        return bytes;
    }

    /// <summary>The searcher that replaces the file searchers of package.searchers.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Searcher(nint L)
    {
        try
        {
            var server = From(L);
            string name = LuaUtf8.Read(L, 1) ?? "";
            byte[]? bytes = server.Loader?.Invoke(name);
            if (bytes == null)
            {
                LuaUtf8.Push(L, $"no module '{name}' in the loader");
                return 1;
            }
            try
            {
                server.LoadChunk(L, bytes, "@" + name);
            }
            catch (LuaScriptException e)
            {
                return server.RaiseFromManaged(L, $"Failed to load '{name}': {e.Message}");
            }
            LuaUtf8.Push(L, name);
            return 2;
        }
        catch (Exception e)
        {
            return From(L).RaiseFromManaged(L, e.Message);
        }
    }
}

namespace Kiln.Engine.Lua;

/// <summary>
/// A Lua value held by C# through a registry reference. Disposing releases it at once; a finalised reference
/// is queued and released on the main thread at the server's next tick.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int reference;

    protected LuaReference(LuaServer server, int reference)
    {
        Server = server;
        this.reference = reference;
    }

    ~LuaReference()
    {
        if (reference > 0)
            Server.ReleaseLater(reference);
    }

    public LuaServer Server { get; }

    public bool IsDisposed => reference <= 0;

    internal void Push(nint L)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
    }

    /// <summary>Makes this reference hold the value on top of the stack instead of its own (popped).</summary>
    public void Replace(nint L)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        LuaNative.lua_rawseti(L, LuaNative.RegistryIndex, reference);
    }

    public void Dispose()
    {
        int released = reference;
        reference = 0;
        if (released > 0 && !Server.IsClosed)
            LuaNative.luaL_unref(Server.State, LuaNative.RegistryIndex, released);
        GC.SuppressFinalize(this);
    }
}

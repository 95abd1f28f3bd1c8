using Kiln.Engine.Lua;

namespace Kiln.Net;

/// <summary>
/// A Lua function listening to an event without arguments. Its Lua error is thrown to the code that raised
/// the event, so that the error is reported with what was being delivered.
/// </summary>
internal sealed class ScriptListener(LuaFunction function)
{
    public LuaFunction Function { get; } = function;

    public void Invoke()
    {
        if (!Function.IsDisposed)
        {
            Function.Call();
        }
    }

    /// <summary>Whether <paramref name="other"/> is the same Lua function.</summary>
    public bool Is(LuaFunction other)
    {
        if (Function.IsDisposed || other.IsDisposed || !ReferenceEquals(Function.Server, other.Server))
        {
            return false;
        }

        var L = Function.Server.State;
        LuaMarshal.PushFunction(L, Function);
        LuaMarshal.PushFunction(L, other);
        var same = LuaNative.lua_rawequal(L, -1, -2) != 0;
        LuaNative.lua_pop(L, 2);
        return same;
    }
}

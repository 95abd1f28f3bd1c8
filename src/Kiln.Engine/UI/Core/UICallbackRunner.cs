using Kiln.Engine.Lua;
using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

/// <summary>Runs one listener; an exception is logged so that the other listeners still run, except a Lua error bound for a Lua caller.</summary>
internal static class UICallbackRunner
{
    public static void Run(Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception exception) when (!LuaScriptException.IsForLuaCaller(exception))
        {
            Log.Exception(exception);
        }
    }

    public static void Run<T>(Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception exception) when (!LuaScriptException.IsForLuaCaller(exception))
        {
            Log.Exception(exception);
        }
    }
}

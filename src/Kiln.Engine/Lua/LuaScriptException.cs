namespace Kiln.Engine.Lua;

/// <summary>A Lua error seen by C#: the error message and the Lua traceback where it was raised.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string traceback) : base(message)
    {
        LuaTraceback = traceback;
    }

    /// <summary>The "stack traceback:" text with chunk names and lines.</summary>
    public string LuaTraceback { get; }

    public override string ToString() => Message + "\n" + LuaTraceback;
}

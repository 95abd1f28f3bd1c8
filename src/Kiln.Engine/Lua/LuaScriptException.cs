namespace Kiln.Engine.Lua;

/// <summary>A Lua error seen by C#: the error message and the Lua traceback where it was raised.</summary>
public sealed class LuaScriptException : Exception
{
    private const string TracebackStart = "stack traceback:";

    public LuaScriptException(string message, string traceback) : base(message)
    {
        LuaTraceback = traceback;
    }

    /// <summary>The "stack traceback:" text with chunk names and lines.</summary>
    public string LuaTraceback { get; }

    /// <summary>
    /// Raised by a Lua callback that the framework ran for a Lua caller: it ends the delivery in progress and the
    /// wrapper that the caller called raises it again in Lua. Code that logs and goes on lets it pass.
    /// </summary>
    internal bool ForLuaCaller { get; init; }

    /// <summary>Whether an exception must travel on to a Lua caller instead of being logged where it is caught.</summary>
    public static bool IsForLuaCaller(Exception exception) => exception is LuaScriptException { ForLuaCaller: true };

    /// <summary>The message with the traceback once: an error raised again keeps the traceback of where it began.</summary>
    public string MessageWithTraceback =>
        LuaTraceback.Length == 0 || Message.Contains(TracebackStart, StringComparison.Ordinal)
            ? Message
            : Message + "\n" + LuaTraceback;

    public override string ToString() => MessageWithTraceback;
}

namespace Kiln.Engine.Lua;

/// <summary>An uncaught script error: its message and the Lua traceback (chunk:line) where it was raised.</summary>
public readonly record struct ScriptError(string Message, string Traceback)
{
    /// <summary>The text written to the log: the message, then the traceback when there is one.</summary>
    public string Text => Traceback.Length == 0 || Message.Contains("stack traceback:", StringComparison.Ordinal)
        ? Message
        : Message + "\n" + Traceback;
}

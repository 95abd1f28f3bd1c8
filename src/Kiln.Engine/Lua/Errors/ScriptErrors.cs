using Kiln.Engine.Platform;

namespace Kiln.Engine.Lua;

/// <summary>
/// Script errors that reached no Lua caller: raised in the main script, a callback, a coroutine or a reload. Each
/// is logged with its traceback and handed to <see cref="Raised"/> (the player's error screen). A test that raises
/// one on purpose announces it with <see cref="Expect"/>: it is still logged, but neither counted nor shown.
/// </summary>
public static class ScriptErrors
{
    private static readonly List<string> Expected = [];

    /// <summary>Uncaught errors since the world started, the expected ones left out.</summary>
    public static int count { get; private set; }

    /// <summary>Each uncaught error that was not expected, on the main thread, after it was logged.</summary>
    public static event Action<ScriptError>? Raised;

    /// <summary>The next uncaught error whose text holds <paramref name="text"/> is raised on purpose.</summary>
    public static void Expect(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        Expected.Add(text);
    }

    /// <summary>Logs an uncaught error and, unless it was expected, counts it and tells the subscribers.</summary>
    public static void Report(ScriptError error)
    {
        var text = error.Text;
        LuaLog.Error(text);
        var index = Expected.FindIndex(part => text.Contains(part, StringComparison.Ordinal));
        if (index >= 0)
        {
            Expected.RemoveAt(index);
            return;
        }
        count++;
        try
        {
            Raised?.Invoke(error);
        }
        catch (Exception failure)
        {
            // A failing screen must not turn a reported error into a new one for the script's caller.
            Log.Exception(failure);
        }
    }

    /// <summary><see cref="Report(ScriptError)"/> of a Lua error.</summary>
    public static void Report(LuaScriptException error) => Report(new ScriptError(error.Message, error.LuaTraceback));

    /// <summary>Forgets the count, the expected errors and the subscribers (a world ended).</summary>
    internal static void Reset()
    {
        count = 0;
        Expected.Clear();
        Raised = null;
    }
}

/*
 * Listens to the engine log between Begin and End and passes error and exception reports to
 * onError, dropping repeats by a table of hashes. Begin empties that table, so a report from an
 * earlier session can be passed on again.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Base;

/// <summary>Hands each distinct error or exception of the engine log, once, to a script callback.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class LogCache
{
    [LuaMember]
    public static int max = 100;
    [LuaMember]
    public static Action<string>? onError;
    public static readonly Dictionary<string, string> logCache = new();

    [LuaMember]
    public static void Begin()
    {
        logCache.Clear();
        // Removing first keeps a single subscription when Begin is called twice.
        Log.MessageReceived -= OnLog;
        Log.MessageReceived += OnLog;
    }

    [LuaMember]
    public static void End() => Log.MessageReceived -= OnLog;

    private static void OnLog(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Error && type != LogType.Exception)
            return;
        if (logCache.Count > max)
            return;
        var report = (type == LogType.Error ? "Error" : "Exception") + " " + message + ":" + stackTrace;
        var key = StringUtil.GetMD5HashCode(report);
        // The key is stored even while onError is null, so a repeat of that report is not handed
        // over later.
        if (!logCache.TryAdd(key, ""))
            return;
        onError?.Invoke(report);
    }
}

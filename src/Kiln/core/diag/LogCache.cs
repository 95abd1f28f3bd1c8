using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Base;

/// <summary>Hands each distinct error or exception of the engine log, once, to a script callback.</summary>
public class LogCache
{
    public static int max = 100;
    public static Action<string>? onError;
    public static readonly Dictionary<string, string> logCache = new();

    public static void Begin()
    {
        logCache.Clear();
        Log.MessageReceived -= OnLog;
        Log.MessageReceived += OnLog;
    }

    public static void End() => Log.MessageReceived -= OnLog;

    private static void OnLog(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Error && type != LogType.Exception)
            return;
        if (logCache.Count > max)
            return;
        var report = (type == LogType.Error ? "Error" : "Exception") + " " + message + ":" + stackTrace;
        var key = StringUtil.GetMD5HashCode(report);
        if (!logCache.TryAdd(key, ""))
            return;
        onError?.Invoke(report);
    }
}

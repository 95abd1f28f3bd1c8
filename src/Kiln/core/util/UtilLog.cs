namespace Kiln.Util;

/// <summary>The one place where the utilities and the event dispatcher write log lines: the engine log.</summary>
internal static class UtilLog
{
    internal static Action<string> ErrorWriter { get; set; } = line => Engine.Platform.Log.Error(line);

    internal static Action<string> InfoWriter { get; set; } = line => Engine.Platform.Log.Info(line);

    internal static void Error(string line) => ErrorWriter(line);

    internal static void Info(string line) => InfoWriter(line);
}

namespace Kiln.Net;

/// <summary>The network classes' log lines, written to the engine log; safe from the receive and completion threads.</summary>
internal static class NetLog
{
    public static void Info(string line) => Engine.Platform.Log.Info(line);

    public static void Error(string line) => Engine.Platform.Log.Error(line);
}

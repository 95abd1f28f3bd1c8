using Kiln.Engine.Platform;

namespace Kiln.Engine.Lua;

/// <summary>Where the binding layer writes its lines: the engine log, unless a test points them elsewhere.</summary>
internal static class LuaLog
{
    public static Action<string> ErrorSink { get; set; } = line => Log.Error(line);

    public static Action<string> InfoSink { get; set; } = line => Log.Info(line);

    public static void Error(string line) => ErrorSink(line);

    public static void Info(string line) => InfoSink(line);
}

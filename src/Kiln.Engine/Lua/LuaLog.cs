namespace Kiln.Engine.Lua;

/// <summary>Where the binding layer writes its lines; pointed at the engine log in one place.</summary>
internal static class LuaLog
{
    public static Action<string> ErrorSink { get; set; } = line => Console.Error.WriteLine(line);

    public static Action<string> InfoSink { get; set; } = line => Console.Out.WriteLine(line);

    public static void Error(string line) => ErrorSink(line);

    public static void Info(string line) => InfoSink(line);
}

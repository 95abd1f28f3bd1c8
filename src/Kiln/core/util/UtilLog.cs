namespace Kiln.Util;

/// <summary>
/// The one place where the utilities and the event dispatcher write log lines. It writes to the
/// console until the engine log exists; point <see cref="ErrorWriter"/> and <see cref="InfoWriter"/>
/// at it then.
/// </summary>
internal static class UtilLog
{
    internal static Action<string> ErrorWriter { get; set; } = line => Console.Error.WriteLine(line);

    internal static Action<string> InfoWriter { get; set; } = line => Console.Out.WriteLine(line);

    internal static void Error(string line) => ErrorWriter(line);

    internal static void Info(string line) => InfoWriter(line);
}

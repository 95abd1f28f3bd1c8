using System.Diagnostics;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>
/// The engine log stream. Every line goes to stdout at once; subscribers of <see cref="MessageReceived"/> get
/// main-thread lines at once and lines of other threads through the main-thread queue.
/// </summary>
public static class Log
{
    private static readonly object OutputLock = new();
    [ThreadStatic]
    private static bool delivering;

    /// <summary>Lines of the log with message, stack trace and kind. A throwing subscriber is reported on stdout and skipped.</summary>
    public static event LogCallback MessageReceived
    {
        add
        {
            lock (OutputLock)
            {
                S.Subscribers = [.. S.Subscribers, value];
            }
        }
        remove
        {
            lock (OutputLock)
            {
                var index = Array.LastIndexOf(S.Subscribers, value);
                if (index >= 0)
                {
                    var list = new List<LogCallback>(S.Subscribers);
                    list.RemoveAt(index);
                    S.Subscribers = [.. list];
                }
            }
        }
    }

    /// <summary>Whether stdout gets ANSI colours; none means: when stdout is a terminal or KILN_COLOR=1.</summary>
    internal static bool? ColorOverride { get; set; }

    /// <summary>Where lines are written; none means the process stdout.</summary>
    internal static TextWriter? OutputOverride { get; set; }

    public static void Info(object? message) => Write(LogType.Info, ToText(message), string.Empty);

    public static void Warning(object? message) => Write(LogType.Warning, ToText(message), string.Empty);

    public static void Error(object? message) => Write(LogType.Error, ToText(message), CaptureStackTrace());

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? CaptureStackTrace());
    }

    /// <summary>Writes an assert line when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition)
        {
            Write(LogType.Assert, message is null ? "Assertion failed" : ToText(message), CaptureStackTrace());
        }
    }

    private static void Write(LogType type, string message, string stackTrace)
    {
        WriteToStdout(type, message, stackTrace);
        if (MainThreadQueue.IsMainThread)
        {
            Deliver(message, stackTrace, type);
        }
        else
        {
            MainThreadQueue.Post(() => Deliver(message, stackTrace, type));
        }
    }

    private static void WriteToStdout(LogType type, string message, string stackTrace)
    {
        lock (OutputLock)
        {
            var output = OutputOverride ?? Console.Out;
            var ansi = ColorOverride ?? EngineEnvironment.Color ?? !Console.IsOutputRedirected;
            output.WriteLine(LogConsoleFormatter.Format(message, ansi));
            if (type == LogType.Exception && stackTrace.Length > 0)
            {
                output.WriteLine(stackTrace);
            }
            output.Flush();
        }
    }

    private static void Deliver(string message, string stackTrace, LogType type)
    {
        // Lines a subscriber writes while it handles a line reach stdout only, so a subscriber cannot recurse.
        if (delivering)
        {
            return;
        }
        var current = S.Subscribers;
        if (current.Length == 0)
        {
            return;
        }
        delivering = true;
        try
        {
            foreach (var subscriber in current)
            {
                try
                {
                    subscriber(message, stackTrace, type);
                }
                catch (Exception failure)
                {
                    WriteToStdout(LogType.Exception,
                        $"Failed to deliver a log line to '{subscriber.Method.Name}': {failure.Message}.", failure.StackTrace ?? string.Empty);
                }
            }
        }
        finally
        {
            delivering = false;
        }
    }

    private static LogListeners S => EngineServices.Current.Log;

    private static string ToText(object? message) => message?.ToString() ?? "Null";

    private static string CaptureStackTrace() => new StackTrace(2, true).ToString();
}

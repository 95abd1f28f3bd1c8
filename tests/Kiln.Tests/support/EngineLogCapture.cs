using Kiln.Engine.Platform;

namespace Kiln.Tests.Support;

/// <summary>
/// Collects the engine log lines written while it is alive: main-thread lines at once, lines of other threads
/// at once too when no engine world runs (else through the main-thread queue).
/// </summary>
public sealed class EngineLogCapture : IDisposable
{
    private readonly List<(string Message, string StackTrace, LogType Type)> lines = [];

    public EngineLogCapture() => Log.MessageReceived += OnLog;

    public List<(string Message, string StackTrace, LogType Type)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public IEnumerable<string> Messages(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Message);

    /// <summary>The messages of every kind that start with <paramref name="start"/>.</summary>
    public List<string> Matching(string start) =>
        Lines.Where(l => l.Message.StartsWith(start, StringComparison.Ordinal)).Select(l => l.Message).ToList();

    public void Dispose() => Log.MessageReceived -= OnLog;

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (lines)
        {
            lines.Add((message, stackTrace, type));
        }
    }
}

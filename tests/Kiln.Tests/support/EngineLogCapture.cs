using Kiln.Engine.Platform;

namespace Kiln.Tests.Support;

/// <summary>Collects the engine log lines written on the main thread while it is alive.</summary>
public sealed class EngineLogCapture : IDisposable
{
    public List<(string Message, string StackTrace, LogType Type)> Lines { get; } = [];

    public EngineLogCapture() => Log.MessageReceived += OnLog;

    public IEnumerable<string> Messages(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Message);

    public void Dispose() => Log.MessageReceived -= OnLog;

    private void OnLog(string message, string stackTrace, LogType type) => Lines.Add((message, stackTrace, type));
}

using Kiln.Engine.Platform;

namespace Kiln.Tests.Net.Tcp;

/// <summary>
/// Collects the engine log lines written while it is alive. With no engine world running, lines of every
/// thread reach it at once.
/// </summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<string> lines = [];

    public LogLines() => Log.MessageReceived += Add;

    public List<string> Matching(string start)
    {
        lock (lines)
        {
            return lines.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
        }
    }

    public void Dispose() => Log.MessageReceived -= Add;

    private void Add(string message, string stackTrace, LogType type)
    {
        lock (lines)
        {
            lines.Add(message);
        }
    }
}

using Kiln.Net;

namespace Kiln.Tests.Net.Tcp;

/// <summary>Collects the network log lines written while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<string> lines = [];

    public LogLines() => NetLog.Lines += Add;

    public List<string> Matching(string start)
    {
        lock (lines)
        {
            return lines.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
        }
    }

    public void Dispose() => NetLog.Lines -= Add;

    private void Add(NetLogKind kind, string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}

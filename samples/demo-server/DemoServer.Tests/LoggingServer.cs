/*
 * Runs a server and records its log, so that tests can inspect lines, await one or wait for a peer
 * state. The server calls Add for each line, which stores it and completes the waiters it
 * satisfies. The lock on the line list guards the waiters too: LineAsync searches and registers
 * under one lock, so no line can slip in between. Peer states have no such signal and are polled.
 */
namespace DemoServer.Tests;

/// <summary>A started server on a free port whose log lines a test can read and wait for.</summary>
public sealed class LoggingServer : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly List<string> lines = [];
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Found)> waiters = [];

    public LoggingServer(ServerSettings? settings = null, TimeProvider? clock = null)
    {
        Server = new GameServer(0, Add, settings, clock);
        Server.Start();
    }

    public GameServer Server { get; }

    public int Port => Server.Port;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // Returns a copy, so a test can enumerate it while the server goes on logging.
                return [.. lines];
            }
        }
    }

    /// <summary>The first line, logged so far or later, that <paramref name="match"/> accepts.</summary>
    public async Task<string> LineAsync(Func<string, bool> match, string what)
    {
        // Add completes this source while it holds the lock; asynchronous continuations keep the
        // awaiting test from running inside it.
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (lines)
        {
            if (lines.FirstOrDefault(match) is { } line)
            {
                return line;
            }

            waiters.Add((match, found));
        }

        try
        {
            return await found.Task.WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"Failed to see '{what}' in the log: it holds {string.Join(" | ", Lines)}.");
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds for the server's peers.</summary>
    public async Task<IReadOnlyList<PeerStats>> PeersWhenAsync(Func<IReadOnlyList<PeerStats>, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var peers = Server.Peers;
            if (condition(peers))
            {
                return peers;
            }

            // Checked after the condition, so the condition is tried at least once and a state
            // reached late still counts.
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"Failed to see '{what}': the peers are {string.Join(", ", peers)}.");
            }

            await Task.Delay(5);
        }
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();

    private void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            // ToList finishes the search before the loop removes entries from the list being
            // searched.
            foreach (var waiter in waiters.Where(waiter => waiter.Match(line)).ToList())
            {
                waiters.Remove(waiter);
                waiter.Found.TrySetResult(line);
            }
        }
    }
}

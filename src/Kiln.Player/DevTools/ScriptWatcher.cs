using System.Collections.Concurrent;
using Kiln.Engine.Platform;

namespace Kiln.Player.DevTools;

/// <summary>
/// Watches a game's script folder for saved "*.lua" files. A background thread compares each file's time and
/// size with what it saw before, woken at once by a file-system watcher and at least every half second without
/// one (the poll also catches what the watcher misses); changed files are read there and taken on the main
/// thread by <see cref="Drain"/>, in the order they were seen.
/// </summary>
public sealed class ScriptWatcher : IDisposable
{
    public const string Pattern = "*.lua";
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(500);

    // After a notice, the writes of one save settle before the scan reads the files.
    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(50);

    private readonly string root;
    private readonly Dictionary<string, (DateTime Time, long Length)> seen = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, byte[] Bytes)> changed = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly CancellationTokenSource stop = new();
    private readonly FileSystemWatcher? watcher;
    private readonly Thread thread;

    public ScriptWatcher(string root) : this(root, useFileSystemWatcher: true)
    {
    }

    /// <param name="useFileSystemWatcher">False polls only, as where the file system gives no notices.</param>
    public ScriptWatcher(string root, bool useFileSystemWatcher)
    {
        this.root = Path.GetFullPath(root);
        Scan(report: false);
        watcher = useFileSystemWatcher ? TryWatch() : null;
        thread = new Thread(Run) { IsBackground = true, Name = "Kiln script watcher" };
        thread.Start();
    }

    /// <summary>Whether a file-system watcher wakes the poll (else it polls only).</summary>
    public bool HasFileSystemWatcher => watcher is not null;

    /// <summary>Hands every changed file seen since the last call to <paramref name="take"/>: its name under the root ("/" separated) and bytes.</summary>
    public void Drain(Action<string, byte[]> take)
    {
        while (changed.TryDequeue(out var file))
        {
            take(file.Name, file.Bytes);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        wake.Set();
        thread.Join();
        watcher?.Dispose();
        wake.Dispose();
        stop.Dispose();
    }

    private FileSystemWatcher? TryWatch()
    {
        try
        {
            var fs = new FileSystemWatcher(root, Pattern)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            fs.Changed += (_, _) => wake.Set();
            fs.Created += (_, _) => wake.Set();
            fs.Renamed += (_, _) => wake.Set();
            fs.Error += (_, e) => Log.Warning($"Failed to watch '{root}': {e.GetException().Message}; polling goes on.");
            fs.EnableRaisingEvents = true;
            return fs;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning($"Failed to watch '{root}': {e.Message}; polling every {PollInterval.TotalMilliseconds} ms instead.");
            return null;
        }
    }

    private void Run()
    {
        while (!stop.IsCancellationRequested)
        {
            if (wake.WaitOne(PollInterval))
            {
                stop.Token.WaitHandle.WaitOne(SettleTime);
            }
            if (!stop.IsCancellationRequested)
            {
                Scan(report: true);
            }
        }
    }

    private void Scan(bool report)
    {
        IEnumerable<string> files;
        try
        {
            var listing = new EnumerationOptions { RecurseSubdirectories = true, MatchType = MatchType.Simple, IgnoreInaccessible = true };
            files = Directory.EnumerateFiles(root, Pattern, listing).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            try
            {
                var info = new FileInfo(file);
                var stamp = (info.LastWriteTimeUtc, info.Length);
                var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (seen.TryGetValue(name, out var before) && before == stamp)
                {
                    continue;
                }
                if (report)
                {
                    var bytes = File.ReadAllBytes(file);
                    info.Refresh();
                    if ((info.LastWriteTimeUtc, info.Length) != stamp)
                    {
                        // Written while it was read: the next scan takes the finished file.
                        continue;
                    }
                    changed.Enqueue((name, bytes));
                }
                seen[name] = stamp;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone or being written: the next scan sees it again.
            }
        }
    }
}

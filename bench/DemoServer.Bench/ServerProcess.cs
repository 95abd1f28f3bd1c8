/*
 * Launches the server through dotnet as a child process and watches it from outside. StartAsync
 * learns the port from the first line of standard output, and the constructor then begins
 * collecting standard error as log lines. Memory figures come from the Linux /proc file system, so
 * they can be read only there and while the process exists.
 */
using System.Diagnostics;

namespace DemoServer.Bench;

/// <summary>The demo server run as its own process, so that its memory is its own: port, log lines, peak resident set.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
        // The handler is attached before reading begins, so no line can arrive without a listener.
        process.ErrorDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream and is not a log line.
            if (e.Data is { } line)
            {
                // The event arrives on another thread than the one reading Lines, so both sides
                // take this lock.
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        };
        process.BeginErrorReadLine();
    }

    public int Port { get; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // Returns a copy, which the caller can enumerate without the lock while more lines
                // arrive.
                return [.. lines];
            }
        }
    }

    public static async Task<ServerProcess> StartAsync(string serverDll)
    {
        // Port 0 asks the system for a free port, so runs do not collide on a fixed one.
        var start = new ProcessStartInfo("dotnet", [serverDll, "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException($"Failed to start '{serverDll}': no process.");
        var first = await process.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException($"Failed to start '{serverDll}': it said nothing.");
        // Takes what follows the last colon: a line ending in ":5000" gives 5000. A line ending in
        // anything but a number throws.
        return new ServerProcess(process, int.Parse(first[(first.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The most memory the process has had resident, in bytes (the kernel's high-water mark).</summary>
    public long PeakResidentBytes => StatusKilobytes("VmHWM:") * 1024;

    public long ResidentBytes => StatusKilobytes("VmRSS:") * 1024;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    private long StatusKilobytes(string field)
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                // A line such as "VmHWM:   20480 kB" is trimmed to "20480 kB" and split at the
                // space, giving 20480; the callers multiply by 1024 to get bytes.
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidDataException($"Failed to read '{field}' of process {process.Id}: it is not in its status.");
    }
}

/*
 * Runs the Python voice service as a child process for as long as the object lives. The
 * constructor blocks until the child prints its first line, takes the port from it and builds Url,
 * so a constructed object is ready for requests. Dispose ends the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kiln.Tests.Platform.Voice;

/// <summary>The repository's voice stand-in service (tools/voice-service), run with python3 on a free loopback port.</summary>
public sealed partial class VoiceStandInService : IDisposable
{
    private readonly Process process;

    public VoiceStandInService(params string[] arguments)
    {
        var script = Path.Combine(RepositoryFolder(), "tools", "voice-service", "voice_service.py");
        var start = new ProcessStartInfo("python3", [script, "--port", "0", .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        process = Process.Start(start) ?? throw new InvalidOperationException("Failed to start 'voice_service.py': no process.");
        // Reading and discarding the error output keeps the child from blocking on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // The first line names the port; reading it waits for the service to listen.
        var line = process.StandardOutput.ReadLine() ?? "";
        // A child that exits without printing yields an empty line, which fails the match.
        var match = Listening().Match(line);
        if (!match.Success)
        {
            // The caller gets no object when the constructor throws, so the process has to be
            // ended here.
            Dispose();
            throw new InvalidOperationException("Failed to start 'voice_service.py': it printed '" + line + "'.");
        }
        Url = "http://127.0.0.1:" + match.Groups[1].Value;
    }

    public string Url { get; }

    public void Dispose()
    {
        // Without the kill, WaitForExit would block for as long as the service runs.
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    [GeneratedRegex(@"^listening on 127\.0\.0\.1:(\d+)$")]
    private static partial Regex Listening();

    private static string RepositoryFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Failed to find 'Kiln.sln' above the test's folder.");
    }
}

/*
 * Runs a real nginx for tests that download over HTTP. The constructor prepares the folders and
 * configuration, starts the process and returns only once the port accepts connections, so a
 * caller can send requests at once. Tests put files under Root with Write, fetch them from Url,
 * and count requests from the access log. Dispose stops the process before the temporary folder is
 * removed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kiln.Tests.Support;

/// <summary>
/// nginx from the system serving a folder on 127.0.0.1 at a free port, with a configuration of its own in a
/// temporary folder; started by the fixture and stopped when it is disposed.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly TempFolder home = new();
    private readonly Process process;

    public NginxServer()
    {
        Root = home["www"];
        Directory.CreateDirectory(Root);
        // nginx workers may run as an unprivileged user; the temporary folder is private by default.
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        // Unix file modes are not supported on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(home.Path, Open);
            File.SetUnixFileMode(Root, Open);
        }
        // Must exist before the start, because the configuration places the logs and temporary
        // paths in it.
        Directory.CreateDirectory(home["logs"]);
        var port = FreePort();
        Url = "http://127.0.0.1:" + port;
        // With "daemon off" nginx stays in the foreground, so the process held here is the server
        // itself and can be watched and killed. The paths all lie in the temporary folder, so no
        // system directory is written to.
        File.WriteAllText(home["nginx.conf"], $$"""
            daemon off;
            worker_processes 1;
            pid {{home["nginx.pid"]}};
            error_log {{home["logs/error.log"]}};
            events { worker_connections 64; }
            http {
                access_log {{home["logs/access.log"]}};
                client_body_temp_path {{home["logs"]}};
                proxy_temp_path {{home["logs"]}};
                fastcgi_temp_path {{home["logs"]}};
                uwsgi_temp_path {{home["logs"]}};
                scgi_temp_path {{home["logs"]}};
                server {
                    listen 127.0.0.1:{{port}};
                    root {{Root}};
                }
            }
            """);
        // The prefix and the configuration file are both given, so the installed configuration is
        // not used. Error output is redirected so that a failed start can quote it.
        process = Process.Start(new ProcessStartInfo("nginx", ["-p", home.Path, "-c", home["nginx.conf"]])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Failed to start 'nginx': no process.");
        // Process.Start returns before nginx has opened its port.
        WaitUntilListening(port);
    }

    /// <summary>The folder the server serves.</summary>
    public string Root { get; }

    public string Url { get; }

    /// <summary>Number of requests the server logged.</summary>
    public int Requests(string pathPart) =>
        File.Exists(home["logs/access.log"]) ? File.ReadLines(home["logs/access.log"]).Count(l => l.Contains(pathPart, StringComparison.Ordinal)) : 0;

    /// <summary>
    /// Creates missing folders and replaces an existing file, so a test can change content while
    /// the server runs. The path is relative to Root.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!OperatingSystem.IsWindows())
        {
            // Opens the folder that holds the file to the nginx workers, as the constructor does
            // for Root.
            File.SetUnixFileMode(Path.GetDirectoryName(full)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Waits up to 5 s for the exit, as the server keeps its logs in the folder that is
                // deleted below.
                process.WaitForExit(5000);
            }
        }
        finally
        {
            // Runs even when stopping failed, so the handle and the folder are released either
            // way.
            process.Dispose();
            home.Dispose();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The probe is closed on return, which frees that
        // port for nginx.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private void WaitUntilListening(int port)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Looked at before each attempt, so a bad configuration fails at once with nginx's own
            // message instead of after 10 s.
            if (process.HasExited)
            {
                throw new InvalidOperationException("Failed to start 'nginx': " + process.StandardError.ReadToEnd());
            }
            try
            {
                using var client = new TcpClient();
                // An accepted connection is proof enough; no request is sent, so the access log
                // stays free of a probe entry for a path.
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                // A refused connection means nginx is not ready yet; the pause keeps the loop from
                // spinning.
                Thread.Sleep(20);
            }
        }
        throw new TimeoutException("Failed to start 'nginx': it did not listen within 10 s.");
    }
}

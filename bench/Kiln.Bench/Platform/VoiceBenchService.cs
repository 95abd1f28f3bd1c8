/*
 * Runs a small HTTP server on the loopback address that keeps uploaded bytes in memory. The
 * constructor picks a port, starts listening and launches Loop, which hands each incoming request
 * to its own Serve task. Serve reads the whole body and answers by path: an upload is stored under
 * a new id, and a later request for /file/ plus that id returns the same bytes. Closing the
 * listener on Dispose is what ends Loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiln.Bench.Platform;

/// <summary>The voice service's key, upload and download on 127.0.0.1, in process, so that the service costs the same for every caller.</summary>
public sealed class VoiceBenchService : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private int next;

    public VoiceBenchService()
    {
        // Port 0 makes the system choose a free port; the probe is stopped before the listener
        // takes that number, since the prefix needs an explicit port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = "http://127.0.0.1:" + port + "/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string Url { get; }

    public void Dispose() => listener.Close();

    private async Task Loop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so requests can overlap; hence the concurrent dictionary and the
            // interlocked counter.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var path = request.Url!.AbsolutePath;
        byte[] answer = [];
        if (path == "/upload")
        {
            // Increment returns the new value, so the first upload gets "id1".
            var id = "id" + Interlocked.Increment(ref next);
            files[id] = body.ToArray();
            answer = Encoding.UTF8.GetBytes("{\"fileid\":\"" + id + "\"}");
        }
        else if (path.StartsWith("/file/", StringComparison.Ordinal) && files.TryGetValue(path["/file/".Length..], out var file))
        {
            answer = file;
        }
        else if (path != "/key")
        {
            response.StatusCode = 404;
        }
        // For /key and unknown paths the length is 0, and only the status tells them apart.
        response.ContentLength64 = answer.Length;
        await response.OutputStream.WriteAsync(answer);
        response.Close();
    }
}

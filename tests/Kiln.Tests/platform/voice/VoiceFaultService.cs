/*
 * Answers HTTP requests from files held in memory, so that a test can provoke failures and choose
 * the order of answers. The listener hands each connection to Serve, which calls ServeOne until it
 * returns false. ServeOne records a request, waits if its path is held, and only then picks the
 * answer from the status properties and the stored files. The test and the connection tasks touch
 * the same state at once, hence the concurrent collections. Hold has to be called before the
 * request arrives, and before Release.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kiln.Tests.Platform.Voice;

/// <summary>
/// The voice service's protocol on 127.0.0.1, with faults set by the test: a status per operation, a download
/// that is cut short or stalls, and answers held back until the test releases them (so that the test decides the
/// order in which requests finish). Uploads are numbered "id1", "id2", … in the order they arrive.
/// </summary>
public sealed class VoiceFaultService : IDisposable
{
    private readonly LoopbackListener connections;
    private readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by "METHOD path" for all requests to a path, or "METHOD path#n" for the n-th one.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> holds = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Method, string Path, byte[] Body)> requests = new();
    /// <summary>
    /// Counts arrivals per method and path, starting at 1; both the "#n" hold keys and the upload
    /// ids derive from it.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> occurrences = new(StringComparer.Ordinal);

    public VoiceFaultService()
    {
        connections = new LoopbackListener((client, _) => Serve(client));
    }

    public string Url => connections.Url;

    /// <summary>
    /// Read when the answer is made, after any hold, so a test can still change it while the
    /// request waits.
    /// </summary>
    public int KeyStatus { get; set; } = 200;

    public int UploadStatus { get; set; } = 200;

    public int TextStatus { get; set; } = 200;

    /// <summary>The file ids whose download announces the whole file but sends only half of it.</summary>
    public ConcurrentDictionary<string, bool> Truncated { get; } = new(StringComparer.Ordinal);

    /// <summary>The file ids whose download sends its head and then nothing until the service ends.</summary>
    public ConcurrentDictionary<string, bool> Stalled { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A snapshot: requests that arrive later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<(string Method, string Path, byte[] Body)> Requests => [.. requests];

    public int Count(string method, string path) => requests.Count(r => r.Method == method && r.Path == path);

    public byte[]? File(string id) => files.TryGetValue(id, out var bytes) ? bytes : null;

    public void Put(string id, byte[] bytes) => files[id] = bytes;

    /// <summary>Answers to <paramref name="path"/> wait for <see cref="Release"/>: every one ("GET /file/id1") or the n-th ("POST /upload#2").</summary>
    public void Hold(string path) => holds.TryAdd(path, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>
    /// Throws KeyNotFoundException when the path was not held. The completed hold stays in the
    /// dictionary, so later requests to that path pass straight through.
    /// </summary>
    public void Release(string path) => holds[path].TrySetResult();

    /// <summary>True once a request held at <paramref name="path"/> has arrived and waits.</summary>
    public bool Waiting(string path) => waiting.ContainsKey(path);

    /// <summary>
    /// Entries are not removed on release, so a key here means that a request has reached the hold
    /// at some time.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> waiting = new(StringComparer.Ordinal);

    public void Dispose()
    {
        connections.Dispose();
        // A held request waits on its hold alone, not on the stopping token, so without this its
        // task would never finish.
        foreach (var hold in holds.Values)
            hold.TrySetResult();
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            // A client that hangs up and a service that stops both surface as the exceptions
            // caught below, and count as a normal end of the connection.
            var stream = client.GetStream();
            while (await ServeOne(stream))
            {
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>One request on a kept-alive connection; false when the connection ends.</summary>
    private async Task<bool> ServeOne(NetworkStream stream)
    {
        var head = await ReadHead(stream);
        if (head is null)
            return false;
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        // The path is unescaped here, so hold keys, Count and Requests all use the decoded form.
        var (method, path) = (parts[0], Uri.UnescapeDataString(parts[1]));
        // Without a Content-Length header the length is 0 and the body empty.
        var length = lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
        var body = new byte[length];
        // The body has to be consumed even when the answer ignores it, or its bytes would be read
        // as the head of the next request.
        await stream.ReadExactlyAsync(body, connections.Stopping);
        // Recorded before the hold, so a test can see a request that is still unanswered.
        requests.Enqueue((method, path, body));

        var plain = method + " " + path;
        var key = plain + "#" + occurrences.AddOrUpdate(plain, 1, (_, n) => n + 1);
        // A hold on the numbered key wins over one on the plain path.
        if (holds.TryGetValue(key, out var hold) || holds.TryGetValue(plain, out hold))
        {
            waiting[holds.ContainsKey(key) ? key : plain] = true;
            await hold.Task;
        }

        switch (method, path)
        {
            case ("POST", "/key"):
                return await Json(stream, KeyStatus, "{}");
            case ("POST", "/upload"):
                if (UploadStatus != 200)
                    return await Json(stream, UploadStatus, "{\"error\":\"upload refused\"}");
                // Takes the number after '#': "POST /upload#2" gives "id2". A refused upload uses
                // up its number too, so if the first is refused the next is stored as "id2".
                var id = "id" + key[(key.IndexOf('#') + 1)..];
                files[id] = body;
                return await Json(stream, 200, JsonSerializer.Serialize(new { fileid = id }));
            case ("GET", _) when path.StartsWith("/file/", StringComparison.Ordinal):
                return await Download(stream, path["/file/".Length..]);
            case ("POST", _) when path.StartsWith("/stt/", StringComparison.Ordinal):
                var stt = path["/stt/".Length..];
                if (TextStatus != 200 || !files.ContainsKey(stt))
                    return await Json(stream, TextStatus != 200 ? TextStatus : 404, "{\"error\":\"no text\"}");
                return await Json(stream, 200, JsonSerializer.Serialize(new { text = "text of " + stt }));
            default:
                return await Json(stream, 404, "{}");
        }
    }

    private async Task<bool> Download(NetworkStream stream, string id)
    {
        if (!files.TryGetValue(id, out var bytes))
            return await Json(stream, 404, "{}");
        // Checked before Truncated, so an id in both sets stalls.
        if (Stalled.ContainsKey(id))
        {
            // Announces the full length but sends half, rounded down: 5 bytes announced, 2 sent.
            await Send(stream, 200, "application/octet-stream", bytes.Length, bytes.AsMemory(0, bytes.Length / 2));
            // Ends only through the stopping token, whose cancellation exception Serve catches.
            await Task.Delay(Timeout.Infinite, connections.Stopping);
            return false;
        }
        if (Truncated.ContainsKey(id))
        {
            await Send(stream, 200, "application/octet-stream", bytes.Length, bytes.AsMemory(0, bytes.Length / 2));
            // Returning false makes Serve close the connection, so the client meets the end before
            // the announced length.
            return false;
        }
        await Send(stream, 200, "application/octet-stream", bytes.Length, bytes);
        return true;
    }

    private async Task<bool> Json(NetworkStream stream, int status, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        await Send(stream, status, "application/json", bytes.Length, bytes);
        return true;
    }

    /// <summary>
    /// The announced length is separate from the body so that Download can promise more than it
    /// sends.
    /// </summary>
    private async Task Send(NetworkStream stream, int status, string type, int announced, ReadOnlyMemory<byte> body)
    {
        var head = $"HTTP/1.1 {status} {(HttpStatusCode)status}\r\nContent-Type: {type}\r\nContent-Length: {announced}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), connections.Stopping);
        await stream.WriteAsync(body, connections.Stopping);
        await stream.FlushAsync(connections.Stopping);
    }

    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        // Reads one byte at a time so as to stop exactly at the blank line and leave the body in
        // the stream for ServeOne.
        var one = new byte[1];
        while (true)
        {
            // Zero bytes means the client closed the connection; a partly read head is dropped.
            if (await stream.ReadAsync(one, connections.Stopping) == 0)
                return null;
            head.Add(one[0]);
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                return Encoding.ASCII.GetString([.. head], 0, n - 4);
        }
    }
}

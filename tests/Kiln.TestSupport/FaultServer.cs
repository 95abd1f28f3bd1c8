/*
 * Answers each connection with one reply, sound or broken, picked by the last segment of the
 * request path. LoopbackListener supplies the connections and the stop token; Serve reads the
 * request head, counts it, chooses the fault and lets Send write the bytes. Raw sockets are used
 * because the announced length must be able to differ from what is sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiln.TestSupport;

/// <summary>
/// A loopback HTTP server that misbehaves on purpose, chosen by the request path: "/ok" answers 200 with a body,
/// "/missing" 404, "/drop" announces more bytes than it sends and closes, "/stall" sends half and goes silent.
/// </summary>
public sealed class FaultServer : IDisposable
{
    /// <summary>
    /// 4000 ASCII bytes, public so that a test can compare what it received.
    /// </summary>
    public static readonly byte[] Body = Encoding.ASCII.GetBytes(new string('k', 4000));

    private readonly LoopbackListener connections;

    public FaultServer()
    {
        connections = new LoopbackListener((client, stop) => Serve(client, stop));
    }

    public string Url => connections.Url;

    /// <summary>
    /// Raised once the request head has been read and before the reply, through Interlocked so that
    /// parallel connections lose no count.
    /// </summary>
    public int Requests;

    public void Dispose() => connections.Dispose();

    private async Task Serve(TcpClient client, CancellationToken stop)
    {
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var line = await reader.ReadLineAsync(stop) ?? "";
            // Skips the headers up to the blank line; a closed connection gives null and ends the
            // loop as well.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop)))
            {
            }
            Interlocked.Increment(ref Requests);
            // "GET /files/drop-1 HTTP/1.1" gives the path "/files/drop-1" and the name "drop-1",
            // which matches by prefix. A line without a path falls back to "/", and so to the
            // plain 200.
            var path = line.Split(' ').ElementAtOrDefault(1) ?? "/";
            var name = path.Split('/').Last();
            if (name.StartsWith("missing", StringComparison.Ordinal))
            {
                await Send(stream, "404 Not Found", Body.Length, Body);
            }
            else if (name.StartsWith("drop", StringComparison.Ordinal))
            {
                // Announces 8000 bytes and sends 4000; the dispose in finally then cuts the body
                // short for the client.
                await Send(stream, "200 OK", Body.Length * 2, Body);
            }
            else if (name.StartsWith("stall", StringComparison.Ordinal))
            {
                // Sends 100 of the 4000 announced bytes, then holds the connection open for 20
                // seconds or until the server stops.
                await Send(stream, "200 OK", Body.Length, Body.AsSpan(0, 100).ToArray());
                await Task.Delay(TimeSpan.FromSeconds(20), stop);
            }
            else
            {
                await Send(stream, "200 OK", Body.Length, Body);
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

    /// <summary>
    /// The announced length is taken as given and not checked against body, which is what makes the
    /// broken replies possible.
    /// </summary>
    private static async Task Send(NetworkStream stream, string status, int announced, byte[] body)
    {
        var head = $"HTTP/1.1 {status}\r\nContent-Length: {announced}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }
}

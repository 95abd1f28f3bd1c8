using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiln.TestSupport;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 over a raw listener, so that a test decides every byte of the reply,
/// or sends no reply at all. Each connection serves one request.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly Func<RecordedRequest, NetworkStream, Task> reply;
    private readonly LoopbackListener connections;

    public LoopbackHttpServer(Func<RecordedRequest, NetworkStream, Task> reply)
    {
        this.reply = reply;
        connections = new LoopbackListener((client, _) => ServeAsync(client));
    }

    public string BaseUrl => connections.Url;

    public BlockingCollection<RecordedRequest> Requests { get; } = [];

    /// <summary>A reply handler that writes a fixed status and body.</summary>
    public static Func<RecordedRequest, NetworkStream, Task> Fixed(int code, byte[] body) =>
        (_, stream) => WriteReplyAsync(stream, code, body);

    public static async Task WriteReplyAsync(NetworkStream stream, int code, byte[] body, int? announced = null)
    {
        var head = $"HTTP/1.1 {code} Status{code}\r\nContent-Length: {announced ?? body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    public void Dispose() => connections.Dispose();

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await RecordedRequest.ReadAsync(stream);
            Requests.Add(request);
            await reply(request, stream);
            await stream.FlushAsync();
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception failure) when (failure is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }
}

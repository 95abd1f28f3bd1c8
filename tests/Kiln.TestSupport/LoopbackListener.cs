/*
 * Runs a small TCP server for tests on a free loopback port. The constructor starts the listener
 * and then an accept loop in the background, which records each client in a shared list, under a
 * lock, and starts the callback for it. Dispose ends that loop first and then closes the recorded
 * clients under the same lock.
 */
using System.Net;
using System.Net.Sockets;

namespace Kiln.TestSupport;

/// <summary>
/// Accepts connections on 127.0.0.1 and hands each to <c>serve</c> on its own task; disposing stops accepting,
/// cancels the token given to <c>serve</c> and closes every connection accepted.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so the real number is known only after Start; Url
    /// reads it from the bound endpoint.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = [];
    private readonly Func<TcpClient, CancellationToken, Task> serve;

    public LoopbackListener(Func<TcpClient, CancellationToken, Task> serve)
    {
        this.serve = serve;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public CancellationToken Stopping => stop.Token;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling the token or stopping the listener makes the pending accept throw,
                // which is the normal end of the loop.
                return;
            }
            lock (clients)
            {
                clients.Add(client);
            }
            _ = Task.Run(() => serve(client, stop.Token));
        }
    }
}

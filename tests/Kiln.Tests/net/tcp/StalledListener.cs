using System.Net;
using System.Net.Sockets;

namespace Kiln.Tests.Net.Tcp;

/// <summary>
/// A listener on 127.0.0.1 that never accepts, with its accept queue filled, so that a further connect
/// to it neither succeeds nor fails: the kernel drops its handshake and the client keeps retrying.
/// </summary>
internal sealed class StalledListener : IDisposable
{
    private const int MaxFillers = 32;
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = [];

    public StalledListener()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        while (fillers.Count < MaxFillers)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            fillers.Add(filler);
            var connecting = filler.ConnectAsync(IPAddress.Loopback, Port);
            if (!connecting.Wait(TimeSpan.FromMilliseconds(300)))
            {
                return;
            }
        }

        throw new InvalidOperationException("Failed to stall a listener: every connect was taken.");
    }

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    public void Dispose()
    {
        foreach (var filler in fillers)
        {
            filler.Dispose();
        }

        listener.Dispose();
    }
}

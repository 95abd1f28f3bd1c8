namespace Kiln.Net;

/// <summary>A packet received from the server: its command number and body.</summary>
public sealed class NetPacket
{
    public NetPacket(int name, byte[] body)
    {
        this.name = name;
        this.body = body;
    }

    /// <summary>The command number, 0 to 65535.</summary>
    public int name { get; }

    public byte[] body { get; }
}

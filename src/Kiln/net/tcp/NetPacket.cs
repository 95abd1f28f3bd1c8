namespace Kiln.Net;

/// <summary>A packet received from the server: its command number and body.</summary>
public sealed class NetPacket
{
    public NetPacket(int name, byte[] body)
    {
        this.Name = name;
        this.Body = body;
    }

    /// <summary>The command number, 0 to 65535.</summary>
    public int Name { get; }

    public byte[] Body { get; }
}

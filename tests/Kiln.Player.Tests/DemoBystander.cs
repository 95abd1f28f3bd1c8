/*
 * Frames commands by hand and sends them over one TCP connection, which the constructor opens with
 * the preamble and then a login, so MoveTo can follow at once. Both go through Send, which numbers
 * the commands in turn.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using DemoServer;

namespace Kiln.Player.Tests;

/// <summary>A second player of the demo server, written by hand: it logs in and moves, and reads nothing back.</summary>
public sealed class DemoBystander : IDisposable
{
    private readonly TcpClient client = new();
    private byte index;

    public DemoBystander(int port, string name)
    {
        client.Connect("127.0.0.1", port);
        client.GetStream().Write(Encoding.UTF8.GetBytes(Wire.Preamble));
        Send(DemoCommand.Login, new BodyWriter().String(name).ToArray());
    }

    public void MoveTo(float x, float y) => Send(DemoCommand.Move, new BodyWriter().Float32(x).Float32(y).ToArray());

    public void Dispose() => client.Dispose();

    private void Send(int command, byte[] body)
    {
        var framed = new byte[Wire.ClientHeaderSize + body.Length];
        // The length leaves out its own four bytes but counts the index byte and the two command
        // bytes: a body of 8 bytes gives 11.
        BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 3));
        framed[4] = index++;
        BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(5), (ushort)command);
        body.CopyTo(framed, Wire.ClientHeaderSize);
        client.GetStream().Write(framed);
    }
}

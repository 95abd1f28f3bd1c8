/*
 * Puts one kind of load on the server from a single connection, chosen by a switch in RunAsync. No
 * kind reads a reply. After its opening moves the client waits on the shared run-end task, keeping
 * the connection open so that its cost to the server lasts through the measurement.
 */
namespace DemoServer.Bench;

/// <summary>One hostile client: mounts its attack, then holds the connection until the run ends or the server closes it.</summary>
public sealed class HostileClient(HostileKind kind, int number)
{
    public HostileKind Kind { get; } = kind;

    /// <summary>Whether the server closed the connection during the run.</summary>
    public bool ClosedByServer { get; private set; }

    public async Task RunAsync(int port, Task runEnds)
    {
        // With four kinds dealt in turn, the silent clients are 3, 7, 11 and so on; dividing by 4
        // gives 0, 1, 2, so 3 and 11 send the preamble and 7 does not.
        using var client = await BenchClient.ConnectAsync(port, preamble: Kind != HostileKind.Silent || number / 4 % 2 == 0);
        try
        {
            switch (Kind)
            {
                case HostileKind.NonReader:
                    await client.SendAsync(DemoCommand.Login, new BodyWriter().String($"hostile{number}").ToArray());
                    var echo = new BodyWriter().String(new string('x', 32 * 1024)).ToArray();
                    while (!runEnds.IsCompleted)
                    {
                        await client.SendAsync(DemoCommand.Echo, echo);
                    }

                    break;
                case HostileKind.BurstRequester:
                    for (var i = 0; i < 3; i++)
                    {
                        await client.SendAsync(DemoCommand.Burst, new BodyWriter().Int32(GameServer.MaxBurstCount).Int32(i).Int32(4096).ToArray());
                    }

                    break;
                case HostileKind.HeaderOnly:
                    // The frame is built whole so that its length field declares the full body,
                    // then cut to the header and the first 1024 bytes.
                    var framed = BenchClient.Frame(DemoCommand.Echo, new byte[Wire.MaxBodySize], 0);
                    await client.WriteAsync(framed[..(Wire.ClientHeaderSize + 1024)]);
                    break;
                case HostileKind.Silent:
                    break;
            }

            await runEnds;
        }
        catch (IOException)
        {
            ClosedByServer = true;
        }
    }
}

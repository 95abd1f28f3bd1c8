using System.Diagnostics;
using System.Globalization;
using Kiln.Net;

namespace Kiln.LoadClients;

/// <summary>
/// The one thread that plays every player, as a game's main thread would: it owns the script VM and the
/// codec (both main-thread only), steps every connection as the network manager does each frame
/// (<see cref="NetTCP.LocalUpdate"/>), sends on the players' timers and counts what arrives.
/// </summary>
public sealed class Pump
{
    private const string Host = "127.0.0.1";
    private const float ConnectTimeout = 30f;

    private readonly LoadRun run;
    private readonly IReadOnlyList<LoadClient> clients;
    private CommandSchema schema = null!;
    private bool sending;
    private long lastPacket;

    public Pump(LoadRun run, IReadOnlyList<LoadClient> clients)
    {
        this.run = run;
        this.clients = clients;
    }

    public List<double> RoundTrips { get; } = [];

    /// <summary>Packets received between the start and the end of the sending.</summary>
    public long ReceivedInWindow { get; private set; }

    /// <summary>The counts, taken once the drain has ended and before the connections close.</summary>
    public SliceReport Report { get; private set; } = null!;

    public void Run()
    {
        using (schema = new CommandSchema(run.SchemaFile))
        {
            LogIn();
            run.BeginSending();
            sending = true;
            // At least one round, so that even a run stalled past its end has sent something.
            do
            {
                Step();
                SendDue(Stopwatch.GetTimestamp());
                Thread.Sleep(1);
            }
            while (Stopwatch.GetTimestamp() < run.End);

            sending = false;
            run.EndSending();
            Drain();
            Report = SliceReport.Of(run, ReceivedInWindow, RoundTrips);
            foreach (var client in clients)
            {
                client.Tcp.Close();
            }
        }
    }

    private void LogIn()
    {
        foreach (var client in clients)
        {
            var owner = client;
            client.Tcp.Dispatcher.AddListener(NetEvent.RECV_PACKET, (_, arg) => OnPacket(owner, (NetPacket)arg!));
            client.Tcp.Connect(Host, run.Port, ConnectTimeout);
        }

        var until = Stopwatch.GetTimestamp() + (long)(LoadRun.LoginPatience.TotalSeconds * Stopwatch.Frequency);
        while (clients.Any(c => c.ServerId is null && !c.Closed) && Stopwatch.GetTimestamp() < until)
        {
            Step();
            foreach (var client in clients.Where(c => !c.LoginSent && c.Tcp.Status == NetTCPStatus.Connected))
            {
                schema.Message["name"] = $"load{client.Index}";
                client.Tcp.Send(schema.Login, schema.Encode(schema.Login));
                client.LoginSent = true;
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Steps every connection: late events, then the received packets to <see cref="OnPacket"/>.</summary>
    private void Step()
    {
        foreach (var client in clients)
        {
            client.Tcp.LocalUpdate();
            if (client.Tcp.Status is NetTCPStatus.None or NetTCPStatus.Error)
            {
                client.Closed = true;
            }
        }
    }

    private void SendDue(long now)
    {
        foreach (var client in clients)
        {
            if (client.ServerId is null || client.Closed)
            {
                continue;
            }

            if (now >= client.NextMove)
            {
                schema.Message["x"] = (double)client.MovesSent;
                schema.Message["y"] = (double)client.Index;
                client.Tcp.Send(schema.Move, schema.Encode(schema.Move));
                client.MovesSent++;
                client.NextMove = Math.Max(client.NextMove + LoadRun.MovePeriod, now - LoadRun.MovePeriod);
            }

            if (now >= client.NextChat)
            {
                schema.Message["text"] = string.Create(CultureInfo.InvariantCulture, $"{client.Index} {client.ChatsSent} {Stopwatch.GetTimestamp()}");
                client.Tcp.Send(schema.Chat, schema.Encode(schema.Chat));
                client.ChatsSent++;
                client.NextChat = Math.Max(client.NextChat + LoadRun.ChatPeriod, now - LoadRun.ChatPeriod);
            }
        }
    }

    /// <summary>
    /// Pumps until every open player has every packet it should (a slice, which cannot know what the other
    /// slices sent: until nothing has arrived for a while), or the grace time ends.
    /// </summary>
    private void Drain()
    {
        var until = Stopwatch.GetTimestamp() + (long)(LoadRun.DrainPatience.TotalSeconds * Stopwatch.Frequency);
        var quiet = (long)(LoadRun.DrainQuiet.TotalSeconds * Stopwatch.Frequency);
        lastPacket = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() < until
            && (run.Link is null ? clients.Any(Waiting) : Stopwatch.GetTimestamp() - lastPacket < quiet))
        {
            Step();
            Thread.Sleep(1);
        }
    }

    private bool Waiting(LoadClient client) =>
        client.ServerId is not null && !client.Closed
        && (client.Positions.Received < run.TotalMoves - run.MovesSent[client.Index] || client.Chats.Received < run.TotalChats);

    private void OnPacket(LoadClient client, NetPacket packet)
    {
        var now = Stopwatch.GetTimestamp();
        lastPacket = now;
        if (sending && now >= run.Start && now <= run.End)
        {
            ReceivedInWindow++;
        }

        if (packet.Name == schema.LoginOk)
        {
            schema.Decode(packet.Name, packet.Body);
            client.ServerId = (int)schema.Number("id");
        }
        else if (packet.Name == schema.Position)
        {
            schema.Decode(packet.Name, packet.Body);
            var sender = run.IndexOf((int)schema.Number("id"));
            if (sender < 0 || sender == client.Index || (int)schema.Number("y") != sender)
            {
                client.Strays++;
                return;
            }

            client.Positions.Receive(sender, (int)schema.Number("x"));
        }
        else if (packet.Name == schema.ChatMessage)
        {
            schema.Decode(packet.Name, packet.Body);
            var sender = run.IndexOf((int)schema.Number("id"));
            var parts = schema.Text("text").Split(' ');
            if (sender < 0 || parts.Length != 3 || int.Parse(parts[0], CultureInfo.InvariantCulture) != sender)
            {
                client.Strays++;
                return;
            }

            client.Chats.Receive(sender, int.Parse(parts[1], CultureInfo.InvariantCulture));
            if (sender == client.Index)
            {
                RoundTrips.Add(Stopwatch.GetElapsedTime(long.Parse(parts[2], CultureInfo.InvariantCulture), now).TotalMilliseconds);
            }
        }
        else
        {
            client.Strays++;
        }
    }
}

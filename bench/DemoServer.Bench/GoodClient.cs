/*
 * Plays a well-behaved client that sends one echo at a time, so each latency is a full round trip
 * and not time spent queued behind its own requests. RunAsync connects, logs in, then loops until
 * the deadline, using ReadUntilAsync to pick its answer out of other traffic. Results build up in
 * the properties, which are meant to be read once the task has finished.
 */
using System.Diagnostics;
using System.Text;

namespace DemoServer.Bench;

/// <summary>A player that logs in and echoes one text after another, timing each, with a chat line now and then.</summary>
public sealed class GoodClient
{
    private const int ChatEvery = 200;

    public List<double> Latencies { get; } = [];

    public int Sent { get; private set; }

    public int Answered { get; private set; }

    public string? Failure { get; private set; }

    public async Task RunAsync(int port, int number, DateTime until)
    {
        try
        {
            using var client = await BenchClient.ConnectAsync(port);
            using var patience = new CancellationTokenSource();
            await client.SendAsync(DemoCommand.Login, new BodyWriter().String($"good{number}").ToArray());
            await ReadUntilAsync(client, DemoCommand.LoginOk, patience.Token);
            // The deadline is checked only between echoes, so one begun just before it is still
            // waited for.
            while (DateTime.UtcNow < until)
            {
                var text = $"echo {number} {Sent} {new string('.', 24)}";
                var started = Stopwatch.GetTimestamp();
                await client.SendAsync(DemoCommand.Echo, new BodyWriter().String(text).ToArray());
                Sent++;
                // Each call restarts the countdown, giving every echo its own 10 seconds instead
                // of a share of one budget.
                patience.CancelAfter(TimeSpan.FromSeconds(10));
                var body = await ReadUntilAsync(client, DemoCommand.Echo, patience.Token);
                Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // The text starts after the first two bytes of the body. A mismatch is already in
                // Latencies but is not counted as answered.
                if (Encoding.UTF8.GetString(body, 2, body.Length - 2) != text)
                {
                    throw new InvalidDataException($"Failed to check the echo '{text}': it came back different.");
                }

                Answered++;
                if (Sent % ChatEvery == 0)
                {
                    await client.SendAsync(DemoCommand.Chat, new BodyWriter().String($"hello from {number}").ToArray());
                }
            }
        }
        catch (Exception failure)
        {
            // Any exception ends the loop and is kept as text instead of being thrown, so one
            // failed player does not fault the Task.WhenAll over all of them.
            Failure = $"good client {number}: {failure.GetType().Name}: {failure.Message}";
        }
    }

    /// <summary>Reads packets, passing over chat and positions, until one of <paramref name="command"/>.</summary>
    private static async Task<byte[]> ReadUntilAsync(BenchClient client, int command, CancellationToken cancel)
    {
        while (true)
        {
            var (name, body) = await client.ReadAsync(cancel);
            if (name == command)
            {
                return body;
            }
        }
    }
}

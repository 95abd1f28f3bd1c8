using System.Diagnostics;
using Kiln.Net;

namespace Kiln.Tests.Net.Tcp;

/// <summary>Drives a connection's per-frame step from the test thread, as the main thread would.</summary>
internal static class Frames
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <see cref="Patience"/>.</summary>
    public static void Until(NetTCP tcp, Func<bool> done, string what) => Until(tcp, done, what, () => "");

    /// <summary>As <see cref="Until(NetTCP, Func{bool}, string)"/>; a time-out also says what <paramref name="progress"/> reports then.</summary>
    public static void Until(NetTCP tcp, Func<bool> done, string what, Func<string> progress)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
            {
                var report = progress();
                Assert.Fail($"Timed out waiting for {what}{(report.Length > 0 ? $" ({report}, connection {tcp.Status})" : "")}.");
            }

            tcp.LocalUpdate();
            if (!done())
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Steps for <paramref name="duration"/> of real time.</summary>
    public static void For(NetTCP tcp, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            tcp.LocalUpdate();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the thread has ended; fails when it is still running after the patience.</summary>
    public static void AssertEnds(Thread? thread)
    {
        Assert.NotNull(thread);
        Assert.True(thread.Join(Patience), $"thread '{thread.Name}' is still running");
    }
}

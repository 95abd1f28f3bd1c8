/*
 * Drives a NetHTTP by calling LocalUpdate about once a millisecond on the calling thread, until a
 * condition holds or for a fixed span. What LocalUpdate throws therefore surfaces in the test that
 * pumps.
 */
using System.Diagnostics;
using Kiln.Net;

namespace Kiln.Tests.Net.Http;

/// <summary>Polls a request from the test thread, as the network manager does each frame.</summary>
internal static class HttpPump
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public static TimeSpan Until(NetHTTP request, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is checked before the poll, so a condition that stays false fails by name
            // instead of hanging.
            Assert.True(clock.Elapsed < Patience, $"Timed out waiting for {what}.");
            request.LocalUpdate();
            Thread.Sleep(1);
        }

        return clock.Elapsed;
    }

    public static void For(NetHTTP request, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            request.LocalUpdate();
            Thread.Sleep(1);
        }
    }
}

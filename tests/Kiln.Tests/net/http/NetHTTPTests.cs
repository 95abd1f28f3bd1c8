/*
 * Checks NetHTTP against a loopback server, from building the query to the single callback that
 * ends a request. A test starts a request, pumps it through HttpPump and then reads what an
 * Outcome or a local variable recorded. Where "exactly once" matters, the pumping goes on after
 * the first callback so that a second one would be counted. The time out tests create a
 * HeadlessHost first and move its manual clock, because request time is measured on the engine
 * clock and not on real time.
 */
using System.Text;
using Kiln.Engine.Platform;
using Kiln.Net;
using Kiln.Tests.Support;

namespace Kiln.Tests.Net.Http;

public class NetHTTPTests
{
    /// <summary>
    /// The cases fix how a pair joins the path: '&amp;' when the path already holds a '?',
    /// otherwise '?'. The value is escaped but the key is not, so 'x&amp;y' stays as it is while
    /// '1/2' becomes '1%2F2'. 'é' turns into its UTF-8 bytes %C3%A9, and '~(*)' passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("/q?a=1", "b", "c d", "/q?a=1&b=c%20d")]
    [InlineData("/q", "b", "c d", "/q?b=c%20d")]
    [InlineData("/q", "x&y", "1/2", "/q?x&y=1%2F2")]
    [InlineData("/q", "n", "é~(*)", "/q?n=%C3%A9~(*)")]
    public void GetAppendsTheEscapedQuery(string path, string key, string value, string target)
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, [0x41]));
        var request = new NetHTTP();
        var outcome = new Outcome();

        request.Get(server.BaseUrl + path, new Dictionary<string, string> { [key] = value }, outcome.Ok, outcome.Error);
        HttpPump.Until(request, () => outcome.Calls > 0, "the reply");

        Assert.Equal(1, outcome.Oks);
        var seen = server.Requests.Take();
        Assert.Equal("GET", seen.Method);
        Assert.Equal(target, seen.Target);
        Assert.Equal("close", seen.Headers["Connection"]);
        Assert.Equal(server.BaseUrl + target, outcome.Url);
    }

    [Fact]
    public void QueryEntriesKeepTheirOrderAndNoArgumentsAddNothing()
    {
        // The keys are out of alphabetical order to show that no sorting takes place, and the
        // empty value of 'm' must still leave 'm='.
        var args = new Dictionary<string, string> { ["z"] = "1", ["a"] = "2", ["m"] = "" };
        Assert.Equal("z=1&a=2&m=", NetHTTP.BuildQuery(args));

        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, []));
        var request = new NetHTTP();
        var outcome = new Outcome();
        // An empty dictionary must not leave a bare '?' behind the path.
        request.Get(server.BaseUrl + "/plain", new Dictionary<string, string>(), outcome.Ok, outcome.Error);
        HttpPump.Until(request, () => outcome.Calls > 0, "the reply");
        Assert.Equal("/plain", server.Requests.Take().Target);
    }

    [Fact]
    public void PostSendsTheFormWithItsContentTypeAndLeavesTheUrlAlone()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, "done"u8.ToArray()));
        var request = new NetHTTP();
        var outcome = new Outcome();

        request.Post(server.BaseUrl + "/login?v=1", new Dictionary<string, string> { ["user"] = "a b", ["pw"] = "x&y" }, outcome.Ok, outcome.Error);
        HttpPump.Until(request, () => outcome.Calls > 0, "the reply");

        var seen = server.Requests.Take();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/login?v=1", seen.Target);
        Assert.Equal("application/x-www-form-urlencoded;charset=utf-8", seen.Headers["Content-Type"]);
        // Unlike the query of a GET, the form travels in the body, and the '&' inside a value
        // becomes %26 so that it can't split the pair.
        Assert.Equal("user=a%20b&pw=x%26y", Encoding.UTF8.GetString(seen.Body));
        Assert.Equal("done", outcome.Text);
        Assert.Equal(server.BaseUrl + "/login?v=1", outcome.Url);
    }

    /// <summary>
    /// The mark is dropped when all three bytes EF BB BF match. 'é' (C3 A9) and '中' (E4 B8 AD) also
    /// start with high bytes, and the latter is three bytes long too, so a looser test by length or
    /// by the first byte would eat real text. A body that is nothing but the mark gives an empty
    /// string, not null.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "A")]
    [InlineData(new byte[] { 0x41, 0x42 }, "AB")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0xC3, 0xA9, 0x41 }, "éA")]
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD }, "中")]
    [InlineData(new byte[] { 0xC3, 0xA9 }, "é")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    public void OnlyAnExactByteOrderMarkIsSkipped(byte[] body, string text)
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, body));
        var request = new NetHTTP();
        string? received = null;

        request.GetText(server.BaseUrl, null, t => received = t, () => Assert.Fail("the request failed"));
        HttpPump.Until(request, () => received is not null, "the text");

        Assert.Equal(text, received);
    }

    /// <summary>
    /// A redirect code counts as a failure here just as 404 or 500 does.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(302)]
    [InlineData(403)]
    public void ANonSuccessStatusCallsTheErrorCallbackOnce(int code)
    {
        using var lines = new EngineLogCapture();
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(code, "nope"u8.ToArray()));
        var request = new NetHTTP { Debug = true };
        var outcome = new Outcome();

        request.Get(server.BaseUrl + "/bad", null, outcome.Ok, outcome.Error);
        HttpPump.Until(request, () => outcome.Calls > 0, "the failure");
        // Pumps on after the failure, so that a repeated callback would raise the count checked
        // below.
        HttpPump.For(request, TimeSpan.FromMilliseconds(100));

        Assert.Equal((0, 1), (outcome.Oks, outcome.Errors));
        // The server did send a body, 'nope', yet the request shows no bytes inside the error
        // callback.
        Assert.Null(outcome.Bytes);
        Assert.Equal([$"Http bad code:{code} Status{code}"], lines.Matching($"Http bad code:{code} "));
    }

    [Fact]
    public void ASuccessWithAnEmptyBodyIsASuccess()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(204, []));
        var request = new NetHTTP();
        byte[]? received = null;

        // The local starts as null, so an empty array still ends the wait below; testing for a
        // length would hang on a 204.
        request.GetBytes(server.BaseUrl, null, b => received = b, () => Assert.Fail("the request failed"));
        HttpPump.Until(request, () => received is not null, "the bytes");

        Assert.Empty(received!);
    }

    /// <summary>
    /// Depends on the default time out, as none is set: 4.9 engine seconds must not trigger it and
    /// 5.0 must. The 200 real milliseconds pumped in between show that real time doesn't count. The
    /// server stays silent for 30 seconds, so no reply can end the request first.
    /// </summary>
    [Fact]
    public void AServerThatNeverAnswersFailsOnceWhenTheEngineClockPassesTheTimeOut()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackHttpServer((_, _) => Task.Delay(TimeSpan.FromSeconds(30)));
        var request = new NetHTTP();
        var outcome = new Outcome();

        request.Get(server.BaseUrl + "/slow", null, outcome.Ok, outcome.Error);
        host.Platform.ManualClock.Advance(4.9);
        HttpPump.For(request, TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, outcome.Calls);

        host.Platform.ManualClock.Advance(0.1);
        request.LocalUpdate();
        HttpPump.For(request, TimeSpan.FromMilliseconds(200));

        Assert.Equal((0, 1), (outcome.Oks, outcome.Errors));
        Assert.Equal(NetHTTPStatus.Close, request.Status);
    }

    [Fact]
    public void AnUnreachablePortFailsOnce()
    {
        string url;
        // Starting a server and disposing it yields a port that was just free, so nothing should
        // be listening there.
        using (var gone = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, [])))
        {
            url = gone.BaseUrl;
        }

        var request = new NetHTTP();
        var outcome = new Outcome();
        request.Get(url, null, outcome.Ok, outcome.Error);
        HttpPump.Until(request, () => outcome.Calls > 0, "the failure");
        HttpPump.For(request, TimeSpan.FromMilliseconds(100));

        Assert.Equal((0, 1), (outcome.Oks, outcome.Errors));
    }

    /// <summary>
    /// The reply comes after 0 to 39 ms and the clock jumps after 0 to 39 ms of pumping, so over 30
    /// rounds either side may win. Which callback runs is left open; the sum of both must be 1.
    /// </summary>
    [Fact]
    public void ATimeOutRacingAReplyCallsBackExactlyOnce()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await Task.Delay(Random.Shared.Next(0, 40));
            await LoopbackHttpServer.WriteReplyAsync(stream, 200, [1]);
        });
        for (var i = 0; i < 30; i++)
        {
            var request = new NetHTTP { Timeout = 0.02f };
            var outcome = new Outcome();
            request.Get(server.BaseUrl + "/race", null, outcome.Ok, outcome.Error);
            HttpPump.For(request, TimeSpan.FromMilliseconds(Random.Shared.Next(0, 40)));
            // 0.03 is past the 0.02 time out, so a request still open at this point is due to
            // fail.
            host.Platform.ManualClock.Advance(0.03);
            HttpPump.Until(request, () => outcome.Calls > 0, "a callback");
            // Longer than the slowest reply delay, which gives a reply that lost the race time to
            // arrive and be ignored.
            HttpPump.For(request, TimeSpan.FromMilliseconds(60));
            Assert.Equal(1, outcome.Calls);
        }
    }

    [Fact]
    public void ProgressIsReportedWhileTheBodyArrives()
    {
        using var release = new SemaphoreSlim(0);
        var body = Enumerable.Range(0, 10000).Select(i => (byte)i).ToArray();
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // The header announces all 10000 bytes while 4000 are sent, and the semaphore holds
            // back the rest. Progress can thus be read at a known point: 4000 / 10000 = 0.4.
            await LoopbackHttpServer.WriteReplyAsync(stream, 200, body[..4000], announced: body.Length);
            await stream.FlushAsync();
            await release.WaitAsync(HttpPump.Patience);
            await stream.WriteAsync(body.AsMemory(4000));
        });
        var request = new NetHTTP { Timeout = 30f };
        var outcome = new Outcome();

        request.Get(server.BaseUrl + "/big", null, outcome.Ok, outcome.Error);
        HttpPump.Until(request, () => request.Size == 4000, "the first part");
        Assert.Equal(0.4f, request.Progress, 3);
        // Bytes that have arrived don't end the request; it stays Linking until the body is
        // complete.
        Assert.Equal(NetHTTPStatus.Linking, request.Status);
        release.Release();
        HttpPump.Until(request, () => outcome.Calls > 0, "the whole body");

        Assert.Equal(1, outcome.Oks);
        Assert.Equal(body, outcome.Bytes);
    }

    /// <summary>
    /// The request is closed first and calls back second, which is why a throwing callback can't
    /// run again on the next poll. The text must still be readable inside the callback, whereas the
    /// Url is gone once the callback has ended.
    /// </summary>
    [Fact]
    public void ARequestIsClosedBeforeItsCallbackRunsAndAThrowingCallbackIsNotCalledAgain()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, "hi"u8.ToArray()));
        var request = new NetHTTP();
        var calls = 0;
        NetHTTPStatus inside = NetHTTPStatus.Linking;
        string? text = null;
        request.Get(server.BaseUrl, null, r =>
        {
            calls++;
            inside = r.Status;
            text = r.Text;
            throw new InvalidOperationException("callback fault");
        }, _ => Assert.Fail("the request failed"));

        // The exception passes through LocalUpdate into the pump, so it is caught here rather than
        // reported by the request.
        var failure = Record.Exception(() => HttpPump.Until(request, () => calls > 0, "the callback"));
        HttpPump.For(request, TimeSpan.FromMilliseconds(50));

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal(1, calls);
        Assert.Equal(NetHTTPStatus.Close, inside);
        Assert.Equal("hi", text);
        Assert.Equal(NetHTTPStatus.Close, request.Status);
        Assert.Null(request.Url);
    }

    [Fact]
    public void CloseWhileLinkingCallsNothing()
    {
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // The delay keeps the reply away until after Close, and the 400 ms of pumping below
            // outlast it, so a late reply would show up as a call.
            await Task.Delay(200);
            await LoopbackHttpServer.WriteReplyAsync(stream, 200, [1]);
        });
        var request = new NetHTTP();
        var outcome = new Outcome();
        request.Get(server.BaseUrl, null, outcome.Ok, outcome.Error);

        request.Close();
        HttpPump.For(request, TimeSpan.FromMilliseconds(400));

        Assert.Equal(0, outcome.Calls);
        Assert.Equal(NetHTTPStatus.Close, request.Status);
    }
}

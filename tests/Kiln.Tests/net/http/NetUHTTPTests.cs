/*
 * Checks NetUHTTP, whose requests are built first by Get or Post and begin with Send. The tests
 * call LocalUpdate themselves, as one frame each, because HttpPump takes a NetHTTP; the loops end
 * when IsClose turns true or Patience runs out. One more LocalUpdate after the close shows that a
 * finished request calls nothing further.
 */
using System.Text;
using Kiln.Net;

namespace Kiln.Tests.Net.Http;

public class NetUHTTPTests
{
    [Fact]
    public void LoadingIsCalledEveryFrameUntilTheFrameOfCompletionThenOnlyOk()
    {
        using var release = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await release.WaitAsync(HttpPump.Patience);
            await LoopbackHttpServer.WriteReplyAsync(stream, 200, "done"u8.ToArray());
        });
        var calls = new List<string>();
        var request = NetUHTTP.Get(server.BaseUrl + "/slow", r => calls.Add("ok " + r.Text), _ => calls.Add("error"), _ => calls.Add("loading"));
        request.Send();

        // The server is still held by the semaphore, so these three frames can yield nothing but
        // 'loading'.
        for (var frame = 0; frame < 3; frame++)
        {
            request.LocalUpdate();
        }

        release.Release();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsClose && clock.Elapsed < HttpPump.Patience)
        {
            request.LocalUpdate();
            Thread.Sleep(1);
        }

        request.LocalUpdate();
        // Three 'loading' calls from the held frames plus the final 'ok'; the waiting loop may add
        // more 'loading' calls.
        Assert.True(calls.Count >= 4);
        Assert.All(calls[..^1], c => Assert.Equal("loading", c));
        Assert.Equal("ok done", calls[^1]);
        Assert.True(request.IsClose);
    }

    [Fact]
    public void APostSendsItsPairsAsAFormAndAPortWithNothingListeningFailsOnce()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, []));
        var post = NetUHTTP.Post(server.BaseUrl + "/form", ["a", "1 2", "b", "x&y"], null, null, null);
        post.Send();
        // No LocalUpdate has run, so Send alone must get the form to the server.
        Assert.True(server.Requests.TryTake(out var recorded, HttpPump.Patience));
        // A space may be written as '%20' or '+'; both are brought to '+' before comparing.
        Assert.Equal("a=1+2&b=x%26y", Encoding.UTF8.GetString(recorded!.Body).Replace("%20", "+", StringComparison.Ordinal));

        string url;
        using (var gone = new LoopbackHttpServer(LoopbackHttpServer.Fixed(200, [])))
        {
            url = gone.BaseUrl;
        }

        var errors = 0;
        var request = NetUHTTP.Get(url, _ => Assert.Fail("the request succeeded"), _ => errors++, null);
        request.Send();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsClose && clock.Elapsed < HttpPump.Patience)
        {
            request.LocalUpdate();
            Thread.Sleep(1);
        }

        request.LocalUpdate();
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// The refusal comes from Post itself, before Send. One entry leaves a key without a value, and
    /// four entries with 'a' twice fail on the repeated key.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a" }, "Failed to build the form of 'http://127.0.0.1:1/': 1 entries do not make key and value pairs.")]
    [InlineData(new[] { "a", "1", "a", "2" }, "Failed to build the form of 'http://127.0.0.1:1/': the key 'a' is given twice.")]
    public void AFormThatIsNotKeyValuePairsIsRefused(string[] kvs, string error) =>
        Assert.Equal(error, Assert.Throws<ArgumentException>(() => NetUHTTP.Post("http://127.0.0.1:1/", kvs, null, null, null)).Message);
}

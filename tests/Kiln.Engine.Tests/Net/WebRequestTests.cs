/*
 * Sends web requests to a fault-simulating server and to file URLs, and checks the status, data
 * and error they end with. A test creates a request and hands it to Run, which sends it and steps
 * the host until it is done. Failures are then read from Error, because sending does not throw for
 * them.
 */
using System.Diagnostics;
using Kiln.Engine.Net;

namespace Kiln.Engine.Tests.Net;

public sealed class WebRequestTests : EngineTest
{
    private readonly FaultServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A null failure means the request must succeed. The dropped transfer still reports 200, so
    /// the status alone does not tell success: the body must arrive in full too.
    /// </summary>
    [Theory]
    [InlineData("/ok", null, 200)]
    [InlineData("/missing", "the server answered 404 Not Found", 404)]
    [InlineData("/drop", "", 200)]
    public void ARequestFailsUnlessItGetsA2xxAndEveryAnnouncedByte(string path, string? failure, long status)
    {
        using var request = WebRequest.Get(server.Url + path);
        Run(request);
        Assert.Equal(status, request.ResponseCode);
        if (failure is null)
        {
            Assert.Null(request.Error);
            Assert.Equal(FaultServer.Body, request.Data);
            Assert.Equal((ulong)FaultServer.Body.Length, request.DownloadedBytes);
        }
        else
        {
            Assert.NotNull(request.Error);
            Assert.Contains(failure, request.Error);
        }
    }

    [Fact]
    public void ARequestWithNoProgressForTheStallTimeIsAborted()
    {
        using var request = WebRequest.Get(server.Url + "/stall");
        // Short so that the test ends quickly. The same value must appear in the error text.
        request.StallTimeout = 0.3f;
        var clock = Stopwatch.StartNew();
        Run(request);
        Assert.Equal("Failed to download '" + request.Url + "': no data arrived for 0.3 s.", request.Error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void FileUrlsAndFormPostsWork()
    {
        var file = Path.GetTempFileName();
        // WriteAllText adds no byte order mark by default, so one is written explicitly to check
        // that Text leaves it out.
        File.WriteAllText(file, "\uFEFFfile text");
        try
        {
            using var read = WebRequest.Get(new Uri(file).AbsoluteUri);
            Run(read);
            Assert.Null(read.Error);
            Assert.Equal("file text", read.Text);
            using var missing = WebRequest.Get(new Uri(file + ".none").AbsoluteUri);
            Run(missing);
            Assert.StartsWith("Failed to request", missing.Error);
            // A failed request gives empty data, not null.
            Assert.Empty(missing.Data);
        }
        finally
        {
            File.Delete(file);
        }
        var form = new WebForm();
        // The space and ampersand are characters that URL-encoded forms must escape.
        form.AddField("name", "kiln & co");
        using var post = WebRequest.Post(server.Url + "/ok", form);
        Run(post);
        Assert.Null(post.Error);
        // An unsupported scheme is accepted by Get and is reported through Error after sending.
        using var other = WebRequest.Get("ftp://127.0.0.1/x");
        Run(other);
        Assert.Contains("is not http, https or file", other.Error);
    }

    /// <summary>
    /// Gives up after 2000 rounds of at least 5 ms, roughly 10 s, and the final assertion turns a
    /// request that never ends into a test failure.
    /// </summary>
    private void Run(WebRequest request)
    {
        var operation = request.SendWebRequest();
        for (var i = 0; i < 2000 && !operation.isDone; i++)
        {
            Thread.Sleep(5);
            Host.Step(Frame);
        }
        Assert.True(request.IsDone);
    }
}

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

    [Theory]
    [InlineData("/ok", null, 200)]
    [InlineData("/missing", "the server answered 404 Not Found", 404)]
    [InlineData("/drop", "", 200)]
    public void ARequestFailsUnlessItGetsA2xxAndEveryAnnouncedByte(string path, string? failure, long status)
    {
        using var request = WebRequest.Get(server.Url + path);
        Run(request);
        Assert.Equal(status, request.responseCode);
        if (failure is null)
        {
            Assert.Null(request.error);
            Assert.Equal(FaultServer.Body, request.data);
            Assert.Equal((ulong)FaultServer.Body.Length, request.downloadedBytes);
        }
        else
        {
            Assert.NotNull(request.error);
            Assert.Contains(failure, request.error);
        }
    }

    [Fact]
    public void ARequestWithNoProgressForTheStallTimeIsAborted()
    {
        using var request = WebRequest.Get(server.Url + "/stall");
        request.stallTimeout = 0.3f;
        var clock = Stopwatch.StartNew();
        Run(request);
        Assert.Equal("Failed to download '" + request.url + "': no data arrived for 0.3 s.", request.error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void FileUrlsAndFormPostsWork()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "\uFEFFfile text");
        try
        {
            using var read = WebRequest.Get(new Uri(file).AbsoluteUri);
            Run(read);
            Assert.Null(read.error);
            Assert.Equal("file text", read.text);
            using var missing = WebRequest.Get(new Uri(file + ".none").AbsoluteUri);
            Run(missing);
            Assert.StartsWith("Failed to request", missing.error);
            Assert.Empty(missing.data);
        }
        finally
        {
            File.Delete(file);
        }
        var form = new WebForm();
        form.AddField("name", "kiln & co");
        using var post = WebRequest.Post(server.Url + "/ok", form);
        Run(post);
        Assert.Null(post.error);
        using var other = WebRequest.Get("ftp://127.0.0.1/x");
        Run(other);
        Assert.Contains("is not http, https or file", other.error);
    }

    private void Run(WebRequest request)
    {
        var operation = request.SendWebRequest();
        for (var i = 0; i < 2000 && !operation.isDone; i++)
        {
            Thread.Sleep(5);
            Host.Step(Frame);
        }
        Assert.True(request.isDone);
    }
}

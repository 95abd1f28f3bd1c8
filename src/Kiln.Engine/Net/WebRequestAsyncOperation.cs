using Kiln.Engine.Loop;

namespace Kiln.Engine.Net;

/// <summary>The operation of a sent <see cref="WebRequest"/>; routines can yield it. Its progress is the download's.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request)
    {
        this.WebRequest = request;
    }

    public WebRequest WebRequest { get; }

    internal void Report(float value) => SetProgress(value);

    internal void Finish() => Complete();
}

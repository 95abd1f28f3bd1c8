/*
 * Runs a request on a worker task and delivers its outcome on the main thread. RunAsync sends the
 * request, reads the body and records one final state in the HttpExchange, through which the two
 * threads meet. LocalUpdate polls that state each frame, or sets Error itself once the deadline
 * passes, and Finish then detaches the exchange and invokes the callback.
 */
namespace Kiln.Net;

public sealed partial class NetHTTP
{
    /// <summary>
    /// The per-frame poll on the main thread. A finished request leaves the running state before its
    /// callback runs, so that the manager drops it even when the callback throws; its URL and body stay
    /// readable inside the callback.
    /// </summary>
    public void LocalUpdate()
    {
        if (exchange is not { } running)
        {
            return;
        }

        switch (running.State)
        {
            case NetHTTPStatus.Linking:
                // If a reply wins the race at the deadline, TryFinish returns false and the next
                // poll delivers that result instead.
                if (NetClock.Now >= Endtime && running.TryFinish(NetHTTPStatus.Error))
                {
                    Finish(running, OnError);
                }

                break;
            case NetHTTPStatus.OK:
                Finish(running, OnOK);
                break;
            case NetHTTPStatus.Error:
                Finish(running, OnError);
                break;
        }
    }

    private void Finish(HttpExchange finished, Action<NetHTTP>? callback)
    {
        // After a time-out the worker may still be waiting on the network; this cancels it.
        finished.Abort();
        // The state decides, not Body: a reply that lost to the time-out may still have stored its
        // bytes there.
        body = finished.State == NetHTTPStatus.OK ? finished.Body : null;
        Detach();
        try
        {
            callback?.Invoke(this);
        }
        finally
        {
            // The callback may have started a new request on this object; forgetting then would
            // wipe that request's URL and callbacks.
            if (exchange is null)
            {
                Forget();
            }
        }
    }

    private async Task RunAsync(HttpExchange running, HttpRequestMessage request, HttpClient client, TimeSpan ioTimeout)
    {
        var uri = request.RequestUri;
        using var io = new CancellationTokenSource();
        try
        {
            // Declared after io, so it is disposed first and an abort cannot reach a disposed
            // source.
            using var aborting = running.Cancelled.Register(io.Cancel);
            if (Debug && request.Method == HttpMethod.Post)
            {
                NetLog.Info($"RequestCallBack {uri}");
            }

            // Waiting for the reply is bounded by the request's own time-out on the main thread; the
            // platform time-outs bound the connect and each read of the body.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, io.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (Debug)
            {
                NetLog.Info($"ResponseCallBack {uri} {code}");
            }

            if (code is < 200 or > 299)
            {
                if (Debug)
                {
                    NetLog.Info($"Http bad code:{code} {response.ReasonPhrase}");
                }

                running.TryFinish(NetHTTPStatus.Error);
                return;
            }

            if (Debug)
            {
                NetLog.Info($"ResponseCallBack1 {uri} {code}");
            }

            var received = await ReadBodyAsync(running, response, io, ioTimeout).ConfigureAwait(false);
            if (Debug)
            {
                NetLog.Info($"ResponseCallBack2 {uri} {received.Length}");
            }

            running.TrySucceed(received);
        }
        catch (Exception failure) when (failure is HttpRequestException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // Has no effect if the main thread has already timed the request out.
            running.TryFinish(NetHTTPStatus.Error);
        }
        finally
        {
            request.Dispose();
            running.Dispose();
        }
    }

    private static async Task<byte[]> ReadBodyAsync(HttpExchange running, HttpResponseMessage response, CancellationTokenSource io, TimeSpan ioTimeout)
    {
        var announced = response.Content.Headers.ContentLength;
        running.Announce(announced ?? -1);
        // The announced length only sets the initial capacity; the buffer grows as needed.
        using var collected = new MemoryStream(announced is > 0 and < int.MaxValue ? (int)announced.Value : 0);
        io.CancelAfter(ioTimeout);
        await using var stream = await response.Content.ReadAsStreamAsync(io.Token).ConfigureAwait(false);
        var chunk = new byte[ReadChunkSize];
        while (true)
        {
            // Restarts the countdown for each read, so a slow but steady body is not cut off by
            // this limit.
            io.CancelAfter(ioTimeout);
            var read = await stream.ReadAsync(chunk, io.Token).ConfigureAwait(false);
            if (read == 0)
            {
                return collected.ToArray();
            }

            collected.Write(chunk, 0, read);
            running.Progress(collected.Length);
        }
    }
}

using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kiln.Engine.Net;

/// <summary>
/// One GET or form POST to a "http://", "https://" or "file://" URL. The transfer runs off the main thread; the
/// results (<see cref="data"/>, <see cref="text"/>, <see cref="error"/>, <see cref="responseCode"/>) are set when
/// <see cref="isDone"/>, which turns true on the main thread. A request is failed (<see cref="error"/> set) when it
/// cannot connect, the status is not 2xx, fewer or more bytes arrive than announced, no byte arrives for
/// <see cref="stallTimeout"/> seconds, or it is aborted.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>One client for all requests: pooled connections, no automatic redirects to other schemes, certificates checked.</summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource abort = new();
    private readonly IReadOnlyList<KeyValuePair<string, string>>? form;
    private WebRequestAsyncOperation? operation;
    private long received;
    private long expected = -1;
    private byte[] body = [];
    private string? failure;
    private long status;
    private volatile bool aborted;
    private bool disposed;

    private WebRequest(string url, string method, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.Url = url;
        this.Method = method;
        this.form = form;
    }

    /// <summary>Seconds without a received byte after which new requests fail; 30 unless changed.</summary>
    public static float DefaultStallTimeout { get; set; } = 30f;

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds without progress before the request fails; 0 or less waits for ever.</summary>
    public float StallTimeout { get; set; } = DefaultStallTimeout;

    /// <summary>Seconds the whole request may take; 0 or less for no limit.</summary>
    public float Timeout { get; set; }

    public bool IsDone => operation?.isDone ?? false;

    /// <summary>0..1 of the announced length; 0 while the length is unknown, 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    public ulong DownloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref received));

    /// <summary>The HTTP status once done; 0 for file URLs and requests that got no answer.</summary>
    public long ResponseCode => IsDone ? status : 0;

    /// <summary>Why the request failed, once done; none on success.</summary>
    public string? Error => IsDone ? failure : null;

    /// <summary>The received bytes once done (a failed request gives what arrived, often nothing).</summary>
    public byte[] Data => IsDone ? body : [];

    /// <summary>The received bytes as UTF-8 text (a byte-order mark is skipped).</summary>
    public string Text
    {
        get
        {
            var bytes = Data.AsSpan();
            if (bytes.StartsWith(Encoding.UTF8.Preamble))
            {
                bytes = bytes[Encoding.UTF8.Preamble.Length..];
            }
            return Encoding.UTF8.GetString(bytes);
        }
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST", [.. form.Fields]);
    }

    /// <summary>Starts the transfer; calling it again gives the same operation.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation is not null)
        {
            return operation;
        }
        operation = new WebRequestAsyncOperation(this);
        var op = operation;
        _ = Task.Run(async () =>
        {
            try
            {
                await Transfer().ConfigureAwait(false);
            }
            finally
            {
                op.Finish();
            }
        });
        return operation;
    }

    /// <summary>Stops the transfer; the request ends failed with "Request aborted".</summary>
    public void Abort()
    {
        if (!disposed)
        {
            aborted = true;
            abort.Cancel();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Abort();
        disposed = true;
        abort.Dispose();
        body = [];
    }

    private async Task Transfer()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            failure = $"Failed to request '{Url}': it is not an absolute URL.";
            return;
        }
        try
        {
            if (uri.IsFile)
            {
                await ReadFile(uri).ConfigureAwait(false);
            }
            else if (uri.Scheme is "http" or "https")
            {
                await Download(uri).ConfigureAwait(false);
            }
            else
            {
                failure = $"Failed to request '{Url}': the scheme '{uri.Scheme}' is not http, https or file.";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or OperationCanceledException
            or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            failure ??= aborted ? "Request aborted" : $"Failed to request '{Url}': {e.Message}";
        }
    }

    private async Task ReadFile(Uri uri)
    {
        await using var stream = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        Interlocked.Exchange(ref expected, stream.Length);
        body = await ReadBody(stream, stream.Length, abort.Token).ConfigureAwait(false);
    }

    private async Task Download(Uri uri)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        if (this.Timeout > 0)
        {
            abort.CancelAfter(TimeSpan.FromSeconds(this.Timeout));
        }
        Rearm(stall);
        using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (form is not null)
        {
            message.Content = new FormUrlEncodedContent(form);
        }
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            var announced = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref expected, announced);
            await using var stream = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            body = await ReadBody(stream, announced, stall.Token, stall).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                failure = $"Failed to download '{Url}': the server answered {status} {response.ReasonPhrase}.";
            }
            else if (announced >= 0 && body.Length != announced)
            {
                failure = $"Failed to download '{Url}': {body.Length} of {announced} announced bytes arrived.";
            }
        }
        catch (OperationCanceledException) when (!aborted)
        {
            failure = abort.IsCancellationRequested
                ? $"Failed to download '{Url}': it took longer than {this.Timeout} s."
                : $"Failed to download '{Url}': no data arrived for {StallTimeout} s.";
        }
    }

    private async Task<byte[]> ReadBody(Stream stream, long announced, CancellationToken token, CancellationTokenSource? stall = null)
    {
        using var buffer = new MemoryStream(announced is > 0 and < int.MaxValue ? (int)announced : 0);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref received, read);
            if (stall is not null)
            {
                Rearm(stall);
            }
            operation?.Report(DownloadProgress);
        }
        return buffer.ToArray();
    }

    private void Rearm(CancellationTokenSource stall)
    {
        if (StallTimeout > 0)
        {
            stall.CancelAfter(TimeSpan.FromSeconds(StallTimeout));
        }
    }
}

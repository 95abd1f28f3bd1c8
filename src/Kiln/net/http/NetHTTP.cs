using System.Text;
using Kiln.Util;

namespace Kiln.Net;

/// <summary>
/// One HTTP request on the platform client. The exchange runs on worker threads; <see cref="LocalUpdate"/>
/// on the main thread gives it up after <see cref="timeout"/> seconds and calls the callbacks, once.
/// </summary>
public sealed partial class NetHTTP
{
    public const float DefaultTimeout = 5f;
    public const string FormContentType = "application/x-www-form-urlencoded;charset=utf-8";

    private const int ReadChunkSize = 128;

    private HttpExchange? exchange;
    private byte[]? body;

    public bool Debug { get; set; }

    /// <summary>The request URL, query included for GET.</summary>
    public string? Url { get; private set; }

    /// <summary>The reply body once received.</summary>
    public byte[]? Bytes => body;

    /// <summary>The form body of a POST, or none.</summary>
    public byte[]? PostData { get; private set; }

    public Action<NetHTTP>? OnOK { get; private set; }

    public Action<NetHTTP>? OnError { get; private set; }

    /// <summary>Seconds after the start at which the request is given up, measured on the main thread.</summary>
    public float Timeout { get; set; } = DefaultTimeout;

    /// <summary>Real time in seconds at which the request is given up.</summary>
    public double Endtime { get; private set; }

    public NetHTTPStatus Status => exchange?.State ?? NetHTTPStatus.Close;

    /// <summary>Body bytes received so far.</summary>
    public long Size => exchange?.Received ?? body?.Length ?? 0;

    /// <summary>Share of the announced body received so far, 0 to 1; 0 while the length is unknown.</summary>
    public float Progress
    {
        get
        {
            if (exchange is not { } running)
            {
                return body is null ? 0f : 1f;
            }

            var total = running.Total;
            return total > 0 ? (float)Math.Min(1.0, (double)running.Received / total) : 0f;
        }
    }

    /// <summary>The body as UTF-8 text, without a leading byte-order mark EF BB BF.</summary>
    public string Text
    {
        get
        {
            if (body is null || body.Length == 0)
            {
                return string.Empty;
            }

            var hasMark = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF;
            return Encoding.UTF8.GetString(body, hasMark ? 3 : 0, body.Length - (hasMark ? 3 : 0));
        }
    }

    /// <summary>"{0}={1}" pairs joined by "&amp;", keys as given and values percent-escaped.</summary>
    public static string BuildQuery(IEnumerable<KeyValuePair<string, string>> args) =>
        string.Join("&", args.Select(arg => $"{arg.Key}={StringUtil.URIEscape(arg.Value ?? string.Empty)}"));

    public void GetText(string url, IDictionary<string, string>? args, Action<string>? okFunc, Action? errFunc) =>
        Get(url, args, request => okFunc?.Invoke(request.Text), _ => errFunc?.Invoke());

    public void GetBytes(string url, IDictionary<string, string>? args, Action<byte[]>? okFunc, Action? errFunc) =>
        Get(url, args, request => okFunc?.Invoke(request.Bytes ?? []), _ => errFunc?.Invoke());

    /// <summary>Starts a GET of <paramref name="url"/> with <paramref name="args"/> appended as its query.</summary>
    public void Get(string url, IDictionary<string, string>? args, Action<NetHTTP>? okFunc, Action<NetHTTP>? errFunc)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (args is { Count: > 0 })
        {
            url += (url.Contains('?') ? "&" : "?") + BuildQuery(args);
        }

        var request = new HttpRequestMessage(HttpMethod.Get, url);
        Begin(request, okFunc, errFunc, null);
        if (Debug)
        {
            NetLog.Info($"Begin GET {url}");
        }

        Start(request, HttpClients.Get, HttpClients.GetTimeout);
    }

    /// <summary>Starts a form POST of <paramref name="args"/> to <paramref name="url"/>.</summary>
    public void Post(string url, IDictionary<string, string>? args, Action<NetHTTP>? okFunc, Action<NetHTTP>? errFunc)
    {
        ArgumentNullException.ThrowIfNull(url);
        var form = args is { Count: > 0 } ? Encoding.UTF8.GetBytes(BuildQuery(args)) : null;
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        Begin(request, okFunc, errFunc, form);
        if (Debug)
        {
            NetLog.Info($"Begin POST {request.RequestUri}");
        }

        Start(request, HttpClients.Post, HttpClients.PostTimeout);
    }

    /// <summary>Cancels the platform request without any callback.</summary>
    public void Abort() => exchange?.Abort();

    /// <summary>Aborts the request and forgets its URL, body and callbacks.</summary>
    public void Close()
    {
        Abort();
        if (Status == NetHTTPStatus.Close)
        {
            return;
        }

        Detach();
        Forget();
    }

    private void Begin(HttpRequestMessage request, Action<NetHTTP>? okFunc, Action<NetHTTP>? errFunc, byte[]? form)
    {
        Close();
        Url = request.RequestUri!.OriginalString;
        OnOK = okFunc;
        OnError = errFunc;
        PostData = form;
        body = null;
        request.Headers.ConnectionClose = true;
        if (form is not null)
        {
            request.Content = new ByteArrayContent(form);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", FormContentType);
        }
    }

    private void Start(HttpRequestMessage request, HttpClient client, TimeSpan ioTimeout)
    {
        var started = new HttpExchange();
        exchange = started;
        Endtime = NetClock.Now + this.Timeout;
        _ = Task.Run(() => RunAsync(started, request, client, ioTimeout));
    }

    private void Detach()
    {
        exchange = null;
    }

    private void Forget()
    {
        if (Debug)
        {
            NetLog.Info($"HTTP:{Url} Close!");
        }

        Url = null;
        body = null;
        PostData = null;
        OnOK = null;
        OnError = null;
    }
}

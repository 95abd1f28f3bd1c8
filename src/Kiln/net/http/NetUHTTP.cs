using Kiln.Engine.Net;

namespace Kiln.Net;

/// <summary>
/// One request on the engine's web request: created, sent, then polled each frame on the main thread until
/// it is done, when exactly one of its callbacks runs and the request is released. Main thread only.
/// </summary>
public sealed class NetUHTTP
{
    private WebRequest? request;

    private NetUHTTP(WebRequest request, Action<NetUHTTP>? onOK, Action<NetUHTTP>? onError, Action<NetUHTTP>? onLoading)
    {
        this.request = request;
        this.OnOK = onOK;
        this.OnError = onError;
        this.OnLoading = onLoading;
    }

    public bool Debug { get; set; }

    public Action<NetUHTTP>? OnLoading { get; private set; }

    public Action<NetUHTTP>? OnOK { get; private set; }

    public Action<NetUHTTP>? OnError { get; private set; }

    /// <summary>The downloaded body as text, as the engine decodes it.</summary>
    public string Text => request?.Text ?? string.Empty;

    public byte[] Bytes => request?.Data ?? [];

    /// <summary>Download progress, 0 to 1, as the engine reports it.</summary>
    public float Progress => request?.DownloadProgress ?? 0f;

    /// <summary>Bytes downloaded so far.</summary>
    public ulong Size => request?.DownloadedBytes ?? 0;

    public bool IsClose => request is null;

    /// <summary>A GET request for <paramref name="uri"/>, not yet sent.</summary>
    public static NetUHTTP Get(string uri, Action<NetUHTTP>? onOK, Action<NetUHTTP>? onError, Action<NetUHTTP>? onLoading) =>
        new(WebRequest.Get(uri), onOK, onError, onLoading);

    /// <summary>A form POST whose fields are <paramref name="kvs"/> taken pairwise (key, value, key, value ...); not yet sent.</summary>
    public static NetUHTTP Post(string uri, IReadOnlyList<string> kvs, Action<NetUHTTP>? onOK, Action<NetUHTTP>? onError, Action<NetUHTTP>? onLoading)
    {
        ArgumentNullException.ThrowIfNull(kvs);
        if (kvs.Count % 2 != 0)
        {
            throw new ArgumentException($"Failed to build the form of '{uri}': {kvs.Count} entries do not make key and value pairs.");
        }

        var form = new WebForm();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < kvs.Count; i += 2)
        {
            if (!keys.Add(kvs[i]))
            {
                throw new ArgumentException($"Failed to build the form of '{uri}': the key '{kvs[i]}' is given twice.");
            }

            form.AddField(kvs[i], kvs[i + 1]);
        }

        return new NetUHTTP(WebRequest.Post(uri, form), onOK, onError, onLoading);
    }

    /// <summary>Sends the request; returns the engine's pending operation.</summary>
    public WebRequestAsyncOperation Send()
    {
        var sending = request ?? throw new InvalidOperationException("Failed to send a web request: it is closed.");
        if (Debug)
        {
            NetLog.Info($"UHTTP Begin {sending.Method} {sending.Url}");
        }

        return sending.SendWebRequest();
    }

    /// <summary>The per-frame poll: the callback of a finished request, then its release; otherwise the loading callback.</summary>
    public void LocalUpdate()
    {
        if (request is not { } running)
        {
            return;
        }

        if (!running.IsDone)
        {
            OnLoading?.Invoke(this);
            return;
        }

        try
        {
            (running.Error is null ? OnOK : OnError)?.Invoke(this);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Ends the request and releases it with its callbacks.</summary>
    public void Close()
    {
        if (request is not { } held)
        {
            return;
        }

        if (Debug)
        {
            NetLog.Info($"UHTTP End {held.Method} {held.Url}");
        }

        held.Abort();
        held.Dispose();
        request = null;
        OnOK = null;
        OnError = null;
        OnLoading = null;
    }
}

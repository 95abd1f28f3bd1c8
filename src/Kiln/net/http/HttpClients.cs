namespace Kiln.Net;

/// <summary>The shared platform clients: one for GET and one for POST, each with its connect time-out.</summary>
internal static class HttpClients
{
    public static readonly TimeSpan GetTimeout = TimeSpan.FromMilliseconds(3000);
    public static readonly TimeSpan PostTimeout = TimeSpan.FromMilliseconds(30000);

    public static readonly HttpClient Get = Create(GetTimeout);
    public static readonly HttpClient Post = Create(PostTimeout);

    private static HttpClient Create(TimeSpan connectTimeout) =>
        new(new SocketsHttpHandler { ConnectTimeout = connectTimeout, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
}

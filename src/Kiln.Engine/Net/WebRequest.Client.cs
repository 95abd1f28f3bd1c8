using System.Net;

namespace Kiln.Engine.Net;

public sealed partial class WebRequest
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
}

/*
 * Serves as the pair of callbacks for a NetHTTP under test: Ok and Error raise their own count and
 * then copy the request's state.
 */
using Kiln.Net;

namespace Kiln.Tests.Net.Http;

/// <summary>Counts the callbacks of one request and what the request showed inside them.</summary>
internal sealed class Outcome
{
    public int Oks { get; private set; }

    public int Errors { get; private set; }

    public int Calls => Oks + Errors;

    public string? Text { get; private set; }

    public byte[]? Bytes { get; private set; }

    public string? Url { get; private set; }

    public NetHTTPStatus StatusInside { get; private set; }

    public void Ok(NetHTTP request)
    {
        Oks++;
        See(request);
    }

    public void Error(NetHTTP request)
    {
        Errors++;
        See(request);
    }

    /// <summary>
    /// The copy is taken while the callback runs because a closed request loses its Url afterwards;
    /// a later callback overwrites an earlier one's values.
    /// </summary>
    private void See(NetHTTP request)
    {
        Text = request.Text;
        Bytes = request.Bytes;
        Url = request.Url;
        StatusInside = request.Status;
    }
}

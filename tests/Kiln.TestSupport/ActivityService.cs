/*
 * Serves scripted replies over HttpListener so that a test can play the native side of a call. The
 * constructor starts Loop, which accepts requests and gives each its own Serve task; Serve records
 * the call, applies the faults set for its method and sends the answer through Reply. The setters
 * and the server tasks share concurrent collections, so a test may change behaviour while requests
 * arrive. Dispose cancels the waits and closes the listener, which ends Loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kiln.TestSupport;

/// <summary>
/// A stand-in native activity on 127.0.0.1: <c>POST /call</c> with <c>{"method", "args"}</c> is answered by the
/// handler set for the method (a JSON text), and faults on request: <see cref="Stall"/> never answers,
/// <see cref="Status"/> answers with a bare status code, <see cref="Delay"/> answers late. Every call is recorded.
/// </summary>
public sealed class ActivityService : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keyed by method name, like the three fault tables below; setting a name again replaces its
    /// entry, and a fault once set stays for the life of the service.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<string[], string>> answers = new();
    private readonly ConcurrentDictionary<string, int> statuses = new();
    private readonly ConcurrentDictionary<string, TimeSpan> delays = new();
    private readonly ConcurrentDictionary<string, bool> stalls = new();
    private readonly ConcurrentQueue<(string Method, string[] Args)> calls = new();

    public ActivityService()
    {
        var port = FreePort();
        // An HttpListener prefix has to end with a slash and name its port, hence the port is
        // chosen beforehand.
        Url = "http://127.0.0.1:" + port + "/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string Url { get; }

    /// <summary>
    /// A copy in order of arrival; calls received later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<(string Method, string[] Args)> Calls => [.. calls];

    /// <summary>Answers <paramref name="method"/> with the JSON text the handler builds from the arguments.</summary>
    public ActivityService Answer(string method, Func<string[], string> json)
    {
        answers[method] = json;
        return this;
    }

    /// <summary>
    /// The same text for any arguments.
    /// </summary>
    public ActivityService Answer(string method, string json) => Answer(method, _ => json);

    /// <summary>A result and, optionally, messages: <c>{"result": result, "messages": [...]}</c>.</summary>
    public static string Result(object? result, params (string Entry, string Data)[] messages) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["result"] = result,
            ["messages"] = messages.Select(m => new Dictionary<string, string> { ["entry"] = m.Entry, ["data"] = m.Data }).ToArray(),
        });

    /// <summary>
    /// Gives {"error": text}, the shape that Serve also uses for a method without an answer.
    /// </summary>
    public static string Error(string text) => JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = text });

    /// <summary>
    /// Wins over the other settings for the method; the connection stays open without a reply until
    /// Dispose.
    /// </summary>
    public ActivityService Stall(string method)
    {
        stalls[method] = true;
        return this;
    }

    /// <summary>
    /// Replaces the answer with an empty body under this code; a delay set for the method still
    /// comes first.
    /// </summary>
    public ActivityService Status(string method, int status)
    {
        statuses[method] = status;
        return this;
    }

    public ActivityService Delay(string method, TimeSpan delay)
    {
        delays[method] = delay;
        return this;
    }

    public void Dispose()
    {
        // Cancelling first wakes stalled and delayed calls and makes Loop's condition false; Close
        // then breaks the pending accept.
        stop.Cancel();
        listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port, which can be read only once the listener has
        // started.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener surfaces as one of these exceptions, so this is the normal
                // end of the loop.
                return;
            }
            // Not awaited, so a stalled or late call does not hold up the next one.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            // Anything else gets 404 and is not recorded in Calls.
            if (context.Request.HttpMethod != "POST" || context.Request.Url?.AbsolutePath != "/call")
            {
                await Reply(context, 404, "");
                return;
            }
            using var body = await JsonDocument.ParseAsync(context.Request.InputStream, cancellationToken: stop.Token);
            var method = body.RootElement.GetProperty("method").GetString()!;
            var args = body.RootElement.GetProperty("args").EnumerateArray().Select(a => a.GetString()!).ToArray();
            // Recorded before any fault applies, so a test can see a call that gets no answer or a
            // late one.
            calls.Enqueue((method, args));
            if (stalls.ContainsKey(method))
            {
                // Only cancellation ends this wait, and it throws into the catch below.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            if (delays.TryGetValue(method, out var delay))
                await Task.Delay(delay, stop.Token);
            if (statuses.TryGetValue(method, out var status))
            {
                await Reply(context, status, "");
                return;
            }
            // A method with no answer still gets status 200, with the failure told in the JSON
            // body.
            var json = answers.TryGetValue(method, out var answer)
                ? answer(args)
                : Error("java.lang.NoSuchMethodError: no method " + method);
            await Reply(context, 200, json);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }

    private static async Task Reply(HttpListenerContext context, int status, string json)
    {
        context.Response.StatusCode = status;
        // The length is counted in encoded bytes, as non-ASCII text takes more bytes than
        // characters. Headers must be set before the first write sends them.
        var bytes = Encoding.UTF8.GetBytes(json);
        context.Response.ContentType = "application/json";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }
}

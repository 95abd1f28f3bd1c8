/*
 * Forwards activity calls as blocking JSON requests over HTTP and turns the answers into return
 * values, queued messages or ActivityException. The public call methods go through Call, which
 * sends what Body writes, parses the answer and lets Read check it before handing the document
 * back. Read also moves the messages that came with the answer into the queue that TryTakeMessage
 * empties, so they are queued before the result is converted. Transport, status, timeout and
 * format failures get their wording from Failure, while an error reported by the service keeps its
 * own text.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Kiln.Engine.Platform;

/// <summary>
/// The activity played by a service on this machine: each call is <c>POST /call</c> with
/// <c>{"method", "args"}</c>, answered by <c>{"result", "messages"}</c> or <c>{"error"}</c> (a native exception).
/// Only loopback addresses are accepted. Log lines and errors name the method, never its arguments.
/// </summary>
public sealed class RemoteActivity : IActivity, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;
    private readonly Uri callUri;
    private readonly ActivityMessageQueue messages = new();

    public RemoteActivity(string url, TimeSpan? timeout = null)
    {
        // The base ends in "/", so "call" is appended to its path: a base path of /api gives
        // /api/call, where without the slash "api" would be replaced. A refused address throws
        // here, before a client exists.
        callUri = new Uri(RequireLoopback(url), "call");
        // Proxy use is off so that a proxy configured on the system cannot take requests meant for
        // this machine.
        client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = timeout ?? DefaultTimeout };
    }

    /// <summary>The base address as an absolute URI ending in "/"; throws for anything but http on a loopback host.</summary>
    public static Uri RequireLoopback(string url) => LoopbackUrl.Require(url, "the activity");

    public void CallVoid(string method, IReadOnlyList<string> args) => Call(method, args);

    /// <summary>
    /// A missing or null result counts as 0. A text such as "5", or a number outside the int range
    /// such as 3000000000, throws, although the call has run and its messages are already queued.
    /// </summary>
    public int CallInt(string method, IReadOnlyList<string> args)
    {
        using var answer = Call(method, args);
        if (!answer.RootElement.TryGetProperty("result", out var result) || result.ValueKind == JsonValueKind.Null)
            return 0;
        if (result.ValueKind == JsonValueKind.Number && result.TryGetInt32(out var value))
            return value;
        throw new ActivityException("Failed to call '" + method + "' on the activity: the result is not a 32-bit integer.");
    }

    /// <summary>
    /// A missing or null result becomes an empty string and a number keeps the spelling it had in
    /// the JSON, so 1.50 stays "1.50". Booleans, objects and arrays throw.
    /// </summary>
    public string CallString(string method, IReadOnlyList<string> args)
    {
        using var answer = Call(method, args);
        if (!answer.RootElement.TryGetProperty("result", out var result))
            return string.Empty;
        return result.ValueKind switch
        {
            JsonValueKind.String => result.GetString()!,
            JsonValueKind.Null => string.Empty,
            JsonValueKind.Number => result.GetRawText(),
            _ => throw new ActivityException("Failed to call '" + method + "' on the activity: the result is not a text."),
        };
    }

    /// <summary>
    /// Messages enter the queue only while the answer to a call is read, so polling without making
    /// calls brings nothing new.
    /// </summary>
    public bool TryTakeMessage(out ActivityMessage message) => messages.TryTake(out message);

    public void Dispose() => client.Dispose();

    /// <summary>
    /// Blocks the calling thread until the answer is there or the timeout passes. The returned
    /// document belongs to the caller, and its elements are readable only until it is disposed.
    /// </summary>
    private JsonDocument Call(string method, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(args);
        using var request = new HttpRequestMessage(HttpMethod.Post, callUri) { Content = Body(method, args) };
        JsonDocument answer;
        try
        {
            using var response = client.Send(request);
            if (response.StatusCode != HttpStatusCode.OK)
                throw Failure(method, "the service answered " + (int)response.StatusCode + ".");
            using var stream = response.Content.ReadAsStream();
            answer = JsonDocument.Parse(stream);
        }
        catch (HttpRequestException e)
        {
            throw Failure(method, e.Message, e);
        }
        catch (TaskCanceledException e)
        {
            // HttpClient reports an elapsed timeout as a cancelled task; no cancellation token is
            // passed to Send.
            throw Failure(method, "no answer within " + client.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s.", e);
        }
        catch (JsonException e)
        {
            throw Failure(method, "the answer is not JSON.", e);
        }
        // If Read rejects the answer, no caller receives the document, so it is disposed here
        // before the exception goes on.
        try
        {
            Read(method, answer.RootElement);
            return answer;
        }
        catch
        {
            answer.Dispose();
            throw;
        }
    }

    private void Read(string method, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Failure(method, "the answer is not an object.");
        // Checked before the messages, so those in an answer that also carries an error are
        // dropped. An error that is not a string is passed on as its raw JSON.
        if (root.TryGetProperty("error", out var error) && error.ValueKind != JsonValueKind.Null)
            throw new ActivityException(error.ValueKind == JsonValueKind.String ? error.GetString()! : error.GetRawText());
        if (!root.TryGetProperty("messages", out var list) || list.ValueKind == JsonValueKind.Null)
            return;
        if (list.ValueKind != JsonValueKind.Array)
            throw Failure(method, "its messages are not a list.");
        // Messages are gathered first and queued only after the whole list has passed: if the
        // third of three is malformed, the first two are not delivered either.
        var read = new List<ActivityMessage>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("entry", out var entry) || !item.TryGetProperty("data", out var data) ||
                entry.ValueKind != JsonValueKind.String || data.ValueKind != JsonValueKind.String)
            {
                throw Failure(method, "a message is not an object with the texts \"entry\" and \"data\".");
            }

            var name = entry.GetString()!;
            if (name is not (ActivityMessage.ReceiveSDKJson or ActivityMessage.ReceiveSDKMsg))
                throw Failure(method, "a message names the unknown entry '" + name + "'.");
            read.Add(new ActivityMessage(name, data.GetString()!));
        }
        foreach (var message in read)
            messages.Add(message);
    }

    private static StringContent Body(string method, IReadOnlyList<string> args)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; the buffer may lack the end of
        // the JSON if it is read earlier.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("method", method);
            writer.WriteStartArray("args");
            // A null argument is written as JSON null and keeps its position: method "m" with "a"
            // and null gives {"method":"m","args":["a",null]}.
            foreach (var arg in args)
                writer.WriteStringValue(arg);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        var content = new StringContent(Encoding.UTF8.GetString(buffer.ToArray()), Encoding.UTF8);
        // Replaces the text/plain type that StringContent sets by default.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return content;
    }

    private static ActivityException Failure(string method, string reason, Exception? inner = null) =>
        inner is null
            ? new ActivityException("Failed to call '" + method + "' on the activity: " + reason)
            : new ActivityException("Failed to call '" + method + "' on the activity: " + reason, inner);
}

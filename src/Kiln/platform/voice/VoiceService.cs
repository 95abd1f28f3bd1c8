/*
 * Talks HTTP to the local voice service, with one method for each operation. Each builds its
 * content, passes it to SendAsync, which applies the time-out and buffers the whole answer, then
 * has Require check the status before the body is read. Upload and speech to text take one string
 * field out of a JSON answer, while a download returns the raw bytes. Failures reach the caller as
 * exceptions, except a refused key, which is a normal false.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Kiln.Engine.Platform;

namespace GameCore;

/// <summary>
/// The client of the voice-message service on this machine: <c>POST /key</c>, <c>POST /upload</c>,
/// <c>GET /file/&lt;id&gt;</c> and <c>POST /stt/&lt;id&gt;</c>. Each call has its own time-out. Errors name the
/// operation and the status, never a key.
/// </summary>
public sealed class VoiceService : IDisposable
{
    /// <summary>The largest message accepted from the service.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// One client serves all calls and lives until Dispose.
    /// </summary>
    private readonly HttpClient client;

    /// <summary>Throws <see cref="ArgumentException"/> for an address that is not loopback http.</summary>
    public VoiceService(string url)
    {
        BaseUri = LoopbackUrl.Require(url, "the voice service");
        // The client's own time-out is off because SendAsync sets one for each call. An answer
        // above 8,388,608 bytes fails while it is buffered, and system proxy settings are not
        // used.
        client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxFileBytes };
    }

    /// <summary>
    /// Paths are resolved against this address, so a trailing slash matters: "key" under "/voice/"
    /// gives "/voice/key", but under "/voice" it gives "/key".
    /// </summary>
    public Uri BaseUri { get; }

    /// <summary>True when the service grants the key (200), false when it refuses it (403).</summary>
    public async Task<bool> ApplyKeyAsync(string appID, string appKey, string openID, TimeSpan timeout)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; without that the buffer could be
        // copied before the JSON is in it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("appID", appID);
            writer.WriteString("appKey", appKey);
            writer.WriteString("openID", openID);
            writer.WriteEndObject();
        }
        using var content = new ByteArrayContent(buffer.ToArray());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await SendAsync(HttpMethod.Post, "key", content, timeout, "apply the message key").ConfigureAwait(false);
        // Tested before Require, which would turn the refusal into an exception like any other
        // status.
        if (response.StatusCode == HttpStatusCode.Forbidden)
            return false;
        Require(response, "apply the message key");
        return true;
    }

    /// <summary>The file id the service gave the uploaded bytes.</summary>
    public async Task<string> UploadAsync(ReadOnlyMemory<byte> bytes, TimeSpan timeout)
    {
        // Wraps the caller's memory without copying it, so the bytes must not change until the
        // task ends.
        using var content = new ReadOnlyMemoryContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var response = await SendAsync(HttpMethod.Post, "upload", content, timeout, "upload a voice message").ConfigureAwait(false);
        Require(response, "upload a voice message");
        // The await has to stay: returning the inner task directly would dispose the response
        // while it is still being read.
        return await ReadTextFieldAsync(response, "fileid", "upload a voice message").ConfigureAwait(false);
    }

    /// <summary>The bytes of a message; a body shorter than announced fails.</summary>
    public async Task<byte[]> DownloadAsync(string fileID, TimeSpan timeout)
    {
        var operation = "download voice message '" + fileID + "'";
        // Escaping keeps the id a single path segment: "a/b" is sent as "a%2Fb".
        using var response = await SendAsync(HttpMethod.Get, "file/" + Uri.EscapeDataString(fileID), null, timeout, operation).ConfigureAwait(false);
        Require(response, operation);
        return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The id in the path names the message, so the posted body is empty.
    /// </summary>
    public async Task<string> SpeechToTextAsync(string fileID, TimeSpan timeout)
    {
        using var content = new ByteArrayContent([]);
        var operation = "turn voice message '" + fileID + "' into text";
        using var response = await SendAsync(HttpMethod.Post, "stt/" + Uri.EscapeDataString(fileID), content, timeout, operation).ConfigureAwait(false);
        Require(response, operation);
        return await ReadTextFieldAsync(response, "text", operation).ConfigureAwait(false);
    }

    public void Dispose() => client.Dispose();

    /// <summary>Sends and reads the whole answer within the time-out; a stall becomes <see cref="TimeoutException"/>.</summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? content, TimeSpan timeout, string operation)
    {
        // The clock starts before connecting and covers the body too, since the send below
        // completes only once the content is read.
        using var cancel = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(method, new Uri(BaseUri, path)) { Content = content };
        try
        {
            return await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            // The filter above lets only this call's own time-out through to here; a cancellation
            // from elsewhere, such as disposing the client, passes on unchanged.
            throw new TimeoutException("Failed to " + operation + ": no answer within " + timeout.TotalMilliseconds + " ms.", e);
        }
    }

    private static void Require(HttpResponseMessage response, string operation)
    {
        // Only 200 passes, so 201 or 204 fails as well. The status also goes into the exception
        // for callers that want to tell the cases apart.
        if (response.StatusCode != HttpStatusCode.OK)
            throw new HttpRequestException("Failed to " + operation + ": the service answered " + (int)response.StatusCode + ".", null, response.StatusCode);
    }

    /// <summary>
    /// An empty string is a valid value; a missing field, a null or a number is not.
    /// </summary>
    private static async Task<string> ReadTextFieldAsync(HttpResponseMessage response, string field, string operation)
    {
        try
        {
            using var answer = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync().ConfigureAwait(false)).ConfigureAwait(false);
            // The kind is checked first because TryGetProperty throws on anything but an object.
            if (answer.RootElement.ValueKind == JsonValueKind.Object && answer.RootElement.TryGetProperty(field, out var value) &&
                value.ValueKind == JsonValueKind.String)
            {
                return value.GetString()!;
            }
        }
        catch (JsonException e)
        {
            throw new HttpRequestException("Failed to " + operation + ": the answer is not JSON.", e);
        }
        // Reached when the answer is valid JSON of the wrong shape, such as an array or {"text":
        // 5}.
        throw new HttpRequestException("Failed to " + operation + ": the answer has no text \"" + field + "\".");
    }
}

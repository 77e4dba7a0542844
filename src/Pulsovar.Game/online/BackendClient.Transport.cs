/*
 * Carries a backend call from its caller to the server and back to the main-thread queue. Start
 * hands the request to a background task, where SendAsync talks to the server and reads the body
 * through ReadBoundedAsync; the result is converted there, and the completion is then posted to
 * the queue. Failures travel as BackendError values beside a null root. Both are null when a
 * successful answer has an empty body or one that is not JSON, so converters and completions must
 * accept that.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pulsovar.Game.Online;

public sealed partial class BackendClient
{
    /// <summary>
    /// Sends one request in the background and posts <paramref name="onMainThread"/> with the
    /// answer's JSON or an error. Nothing escapes: every failure becomes a <see cref="BackendError"/>.
    /// </summary>
    private void Start(HttpMethod method, string path, string? jsonBody, string? token, Action<JsonElement?, BackendError?> onMainThread) =>
        Start(method, path, jsonBody, token, (root, error) => (root, error), r => onMainThread(r.root, r.error));

    /// <summary>
    /// As above, with the answer turned into <typeparamref name="T"/> by <paramref name="convert"/>
    /// in the background, so only the finished result waits in the main-thread queue.
    /// </summary>
    private void Start<T>(HttpMethod method, string path, string? jsonBody, string? token,
        Func<JsonElement?, BackendError?, T> convert, Action<T> onMainThread)
    {
        // The constructor leaves http null when it rejects the address. The completion is still
        // posted rather than invoked here, so it goes through the queue like that of a real call.
        if (http == null)
        {
            var result = convert(null, new BackendError(badAddress ?? "no server address"));
            queue.Post(() => onMainThread(result));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (root, error) = await SendAsync(method, path, jsonBody, token);
            T result;
            try
            {
                result = convert(root, error);
            }
            catch (Exception e)
            {
                // This is a second call of convert, now with a null root and an error, so a
                // converter must handle that pair without touching the root.
                result = convert(null, new BackendError("the server's answer could not be read: " + e.Message));
            }
            queue.Post(() => onMainThread(result));
        });
    }

    /// <summary>
    /// The body, read up to <see cref="MaxAnswerBytes"/>: a longer one (an endless stream, say)
    /// is cut off there with an error, so a server can never fill the game's memory.
    /// </summary>
    private static async Task<(byte[]? body, BackendError? error)> ReadBoundedAsync(HttpResponseMessage response, CancellationToken ct)
    {
        // A missing Content-Length is null and compares false, so such a body goes on to the
        // counted loop.
        if (response.Content.Headers.ContentLength is > MaxAnswerBytes) return (null, TooLarge());
        await using var stream = await response.Content.ReadAsStreamAsync(ct);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct)) > 0)
        {
            // Tested before the write, so the buffer never exceeds the limit; a body of exactly
            // MaxAnswerBytes passes.
            if (buffer.Length + n > MaxAnswerBytes) return (null, TooLarge());
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), null);
    }

    private static BackendError TooLarge() =>
        new("the server's answer is larger than " + (MaxAnswerBytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB");

    private async Task<(JsonElement? root, BackendError? error)> SendAsync(HttpMethod method, string path, string? jsonBody, string? token)
    {
        // Cancelled by either Dispose or the timeout, whichever comes first.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
        try
        {
            deadline.CancelAfter(timeout);
            using var request = new HttpRequestMessage(method, path);
            if (jsonBody != null) request.Content = new StringContent(jsonBody, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            if (token != null) request.Headers.Add(SessionHeader, token);
            // Returns once the headers are in; by default HttpClient would buffer the whole body
            // before ReadBoundedAsync could limit it. The same token then bounds the body read,
            // since http.Timeout is infinite.
            using var response = await http!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            var (body, tooLarge) = await ReadBoundedAsync(response, deadline.Token);
            if (body == null) return (null, tooLarge);
            JsonElement? root = null;
            try
            {
                if (body.Length > 0)
                {
                    using var doc = JsonDocument.Parse(body);
                    // Clone outlives doc, whose memory is released at the end of this block.
                    root = doc.RootElement.Clone();
                }
            }
            catch (JsonException)
            {
            }
            if (response.IsSuccessStatusCode) return (root, null);
            var status = (int)response.StatusCode;
            // A 503 with an HTML body, for example, leaves root null and gives "the server
            // answered 503" plus the reason phrase. The status goes along because LogOut treats
            // 401 as success.
            var message = root is { ValueKind: JsonValueKind.Object } r && Text(r, "error") is { } text
                ? text
                : "the server answered " + status.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            return (null, new BackendError(message, status));
        }
        catch (OperationCanceledException) when (closing.IsCancellationRequested)
        {
            // The filter comes first because a timeout raises the same exception type.
            return (null, new BackendError("the client was closed"));
        }
        catch (OperationCanceledException)
        {
            return (null, new BackendError("the server did not answer within " +
                                           timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s"));
        }
        catch (HttpRequestException e)
        {
            return (null, new BackendError("could not reach the server: " + e.Message));
        }
        catch (Exception e)
        {
            return (null, new BackendError("the request failed: " + e.Message));
        }
    }
}

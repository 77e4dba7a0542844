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
    private void Start(HttpMethod method, string path, string? jsonBody, string? token, Action<JsonElement?, BackendError?> onMainThread)
    {
        if (http == null)
        {
            var error = new BackendError(badAddress ?? "no server address");
            queue.Post(() => onMainThread(null, error));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (root, error) = await SendAsync(method, path, jsonBody, token);
            queue.Post(() => onMainThread(root, error));
        });
    }

    private async Task<(JsonElement? root, BackendError? error)> SendAsync(HttpMethod method, string path, string? jsonBody, string? token)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
        try
        {
            deadline.CancelAfter(timeout);
            using var request = new HttpRequestMessage(method, path);
            if (jsonBody != null) request.Content = new StringContent(jsonBody, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            if (token != null) request.Headers.Add(SessionHeader, token);
            using var response = await http!.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token);
            var body = await response.Content.ReadAsStringAsync(deadline.Token);
            JsonElement? root = null;
            try
            {
                if (body.Length > 0)
                {
                    using var doc = JsonDocument.Parse(body);
                    root = doc.RootElement.Clone();
                }
            }
            catch (JsonException)
            {
            }
            if (response.IsSuccessStatusCode) return (root, null);
            var status = (int)response.StatusCode;
            var message = root is { ValueKind: JsonValueKind.Object } r && Text(r, "error") is { } text
                ? text
                : "the server answered " + status.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            return (null, new BackendError(message, status));
        }
        catch (OperationCanceledException) when (closing.IsCancellationRequested)
        {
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

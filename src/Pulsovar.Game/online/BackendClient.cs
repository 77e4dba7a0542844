using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pulsovar.Engine;

namespace Pulsovar.Game.Online;

/// <summary>
/// The game's client of the ranking server. Every call returns at once; its completion (null
/// or an error with a message) runs later on the main thread through the given queue. A server
/// that is down, slow or answering nonsense ends in an error completion, never in an exception
/// or a wait for the caller. State (the current user) is only touched on the main thread.
/// </summary>
public sealed partial class BackendClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer the client reads.</summary>
    public const int MaxAnswerBytes = 8 * 1024 * 1024;
    private const string SessionHeader = "X-Session-Token";

    private readonly MainThreadQueue queue;
    private readonly HttpClient? http;
    private readonly string? badAddress;
    private readonly CancellationTokenSource closing = new();
    private readonly TimeSpan timeout;
    private string? sessionToken;

    public BackendClient(string baseUrl, MainThreadQueue queue, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        this.queue = queue;
        this.timeout = timeout ?? DefaultTimeout;
        if (!Uri.TryCreate((baseUrl ?? "").TrimEnd('/') + "/", UriKind.Absolute, out var root) || root.Scheme is not ("http" or "https"))
        {
            badAddress = "not a server address: " + baseUrl;
            return;
        }
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = root;
        http.Timeout = Timeout.InfiniteTimeSpan; // each call has its own deadline
        http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    /// <summary>The logged-in user: set by a successful log-in or sign-up, cleared by log-out.</summary>
    public BackendUser? CurrentUser { get; private set; }

    public void SignUp(string userName, string password, Action<BackendError?>? done) =>
        Start(HttpMethod.Post, "users", Credentials(userName, password), null, (root, error) =>
        {
            if (error == null) error = TakeSession(root);
            done?.Invoke(error);
        });

    public void LogIn(string userName, string password, Action<BackendError?>? done) =>
        Start(HttpMethod.Post, "login", Credentials(userName, password), null, (root, error) =>
        {
            if (error == null) error = TakeSession(root);
            done?.Invoke(error);
        });

    /// <summary>Logs out; with nobody logged in, or a session the server no longer knows, it simply succeeds.</summary>
    public void LogOut(Action<BackendError?>? done)
    {
        if (sessionToken == null)
        {
            CurrentUser = null;
            queue.Post(() => done?.Invoke(null));
            return;
        }
        Start(HttpMethod.Post, "logout", null, sessionToken, (_, error) =>
        {
            if (error == null || error.Status == 401)
            {
                sessionToken = null;
                CurrentUser = null;
                error = null;
            }
            done?.Invoke(error);
        });
    }

    /// <summary>Records of a class, best first by <paramref name="orderDescendingBy"/>, at most <paramref name="limit"/>.</summary>
    public void FindRecords(string className, string orderDescendingBy, int limit,
        Action<IReadOnlyList<BackendRecord>?, BackendError?>? done) =>
        Find(className, orderDescendingBy, null, limit, limit, done);

    /// <summary>
    /// The best <paramref name="limitPerGroup"/> records of every group of records that share the
    /// values of <paramref name="groupKeys"/> (names joined by commas), in one request; at most
    /// <paramref name="maxRecords"/> in all are kept.
    /// </summary>
    public void FindRecordsPerGroup(string className, string orderDescendingBy, string groupKeys, int limitPerGroup, int maxRecords,
        Action<IReadOnlyList<BackendRecord>?, BackendError?>? done) =>
        Find(className, orderDescendingBy, groupKeys, limitPerGroup, maxRecords, done);

    private void Find(string className, string orderDescendingBy, string? groupKeys, int limit, int maxRecords,
        Action<IReadOnlyList<BackendRecord>?, BackendError?>? done)
    {
        var path = "classes/" + Uri.EscapeDataString(className ?? "") + "?order=-" + Uri.EscapeDataString(orderDescendingBy ?? "") +
                   (groupKeys == null ? "" : "&perGroup=" + Uri.EscapeDataString(groupKeys)) +
                   "&limit=" + limit.ToString(CultureInfo.InvariantCulture);
        Start(HttpMethod.Get, path, null, null, (root, error) => error != null ? (null, error) : ReadRecords(root, maxRecords),
            found => done?.Invoke(found.records, found.error));
    }

    /// <summary>The records of a find's answer, at most <paramref name="max"/> (a server that sends more is cut short).</summary>
    private static (IReadOnlyList<BackendRecord>? records, BackendError? error) ReadRecords(JsonElement? root, int max)
    {
        if (root is not { ValueKind: JsonValueKind.Object } r || !r.TryGetProperty("results", out var results) ||
            results.ValueKind != JsonValueKind.Array)
            return (null, new BackendError("the server's answer holds no results"));
        var list = new List<BackendRecord>(Math.Min(Math.Max(max, 0), results.GetArrayLength()));
        foreach (var item in results.EnumerateArray())
        {
            if (list.Count >= max) break;
            if (item.ValueKind == JsonValueKind.Object) list.Add(BackendRecord.Read(item));
        }
        return (list, null);
    }

    /// <summary>
    /// Saves a record: a create when it has no object id yet, else an update of that record.
    /// On success the record carries the object id the server keeps it under.
    /// </summary>
    public void SaveRecord(string className, BackendRecord record, Action<BackendError?>? done)
    {
        var objectId = record.ObjectId;
        var path = "classes/" + Uri.EscapeDataString(className ?? "") + (objectId == null ? "" : "/" + Uri.EscapeDataString(objectId));
        Start(objectId == null ? HttpMethod.Post : HttpMethod.Put, path, RecordBody(record), sessionToken, (root, error) =>
        {
            if (error == null)
            {
                if (root is { ValueKind: JsonValueKind.Object } r && r.TryGetProperty("objectId", out var id) && id.ValueKind == JsonValueKind.String)
                    record.ObjectId = id.GetString();
                else
                    error = new BackendError("the server's answer holds no object id");
            }
            done?.Invoke(error);
        });
    }

    public void Dispose()
    {
        closing.Cancel();
        http?.Dispose();
    }

    private BackendError? TakeSession(JsonElement? root)
    {
        if (root is not { ValueKind: JsonValueKind.Object } r) return new BackendError("the server's answer holds no session");
        var token = Text(r, "sessionToken");
        var name = Text(r, "username");
        var id = Text(r, "objectId");
        if (token == null || name == null || id == null) return new BackendError("the server's answer holds no session");
        sessionToken = token;
        CurrentUser = new BackendUser(id, name);
        return null;
    }

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string Credentials(string userName, string password) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["username"] = userName ?? "", ["password"] = password ?? "" });

    private static string RecordBody(BackendRecord record)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) record.WriteTo(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

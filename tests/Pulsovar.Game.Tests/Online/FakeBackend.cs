/*
 * Answers the game's HTTP requests inside the test process. SendAsync turns each message into a
 * Request, records it, waits on Hold if that is set, and then takes the answer from Override or,
 * failing that, from Route. Sign-ups change the users that later log-ins are checked against, but
 * creates and updates of HighScore records are only acknowledged: Records holds just what a test
 * puts there. The request list, the users and the id counter are guarded by one lock, as requests
 * may run on other threads than the test.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pulsovar.Game.Tests.Online;

/// <summary>
/// A stand-in ranking server behind the game's real HTTP client: keeps users and HighScore records in
/// memory, records every request, and can be told to fail a route or to hold its answers.
/// </summary>
internal sealed class FakeBackend : HttpMessageHandler
{
    /// <summary>
    /// Path has no leading slash but keeps the query string; Body is empty when the request had no
    /// content, and Token is null without a session header.
    /// </summary>
    public sealed record Request(string Method, string Path, string Body, string? Token)
    {
        /// <summary>
        /// Parsed anew on each read; it throws unless the body is a JSON object, so use it only on
        /// requests that carry one.
        /// </summary>
        public JsonObject Json => JsonNode.Parse(Body)!.AsObject();
    }

    private readonly object gate = new();
    private readonly List<Request> requests = new();
    private readonly Dictionary<string, string> users = new(StringComparer.Ordinal);
    private int nextId;

    /// <summary>The records a find answers with, in this order.</summary>
    public List<JsonObject> Records { get; } = new();

    /// <summary>Answers a request in place of the normal route when it returns a status and body.</summary>
    public Func<Request, (int status, string body)?>? Override { get; set; }

    /// <summary>While set, answers wait until it completes.</summary>
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>The object id that creates of HighScore records get; null draws a new one each time.</summary>
    public string? CreateObjectId { get; set; }

    /// <summary>
    /// Returns a copy, so a test can go through it while more requests arrive.
    /// </summary>
    public IReadOnlyList<Request> Requests { get { lock (gate) return requests.ToList(); } }

    /// <summary>
    /// The path prefix also matches finds, so GET is filtered out, leaving creates and updates.
    /// </summary>
    public IReadOnlyList<Request> Saves => Requests.Where(r => r.Path.StartsWith("classes/HighScore", StringComparison.Ordinal) && r.Method != "GET").ToList();

    public void AddUser(string name, string password)
    {
        lock (gate) users[name] = password;
    }

    public static JsonObject HighScore(string? id, string name, string title, string level, int score, string objectId)
    {
        var o = new JsonObject { ["objectId"] = objectId, ["Name"] = name };
        // A null id leaves the key out altogether, which gives a record that has no Id rather than
        // one with a null value.
        if (id != null) o["Id"] = id;
        o["Title"] = title;
        o["Level"] = level;
        o["Score"] = score;
        return o;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var token = request.Headers.TryGetValues("X-Session-Token", out var values) ? values.First() : null;
        var path = request.RequestUri!.PathAndQuery.TrimStart('/');
        var r = new Request(request.Method.Method, path, body, token);
        // Recorded before the wait, so a test can see a request whose answer is still held back.
        lock (gate) requests.Add(r);
        // Each request waits on the task it found here, even if Hold is changed later; cancelling
        // the request ends the wait.
        if (Hold is { } hold) await hold.Task.WaitAsync(cancellationToken);
        var (status, answer) = Override?.Invoke(r) ?? Route(r);
        return new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(answer, Encoding.UTF8, "application/json") };
    }

    private (int, string) Route(Request r)
    {
        // The lock spans the check and the insert, so two sign-ups with one name cannot both
        // succeed.
        lock (gate)
        {
            switch (r.Method, r.Path)
            {
                case ("POST", "users"):
                {
                    var (name, password) = Credentials(r);
                    if (users.ContainsKey(name)) return (409, Error("that user name is taken"));
                    users[name] = password;
                    return (201, Session(name));
                }
                case ("POST", "login"):
                {
                    var (name, password) = Credentials(r);
                    return users.TryGetValue(name, out var known) && known == password ? (200, Session(name)) : (401, Error("wrong user name or password"));
                }
                case ("POST", "logout"):
                    return (200, "{}");
                // The query is not applied: a find gets all Records in list order, whatever
                // filter, order or limit it asks for.
                case ("GET", _) when r.Path.StartsWith("classes/HighScore?", StringComparison.Ordinal):
                    // A JSON node can have only one parent, so each answer needs clones; without
                    // them a second find would throw.
                    return (200, new JsonObject { ["results"] = new JsonArray(Records.Select(x => (JsonNode)x.DeepClone()).ToArray()) }.ToJsonString());
                case ("POST", "classes/HighScore"):
                    // Only a missing token is refused; its value is not compared with a session.
                    if (r.Token == null) return (401, Error("log in first"));
                    // Gives "new-1", then "new-2"; the counter stands still while CreateObjectId
                    // is set.
                    return (201, new JsonObject { ["objectId"] = CreateObjectId ?? "new-" + (++nextId) }.ToJsonString());
                case ("PUT", _) when r.Path.StartsWith("classes/HighScore/", StringComparison.Ordinal):
                    if (r.Token == null) return (401, Error("log in first"));
                    // Echoes the id from the path, unescaped, without looking for it in Records.
                    return (200, new JsonObject { ["objectId"] = Uri.UnescapeDataString(r.Path["classes/HighScore/".Length..]) }.ToJsonString());
                default:
                    return (404, Error("no such route"));
            }
        }
    }

    private static (string name, string password) Credentials(Request r)
    {
        var o = r.Json;
        return ((string)o["username"]!, (string)o["password"]!);
    }

    /// <summary>
    /// The token follows from the name, so "rin" gets "token-rin" at each log-in.
    /// </summary>
    private static string Session(string name) =>
        JsonSerializer.Serialize(new { objectId = "user-" + name, username = name, sessionToken = "token-" + name });

    public static string Error(string message) => JsonSerializer.Serialize(new { error = message });
}

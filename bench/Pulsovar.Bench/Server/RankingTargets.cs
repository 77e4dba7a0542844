/*
 * Lets the same ranking work run against two different servers through one interface. A caller
 * signs up a user, passes the session token it gets to the saves, and reads scores back as record
 * counts. PulsovarTarget and ParseTarget send nearly the same requests and share the record
 * builder and the response readers, but differ in the token header and in how they fetch boards.
 * Both also report process ids, for the server through a delegate and for PostgreSQL through
 * PgBackends. Disposing a target also stops its server through the delegate it was given.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Pulsovar.Bench.Server;

/// <summary>
/// A ranking backend as the game uses it: accounts, score saves, the old fetch of one global top
/// 2000 and the fetch of every board's top 21; with the processes whose CPU it costs.
/// </summary>
internal interface IRankingTarget : IAsyncDisposable
{
    string Name { get; }
    /// <summary>
    /// Returns the session token that SaveAsync needs for this user.
    /// </summary>
    Task<string> SignUpAsync(string user, string password, CancellationToken ct);
    Task SaveAsync(string token, string user, string title, string level, int score, CancellationToken ct);
    /// <summary>
    /// Returns how many records came back, which may be fewer than the limit.
    /// </summary>
    Task<int> FetchTopAsync(int limit, CancellationToken ct);

    /// <summary>The best <paramref name="perBoard"/> of each of the boards; the number of records fetched.</summary>
    Task<int> FetchBoardsAsync(IReadOnlyList<(string title, string level)> boards, int perBoard, CancellationToken ct);

    /// <summary>The server's processes.</summary>
    IReadOnlyList<int> ServerProcesses();

    /// <summary>The PostgreSQL backends serving this server, or none when it stores elsewhere.</summary>
    Task<IReadOnlyList<int>> DatabaseProcessesAsync();
}

/// <summary>Finds the PostgreSQL backend processes of one client by a condition on pg_stat_activity.</summary>
internal sealed class PgBackends(string adminConnection, string condition, string value)
{
    /// <summary>
    /// Asks again on every call, since backends come and go with the server's connections. The list
    /// is empty when none match.
    /// </summary>
    public async Task<IReadOnlyList<int>> PidsAsync()
    {
        // Without pooling, this lookup's own backend goes away with the connection instead of
        // staying idle in the server's list.
        await using var c = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(adminConnection) { Pooling = false }.ConnectionString);
        await c.OpenAsync();
        // condition is one of two fixed texts of this benchmark; the value travels as a parameter.
        await using var cmd = new Npgsql.NpgsqlCommand($"SELECT pid FROM pg_stat_activity WHERE {condition} = @v", c);
        // ParsePeer, for example, passes "datname" as the condition and its database name as the
        // value, which selects the backends connected to that database.
        cmd.Parameters.AddWithValue("v", value);
        var list = new List<int>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(r.GetInt32(0));
        return list;
    }
}

/// <summary>Our server's routes.</summary>
internal sealed class PulsovarTarget(string name, string baseUrl, Func<IReadOnlyList<int>> processes, PgBackends? database, Func<ValueTask> stop)
    : IRankingTarget
{
    /// <summary>
    /// At most 256 connections are open at once; further requests wait inside the client. The
    /// closing slash makes relative paths such as "users" append to the base address.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(baseUrl + "/") };

    public string Name => name;

    public async Task<string> SignUpAsync(string user, string password, CancellationToken ct)
    {
        using var r = await http.PostAsJsonAsync("users", new { username = user, password }, ct);
        return await Field(r, "sessionToken", ct);
    }

    public async Task SaveAsync(string token, string user, string title, string level, int score, CancellationToken ct)
    {
        // HighScore takes the first eight characters of user as the name, so a shorter user throws
        // before anything is sent.
        using var request = new HttpRequestMessage(HttpMethod.Post, "classes/HighScore")
        {
            Content = JsonContent.Create(HighScore(user, title, level, score)),
        };
        request.Headers.Add("X-Session-Token", token);
        using var r = await http.SendAsync(request, ct);
        // The id itself isn't used; reading it turns an error status or a reply without an
        // objectId into an exception.
        await Field(r, "objectId", ct);
    }

    public async Task<int> FetchTopAsync(int limit, CancellationToken ct)
    {
        using var r = await http.GetAsync($"classes/HighScore?order=-Score&limit={limit}", ct);
        return await Count(r, ct);
    }

    public async Task<int> FetchBoardsAsync(IReadOnlyList<(string title, string level)> boards, int perBoard, CancellationToken ct)
    {
        // One request covers all boards by grouping on title and level. The boards argument isn't
        // read, so the count includes whatever groups the server returns.
        using var r = await http.GetAsync($"classes/HighScore?order=-Score&perGroup=Title,Level&limit={perBoard}", ct);
        return await Count(r, ct);
    }

    public IReadOnlyList<int> ServerProcesses() => processes();

    /// <summary>
    /// Without a database lookup there are no backends to report, so the list is empty.
    /// </summary>
    public async Task<IReadOnlyList<int>> DatabaseProcessesAsync() => database == null ? [] : await database.PidsAsync();

    /// <summary>The game's record, keys spelt as the game spells them.</summary>
    internal static Dictionary<string, object> HighScore(string user, string title, string level, int score) =>
        new() { ["Name"] = user[..8], ["Id"] = user, ["Title"] = title, ["Level"] = level, ["Score"] = score };

    /// <summary>
    /// Reads one string from the top level of a JSON reply. The body is read before the status is
    /// checked so that the exception can quote the server's own error text; a missing key throws as
    /// well.
    /// </summary>
    internal static async Task<string> Field(HttpResponseMessage r, string key, CancellationToken ct)
    {
        var body = await r.Content.ReadAsStringAsync(ct);
        if (!r.IsSuccessStatusCode) throw new HttpRequestException($"{(int)r.StatusCode}: {body}");
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    /// <summary>
    /// Counts the entries of the "results" array, which both servers' replies must have. An error
    /// status throws, so a failed fetch can't pass for an empty board.
    /// </summary>
    internal static async Task<int> Count(HttpResponseMessage r, CancellationToken ct)
    {
        var body = await r.Content.ReadAsStringAsync(ct);
        if (!r.IsSuccessStatusCode) throw new HttpRequestException($"{(int)r.StatusCode}: {body}");
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("results").GetArrayLength();
    }

    /// <summary>
    /// The client closes its connections first, then the delegate stops the server.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await stop();
    }
}

/// <summary>Parse Server's REST routes, used the way the game's original client would.</summary>
internal sealed class ParseTarget(string baseUrl, string appId, Func<IReadOnlyList<int>> processes, PgBackends database, Func<ValueTask> stop)
    : IRankingTarget
{
    /// <summary>
    /// Client is static because a field initializer can't call instance methods.
    /// </summary>
    private readonly HttpClient http = Client(baseUrl, appId);

    public string Name => "parse-server";

    private static HttpClient Client(string baseUrl, string appId)
    {
        // The slash matters here because the base address has a path: "users" resolves to
        // /parse/users, but without the slash it would replace "parse".
        var c = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(baseUrl + "/") };
        // Set as a default header so that every request, sign-up included, names the application.
        c.DefaultRequestHeaders.Add("X-Parse-Application-Id", appId);
        return c;
    }

    public async Task<string> SignUpAsync(string user, string password, CancellationToken ct)
    {
        using var r = await http.PostAsJsonAsync("users", new { username = user, password }, ct);
        return await PulsovarTarget.Field(r, "sessionToken", ct);
    }

    public async Task SaveAsync(string token, string user, string title, string level, int score, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "classes/HighScore")
        {
            Content = JsonContent.Create(PulsovarTarget.HighScore(user, title, level, score)),
        };
        // The session token travels under Parse's own header name, the main difference from
        // PulsovarTarget's save.
        request.Headers.Add("X-Parse-Session-Token", token);
        using var r = await http.SendAsync(request, ct);
        await PulsovarTarget.Field(r, "objectId", ct);
    }

    public async Task<int> FetchTopAsync(int limit, CancellationToken ct)
    {
        using var r = await http.GetAsync($"classes/HighScore?order=-Score&limit={limit}", ct);
        return await PulsovarTarget.Count(r, ct);
    }

    /// <summary>Parse has no per-group find: one query per board, as its client would send them.</summary>
    public async Task<int> FetchBoardsAsync(IReadOnlyList<(string title, string level)> boards, int perBoard, CancellationToken ct)
    {
        // The queries run one after another, so 30 boards cost 30 round trips, and no boards give
        // 0 without a request. The first failure throws and drops the partial count.
        var n = 0;
        foreach (var (title, level) in boards)
        {
            // The filter is JSON inside a query string, so it is escaped: title "A" and level "1"
            // become %7B%22Title%22%3A%22A%22%2C%22Level%22%3A%221%22%7D.
            var where = Uri.EscapeDataString(JsonSerializer.Serialize(new { Title = title, Level = level }));
            using var r = await http.GetAsync($"classes/HighScore?where={where}&order=-Score&limit={perBoard}", ct);
            n += await PulsovarTarget.Count(r, ct);
        }
        return n;
    }

    public IReadOnlyList<int> ServerProcesses() => processes();

    public Task<IReadOnlyList<int>> DatabaseProcessesAsync() => database.PidsAsync();

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        // For a target made by ParsePeer, this kills the server and drops its database.
        await stop();
    }
}

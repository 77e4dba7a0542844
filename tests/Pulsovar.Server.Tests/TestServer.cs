using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Pulsovar.Server.Tests;

/// <summary>A real server on a loopback port over a fresh database of the named store.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly WebApplication app;
    private readonly Func<Task> cleanUp;
    private readonly List<string> lines;

    private TestServer(WebApplication app, string baseUrl, ServerOptions options, List<string> lines, Func<Task> cleanUp)
    {
        this.app = app;
        this.cleanUp = cleanUp;
        this.lines = lines;
        Options = options;
        BaseUrl = baseUrl;
        Http = new HttpClient { BaseAddress = new Uri(baseUrl + "/") };
    }

    /// <summary>A title built to break naive SQL and JSON handling.</summary>
    public const string HostileTitle = "Song'); DROP TABLE records; -- \"x\" \\ ; ユニコード";

    /// <summary>The songs the test servers know: "Song", titles full of quotes, one of the longest title allowed, "Song 0" to "Song 39".</summary>
    public static readonly IReadOnlyCollection<string> Titles =
        new HashSet<string>(["Song", "Song \"A\"; B", HostileTitle, new string('x', 200), .. Enumerable.Range(0, 40).Select(i => "Song " + i)]);

    public string BaseUrl { get; }

    /// <summary>The running server's store, for filling it fast without going through HTTP.</summary>
    internal Storage.IRankingStore Store => app.Services.GetRequiredService<Storage.IRankingStore>();
    public HttpClient Http { get; }
    public ServerOptions Options { get; }

    /// <summary>The request log so far.</summary>
    public IReadOnlyList<string> LogLines { get { lock (lines) return lines.ToList(); } }

    /// <summary>The stores to run every store-dependent case against. PostgreSQL is left out only on request.</summary>
    public static TheoryData<string> Stores() => new(StoreNames);

    public static IReadOnlyList<string> StoreNames =>
        Environment.GetEnvironmentVariable("PULSOVAR_SKIP_PG") == "1" ? [Sqlite] : [Sqlite, Postgres];

    public static async Task<TestServer> StartAsync(string store, Action<ServerOptions>? tune = null)
    {
        var database = await TestDatabase.CreateAsync(store);
        try
        {
            return await StartAsync(database, tune, database.DisposeAsync);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>A server on a database that outlives it (for restarts and several servers on one database).</summary>
    public static Task<TestServer> StartAsync(TestDatabase database, Action<ServerOptions>? tune = null) =>
        StartAsync(database, tune, () => ValueTask.CompletedTask);

    private static async Task<TestServer> StartAsync(TestDatabase database, Action<ServerOptions>? tune, Func<ValueTask> cleanUp)
    {
        var lines = new List<string>();
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            PasswordIterations = 1000,
            Log = line => { lock (lines) lines.Add(line); },
            Titles = Titles,
            SignUpsPerMinute = 100_000,
            SignUpsPerDay = 100_000,
        };
        database.Apply(options);
        tune?.Invoke(options);
        var (app, baseUrl) = await ServerHost.StartAsync(options, CancellationToken.None);
        return new TestServer(app, baseUrl, options, lines, async () => await cleanUp());
    }

    /// <summary>Signs up a user and returns its session token.</summary>
    public async Task<string> SignUpAsync(string name, string password = "correct horse")
    {
        using var r = await Http.PostAsJsonAsync("users", new { username = name, password });
        Assert.Equal(201, (int)r.StatusCode);
        return (await Json(r)).GetProperty("sessionToken").GetString()!;
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, string? jsonBody = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (jsonBody != null) request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Add("X-Session-Token", token);
        return Http.SendAsync(request);
    }

    public Task<HttpResponseMessage> PostAsync(string path, string? token, object body) =>
        SendAsync(HttpMethod.Post, path, token, JsonSerializer.Serialize(body));

    public static object HighScore(string id, string title, string level, long score, string name = "player") =>
        new Dictionary<string, object> { ["Name"] = name, ["Id"] = id, ["Title"] = title, ["Level"] = level, ["Score"] = score };

    /// <summary>The HighScore records, best first.</summary>
    public async Task<List<JsonElement>> RankingAsync(int limit = 2000)
    {
        using var r = await Http.GetAsync($"classes/HighScore?order=-Score&limit={limit}");
        Assert.Equal(200, (int)r.StatusCode);
        return (await Json(r)).GetProperty("results").EnumerateArray().ToList();
    }

    public static async Task<JsonElement> Json(HttpResponseMessage r)
    {
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return doc.RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        await cleanUp();
    }
}

/// <summary>A fresh, empty database of one store: a SQLite file in a temp folder or a PostgreSQL schema.</summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    private readonly Action<ServerOptions> apply;
    private readonly Func<Task> drop;

    private TestDatabase(Action<ServerOptions> apply, Func<Task> drop)
    {
        this.apply = apply;
        this.drop = drop;
    }

    public void Apply(ServerOptions options) => apply(options);

    public static async Task<TestDatabase> CreateAsync(string store)
    {
        if (store != TestServer.Postgres)
        {
            var folder = Directory.CreateTempSubdirectory("pulsovar-server-test-").FullName;
            return new TestDatabase(o => o.DatabasePath = Path.Combine(folder, "ranking.db"), () =>
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
                return Task.CompletedTask;
            });
        }
        var admin = Environment.GetEnvironmentVariable("PULSOVAR_TEST_PG");
        if (string.IsNullOrEmpty(admin))
            throw new InvalidOperationException(
                "PULSOVAR_TEST_PG is not set: source scripts/pg-test-env first (or set PULSOVAR_SKIP_PG=1 to leave PostgreSQL out)");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await Admin(admin, $"CREATE SCHEMA {schema}");
        // The test cluster is shared by every test run on the machine: a small pool per server keeps
        // a burst of parallel requests from taking all of its connections, and a request waits longer for
        // one of them while other test classes keep the cluster busy.
        var connection = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 25, Timeout = 60 }.ConnectionString;
        return new TestDatabase(o =>
        {
            o.Store = StoreKind.Postgres;
            o.ConnectionString = connection;
        }, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await Admin(admin, $"DROP SCHEMA {schema} CASCADE");
        });
    }

    private static async Task Admin(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync() => await drop();
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;
    public override DateTimeOffset GetUtcNow() => Now;
}

// Load on the ranking server, loopback only, bounded in calls and time.
//
// For each target: sign up PLAYERS accounts, seed one HighScore per player, song and level
// (PLAYERS x 20 x 3 records, 2400 by default), then at a fixed concurrency run FETCHES top-2000
// fetches and SAVES score saves, each phase stopped after 90 s at most. Targets: our server
// in-process on SQLite (a temp file) and on PostgreSQL (a fresh schema), and Parse Server from
// npm on the same PostgreSQL (a fresh database) as the peer. PostgreSQL comes from
// PULSOVAR_TEST_PG or --pg (source scripts/pg-test-env); without it those targets are skipped.
//
//   Pulsovar.Bench server [--players 40] [--concurrency 16] [--fetches 200] [--saves 2000]
//                         [--pg CONN] [--parse-dir DIR] [--no-parse]
using System.Globalization;
using Npgsql;
using Pulsovar.Server;

namespace Pulsovar.Bench.Server;

public sealed class ServerBenchmark : IBenchmark
{
    private const int Songs = 20;
    private const int Levels = 3;
    private const int FetchLimit = 2000;
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(90);

    public string Name => "server";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var players = Int(args, "--players", 40);
        var concurrency = Int(args, "--concurrency", 16);
        var fetches = Int(args, "--fetches", 200);
        var saves = Int(args, "--saves", 2000);
        var pg = Text(args, "--pg") ?? Environment.GetEnvironmentVariable("PULSOVAR_TEST_PG");
        var parseDir = Text(args, "--parse-dir") ?? Path.Combine(Path.GetTempPath(), "pulsovar-parse-peer");
        var withParse = !args.Contains("--no-parse");

        Console.WriteLine($"players {players}, records {players * Songs * Levels}, concurrency {concurrency}, " +
                          $"fetches {fetches} (top {FetchLimit}), saves {saves}");
        var results = new List<PhaseResult>();
        var notes = new List<string>();

        results.AddRange(await MeasureAsync(await OurServerAsync("sqlite", null), players, concurrency, fetches, saves));
        if (string.IsNullOrEmpty(pg))
        {
            notes.Add("postgres and parse-server: skipped, no PostgreSQL (source scripts/pg-test-env or pass --pg)");
        }
        else
        {
            results.AddRange(await MeasureAsync(await OurServerAsync("postgres", pg), players, concurrency, fetches, saves));
            if (withParse)
            {
                var (parse, whyNot) = await ParsePeer.StartAsync(parseDir, pg);
                if (parse == null) notes.Add("parse-server: not measured: " + whyNot);
                else results.AddRange(await MeasureAsync(parse, players, concurrency, fetches, saves));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"{"target",-14} {"phase",-7} {"ok",6} {"failed",6} {"per s",9} {"p50 ms",8} {"p99 ms",8}");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Target,-14} {r.Phase,-7} {r.Ok,6} {r.Failed,6} {r.PerSecond,9:0.0} {r.P50Ms,8:0.0} {r.P99Ms,8:0.0}") +
                (r.FirstError == null ? "" : "  (" + r.FirstError + ")"));
        foreach (var n in notes) Console.WriteLine(n);
        return results.Any(r => r.Failed > 0 || r.FirstError != null) ? 1 : 0;
    }

    private static async Task<IRankingTarget> OurServerAsync(string store, string? pg)
    {
        string? folder = null;
        string? schema = null;
        var titles = Path.Combine(Path.GetTempPath(), $"pulsovar-bench-titles-{Environment.ProcessId}.json");
        await File.WriteAllTextAsync(titles, System.Text.Json.JsonSerializer.Serialize(Enumerable.Range(0, Songs).Select(i => "Song " + i)));
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"], Log = _ => { }, TitlesFile = titles, SignUpsPerMinute = 1_000_000, SignUpsPerDay = 1_000_000,
        };
        if (pg == null)
        {
            folder = Directory.CreateTempSubdirectory("pulsovar-bench-").FullName;
            options.DatabasePath = Path.Combine(folder, "ranking.db");
        }
        else
        {
            schema = "bench_" + Environment.ProcessId;
            await PgAsync(pg, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema}");
            options.Store = StoreKind.Postgres;
            options.ConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
        }
        var (app, baseUrl) = await ServerHost.StartAsync(options, CancellationToken.None);
        return new PulsovarTarget(store, baseUrl, async () =>
        {
            await app.StopAsync();
            await app.DisposeAsync();
            if (folder != null) Directory.Delete(folder, true);
            if (schema != null)
            {
                NpgsqlConnection.ClearAllPools();
                await PgAsync(pg!, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }
        });
    }

    private static async Task<List<PhaseResult>> MeasureAsync(IRankingTarget target, int players, int concurrency, int fetches, int saves)
    {
        await using var _ = target;
        Console.WriteLine("  " + target.Name + ": setting up");
        var users = Enumerable.Range(0, players).Select(_ => Guid.NewGuid().ToString()).ToArray();
        var tokens = new string[players];
        var results = new List<PhaseResult>();

        var signUp = await LoadRunner.RunAsync(target.Name, "signup", players, Math.Min(8, concurrency), PhaseLimit,
            async (i, ct) => tokens[i] = await target.SignUpAsync(users[i], Guid.NewGuid().ToString(), ct));
        results.Add(signUp);
        if (signUp.Ok < players) return results;

        var perPlayer = Songs * Levels;
        var seed = await LoadRunner.RunAsync(target.Name, "seed", players * perPlayer, concurrency, PhaseLimit, (i, ct) =>
        {
            var p = i / perPlayer;
            var slot = i % perPlayer;
            return target.SaveAsync(tokens[p], users[p], "Song " + slot / Levels, (slot % Levels).ToString(CultureInfo.InvariantCulture),
                Score(i), ct);
        });
        results.Add(seed);

        var fetch = await LoadRunner.RunAsync(target.Name, "fetch", fetches, concurrency, PhaseLimit, async (_, ct) =>
        {
            var n = await target.FetchTopAsync(FetchLimit, ct);
            if (n != FetchLimit) throw new InvalidOperationException($"fetched {n} records, not {FetchLimit}");
        });
        results.Add(fetch);

        results.Add(await LoadRunner.RunAsync(target.Name, "save", saves, concurrency, PhaseLimit, (i, ct) =>
        {
            var p = (int)((uint)(i * 2654435761u) % (uint)players);
            var slot = (i * 7) % perPlayer;
            return target.SaveAsync(tokens[p], users[p], "Song " + slot / Levels, (slot % Levels).ToString(CultureInfo.InvariantCulture),
                Score(i + 1_000_003), ct);
        }));
        return results;
    }

    private static int Score(int i) => (int)((uint)(i * 2246822519u) % 1_000_001u);

    private static async Task PgAsync(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connection) { Pooling = false }.ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private static int Int(string[] args, string name, int fallback) =>
        Text(args, name) is { } v && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

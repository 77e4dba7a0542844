// Load on the ranking server, loopback only, bounded in calls and time.
//
// Each target runs as its own process: our server started as README.md starts it (dotnet run
// --project src/Pulsovar.Server -c Release -- --urls ... --store ..., PULSOVAR_PG for PostgreSQL),
// on SQLite (a temp file) and on PostgreSQL (a fresh schema), and Parse Server from npm on the same
// PostgreSQL (a fresh database) as the peer when it is installed (--parse-install installs it).
// Set-up: PLAYERS accounts, one HighScore per player, song and level of the game's catalogue
// (40,000 scores or just above by default: 1334 players x 10 songs x 3 levels). Then ROUNDS rounds, the targets in turn and in the other order each round,
// of three phases at a fixed concurrency, each stopped after 90 s at most: FETCHES fetches of one
// global top 2000 (the old fetch), FETCHES fetches of every board's top 21 (the game's fetch now),
// SAVES score saves. Each phase reports the CPU per call of the server's processes and of the
// PostgreSQL backends serving it. PostgreSQL comes from PULSOVAR_TEST_PG or --pg (source
// scripts/pg-test-env); without it those targets are skipped.
//
//   Pulsovar.Bench server [--players 667] [--concurrency 16] [--fetches 200] [--saves 2000] [--rounds 2]
//                         [--pg CONN] [--parse-dir DIR] [--no-parse] [--parse-install] [--keep-data]
//                         [--server-root CHECKOUT [--bare-server]]
// --server-root measures the server of another checkout (an older commit, say); --bare-server
// starts it without the options a server from before the title list does not know.
using System.Globalization;
using Npgsql;

namespace Pulsovar.Bench.Server;

public sealed class ServerBenchmark : IBenchmark
{
    private const int Levels = 3;
    private const int Scores = 40_000;
    private const int FetchLimit = 2000;
    private const int PerBoard = 21;
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(90);

    // The boards of the game's own catalogue, the songs a server accepts scores for.
    private static readonly (string title, string level)[] Boards = Pulsovar.Game.Data.Catalogue.Load()
        .SelectMany(s => Enumerable.Range(0, Levels).Select(l => (s.title, l.ToString(CultureInfo.InvariantCulture))))
        .ToArray();

    public string Name => "server";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private sealed record Measured(PhaseResult Phase, int Round, double ServerCpuMs, double DatabaseCpuMs);

    private static async Task<int> RunAsync(string[] args)
    {
        if (Boards.Length == 0)
        {
            Console.Error.WriteLine("the game's catalogue (content/catalogue.json) was not found");
            return 2;
        }
        var players = Int(args, "--players", (Scores + Boards.Length - 1) / Boards.Length);
        var concurrency = Int(args, "--concurrency", 16);
        var fetches = Int(args, "--fetches", 200);
        var saves = Int(args, "--saves", 2000);
        var rounds = Int(args, "--rounds", 2);
        var pg = Text(args, "--pg") ?? Environment.GetEnvironmentVariable("PULSOVAR_TEST_PG");
        var parseDir = Text(args, "--parse-dir") ?? Path.Combine(Path.GetTempPath(), "pulsovar-parse-peer");
        var keep = args.Contains("--keep-data");

        Console.WriteLine($"players {players}, records {players * Boards.Length}, boards {Boards.Length}, concurrency {concurrency}, " +
                          $"fetches {fetches} (top {FetchLimit}; every board's top {PerBoard}), saves {saves}, rounds {rounds}");
        var notes = new List<string>();
        var targets = new List<IRankingTarget>();
        var setUp = new List<PhaseResult>();
        var measured = new List<Measured>();
        var work = Directory.CreateTempSubdirectory("pulsovar-bench-").FullName;
        try
        {
            var server = new OwnServer(Text(args, "--server-root"), args.Contains("--bare-server"), keep);
            targets.Add(await OurServerAsync(server, "sqlite", null, work));
            if (string.IsNullOrEmpty(pg))
            {
                notes.Add("postgres and parse-server: skipped, no PostgreSQL (source scripts/pg-test-env or pass --pg)");
            }
            else
            {
                targets.Add(await OurServerAsync(server, "postgres", pg, work));
                if (!args.Contains("--no-parse"))
                {
                    var (parse, whyNot) = await ParsePeer.StartAsync(parseDir, pg, args.Contains("--parse-install"));
                    if (parse == null) notes.Add("parse-server: not measured: " + whyNot);
                    else targets.Add(parse);
                }
            }

            var ready = new List<Seeded>();
            foreach (var t in targets)
                if (await SetUpAsync(t, players, concurrency, setUp) is { } seeded) ready.Add(seeded);

            for (var round = 0; round < rounds; round++)
            {
                var order = round % 2 == 0 ? ready : ready.AsEnumerable().Reverse().ToList();
                foreach (var t in order) measured.AddRange(await MeasureAsync(t, round, players, concurrency, fetches, saves));
            }
        }
        finally
        {
            foreach (var t in targets) await t.DisposeAsync();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"{"target",-14} {"phase",-13} {"round",5} {"ok",6} {"failed",6} {"per s",9} {"p50 ms",8} {"p99 ms",8} {"server CPU ms/call",19} {"PostgreSQL CPU ms/call",23}");
        foreach (var r in setUp)
            Console.WriteLine(Row(r, "", "", ""));
        foreach (var m in measured)
            Console.WriteLine(Row(m.Phase, m.Round.ToString(CultureInfo.InvariantCulture), m.Phase.Ok == 0 ? "-" : Ms(m.ServerCpuMs),
                m.Phase.Ok == 0 || m.Phase.Target == "sqlite" ? "-" : Ms(m.DatabaseCpuMs)));
        foreach (var n in notes) Console.WriteLine(n);
        return setUp.Concat(measured.Select(m => m.Phase)).Any(r => r.Failed > 0 || r.FirstError != null) ? 1 : 0;
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    private static string Row(PhaseResult r, string round, string serverCpu, string databaseCpu) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{r.Target,-14} {r.Phase,-13} {round,5} {r.Ok,6} {r.Failed,6} {r.PerSecond,9:0.0} {r.P50Ms,8:0.0} {r.P99Ms,8:0.0} {serverCpu,19} {databaseCpu,23}") +
        (r.FirstError == null ? "" : "  (" + r.FirstError + ")");

    /// <summary>
    /// How our server is started: from this repository or the checkout at <paramref name="Root"/>
    /// (its songs from the checkout's content/catalogue.json, as README.md runs it);
    /// <paramref name="Bare"/>: with only the address and the store, as a server from before the
    /// sign-up limits takes them.
    /// </summary>
    private sealed record OwnServer(string? Root, bool Bare, bool Keep);

    private static async Task<IRankingTarget> OurServerAsync(OwnServer server, string store, string? pg, string work)
    {
        string[] storeArgs;
        string? connection = null;
        string? schema = null;
        PgBackends? backends = null;
        if (pg == null)
        {
            storeArgs = ["--store", "sqlite", "--database", Path.Combine(work, "ranking.db")];
        }
        else
        {
            schema = "bench_" + Environment.ProcessId;
            var application = "pulsovar-bench-" + Environment.ProcessId;
            await PgAsync(pg, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema}");
            connection = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, ApplicationName = application }.ConnectionString;
            storeArgs = ["--store", "postgres"];
            backends = new PgBackends(pg, "application_name", application);
        }
        // The limits a public server keeps would stop the set-up's sign-ups from one address.
        var (process, baseUrl) = await OwnServerProcess.StartAsync(server.Root, storeArgs, connection,
            server.Bare ? [] : ["--signups-per-minute", "1000000", "--signups-per-day", "1000000"]);
        var pid = process.Id;
        return new PulsovarTarget(store, baseUrl, () => ProcessCpu.Tree(pid), backends, async () =>
        {
            OwnServerProcess.Stop(process);
            if (schema != null && !server.Keep)
            {
                NpgsqlConnection.ClearAllPools();
                await PgAsync(pg!, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }
            else if (schema != null)
            {
                Console.WriteLine($"  data kept in schema {schema}");
            }
        });
    }

    /// <summary>A target with its players signed up and their scores stored.</summary>
    private sealed record Seeded(IRankingTarget Target, string[] Users, string[] Tokens);

    private static async Task<Seeded?> SetUpAsync(IRankingTarget target, int players, int concurrency, List<PhaseResult> results)
    {
        Console.WriteLine("  " + target.Name + ": setting up");
        var users = Enumerable.Range(0, players).Select(_ => Guid.NewGuid().ToString()).ToArray();
        var tokens = new string[players];
        var signUp = await LoadRunner.RunAsync(target.Name, "signup", players, Math.Min(8, concurrency), TimeSpan.FromMinutes(5),
            async (i, ct) => tokens[i] = await target.SignUpAsync(users[i], Guid.NewGuid().ToString(), ct));
        results.Add(signUp);
        if (signUp.Ok < players) return null;

        var perPlayer = Boards.Length;
        var seed = await LoadRunner.RunAsync(target.Name, "seed", players * perPlayer, concurrency, TimeSpan.FromMinutes(5), (i, ct) =>
        {
            var (title, level) = Boards[i % perPlayer];
            var p = i / perPlayer;
            return target.SaveAsync(tokens[p], users[p], title, level, Score(i), ct);
        });
        results.Add(seed);
        return seed.Failed == 0 && seed.FirstError == null ? new Seeded(target, users, tokens) : null;
    }

    private static async Task<List<Measured>> MeasureAsync(Seeded seeded, int round, int players, int concurrency, int fetches, int saves)
    {
        var (target, users, tokens) = seeded;
        var list = new List<Measured>();
        var allBoards = Boards.Length * PerBoard;

        list.Add(await WithCpuAsync(target, round, () => LoadRunner.RunAsync(target.Name, "fetch-top2000", fetches, concurrency, PhaseLimit, async (_, ct) =>
        {
            var n = await target.FetchTopAsync(FetchLimit, ct);
            if (n != FetchLimit) throw new InvalidOperationException($"fetched {n} records, not {FetchLimit}");
        })));
        list.Add(await WithCpuAsync(target, round, () => LoadRunner.RunAsync(target.Name, "fetch-boards", fetches, concurrency, PhaseLimit, async (_, ct) =>
        {
            var n = await target.FetchBoardsAsync(Boards, PerBoard, ct);
            if (n != allBoards) throw new InvalidOperationException($"fetched {n} records, not {allBoards}");
        })));
        list.Add(await WithCpuAsync(target, round, () => LoadRunner.RunAsync(target.Name, "save", saves, concurrency, PhaseLimit, (i, ct) =>
        {
            var p = (int)((uint)(i * 2654435761u) % (uint)players);
            var (title, level) = Boards[(i * 7 + round) % Boards.Length];
            return target.SaveAsync(tokens[p], users[p], title, level, Score(i + 1_000_003 * (round + 1)), ct);
        })));
        return list;
    }

    private static async Task<Measured> WithCpuAsync(IRankingTarget target, int round, Func<Task<PhaseResult>> phase)
    {
        var serverBefore = ProcessCpu.Snapshot(target.ServerProcesses());
        var databaseBefore = ProcessCpu.Snapshot(await target.DatabaseProcessesAsync());
        var result = await phase();
        var serverAfter = ProcessCpu.Snapshot(target.ServerProcesses());
        var databaseAfter = ProcessCpu.Snapshot(await target.DatabaseProcessesAsync());
        var calls = Math.Max(1, result.Ok);
        return new Measured(result, round, ProcessCpu.Between(serverBefore, serverAfter) * 1000 / calls,
            ProcessCpu.Between(databaseBefore, databaseAfter) * 1000 / calls);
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

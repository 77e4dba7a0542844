using Pulsovar.Server.Accounts;

namespace Pulsovar.Server;

public enum StoreKind { Sqlite, Postgres }

/// <summary>How one server runs: where it listens, what it stores in, where its log lines go.</summary>
public sealed class ServerOptions
{
    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>The SQLite file (SQLite store).</summary>
    public string DatabasePath { get; set; } = "ranking.db";

    /// <summary>The Npgsql connection string (PostgreSQL store).</summary>
    public string? ConnectionString { get; set; }

    public IReadOnlyList<string> Urls { get; set; } = ["http://127.0.0.1:5080"];

    /// <summary>Receives one line per request; null writes to standard output.</summary>
    public Action<string>? Log { get; set; }

    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// True when the server is the whole process: Ctrl+C and SIGTERM then stop it. An embedded
    /// server leaves the signals to its host process.
    /// </summary>
    internal bool OwnsProcess { get; set; }

    // Knobs that only tests turn: cheaper hashes, other limits, a settable clock.
    internal int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;
    internal int LoginFailureLimit { get; set; } = 10;
    internal TimeSpan LoginFailureWindow { get; set; } = TimeSpan.FromMinutes(5);
    internal TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    public const string Usage = """
        usage: Pulsovar.Server [--urls URL] [--store sqlite --database FILE | --store postgres --connection STRING]
          --urls URL          where to listen (default http://127.0.0.1:5080)
          --store KIND        sqlite (default) or postgres
          --database FILE     the SQLite file (default ranking.db)
          --connection TEXT   the PostgreSQL connection string (or env PULSOVAR_PG)
        """;

    /// <summary>The options, or a text saying what is wrong with the command line.</summary>
    public static (ServerOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions { ConnectionString = Environment.GetEnvironmentVariable("PULSOVAR_PG") };
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--help" or "-h") return (null, "");
            if (i + 1 >= args.Count) return (null, a + " needs a value");
            var value = args[++i];
            switch (a)
            {
                case "--urls": o.Urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--store":
                    o.Store = value switch
                    {
                        "sqlite" => StoreKind.Sqlite,
                        "postgres" or "postgresql" => StoreKind.Postgres,
                        _ => (StoreKind)(-1),
                    };
                    if (!Enum.IsDefined(o.Store)) return (null, "unknown store: " + value);
                    break;
                case "--database": o.DatabasePath = value; break;
                case "--connection": o.ConnectionString = value; break;
                default: return (null, "unknown option: " + a);
            }
        }
        if (o.Store == StoreKind.Postgres && string.IsNullOrWhiteSpace(o.ConnectionString))
            return (null, "--store postgres needs --connection");
        return (o, null);
    }
}

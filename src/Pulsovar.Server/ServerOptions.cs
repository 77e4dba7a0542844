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

    /// <summary>
    /// The JSON file naming the titles that "HighScore" records may have: the game's catalogue
    /// (an array of song entries with a "title") or an array of texts. Null: the content folder's
    /// catalogue.json, searched from the working folder and from the program's folder upwards.
    /// </summary>
    public string? TitlesFile { get; set; }

    /// <summary>Sign-ups allowed from one address in a minute and in a day.</summary>
    public int SignUpsPerMinute { get; set; } = 5;
    public int SignUpsPerDay { get; set; } = 50;

    /// <summary>Records one account may create in classes other than "HighScore" (which holds three a song).</summary>
    public int RecordsPerUser { get; set; } = 1000;

    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>The largest answer a find builds; a find that would pass it is refused.</summary>
    public const long MaxAnswerBytes = 8 * 1024 * 1024;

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
    internal int HashQueueLimit { get; set; } = -1;
    internal Func<CancellationToken, Task>? BeforePasswordCheck { get; set; }
    internal TimeSpan HealthDeadline { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The titles themselves, when a caller has them at hand instead of a file.</summary>
    internal IReadOnlyCollection<string>? Titles { get; set; }

    public const string Usage = """
        usage: Pulsovar.Server [--urls URL] [--store sqlite --database FILE | --store postgres --connection STRING]
          --urls URL          where to listen (default http://127.0.0.1:5080)
          --store KIND        sqlite (default) or postgres
          --database FILE     the SQLite file (default ranking.db)
          --connection TEXT   the PostgreSQL connection string (or env PULSOVAR_PG)
          --titles FILE       the song titles scores may be saved for (default content/catalogue.json)
          --signups-per-minute N, --signups-per-day N
                              sign-ups allowed from one address (default 5 and 50)
          --records-per-user N
                              records one account may create outside HighScore (default 1000)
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
                case "--titles": o.TitlesFile = value; break;
                case "--signups-per-minute" or "--signups-per-day" or "--records-per-user":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                        return (null, a + " needs a whole number from 1");
                    if (a == "--signups-per-minute") o.SignUpsPerMinute = n;
                    else if (a == "--signups-per-day") o.SignUpsPerDay = n;
                    else o.RecordsPerUser = n;
                    break;
                default: return (null, "unknown option: " + a);
            }
        }
        if (o.Store == StoreKind.Postgres && string.IsNullOrWhiteSpace(o.ConnectionString))
            return (null, "--store postgres needs --connection");
        return (o, null);
    }
}

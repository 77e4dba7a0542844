/*
 * Brings up a Parse Server for comparison and wraps it in a ParseTarget. The steps depend on each
 * other: the npm package must be present, then a new database is created, then the process is
 * started against it and probed until healthy. From there the target owns both process and
 * database, and disposing it runs the local Stop, which removes them. A missing package, a failed
 * install or a server that never gets healthy is reported as a null target with a reason, while
 * database errors are thrown.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;

namespace Pulsovar.Bench.Server;

/// <summary>
/// Parse Server from npm as the peer: installed (once) into a folder outside the repository,
/// started on loopback over a fresh database of the same PostgreSQL, stopped and dropped after.
/// </summary>
internal static class ParsePeer
{
    private const string Package = "parse-server@9.10.0";

    public static async Task<(IRankingTarget? target, string? whyNot)> StartAsync(string folder, string pgConnection, bool install)
    {
        var bin = Path.Combine(folder, "node_modules", ".bin", "parse-server");
        if (!File.Exists(bin) && !install)
            return (null, $"{Package} is not installed in {folder} (pass --parse-install to install it with npm)");
        if (!File.Exists(bin))
        {
            Directory.CreateDirectory(folder);
            Console.WriteLine($"  installing {Package} into {folder}");
            var (code, output) = await RunAsync("npm", ["install", "--no-audit", "--no-fund", "--prefix", folder, Package], folder, TimeSpan.FromMinutes(4));
            // An exit code of 0 isn't enough: the launcher must also exist, because it is what
            // gets started below.
            if (code != 0 || !File.Exists(bin))
                return (null, $"npm install {Package} failed (exit {code}): {Last(output)}");
        }

        var pg = new NpgsqlConnectionStringBuilder(pgConnection);
        // The process id keeps benchmark processes running at the same time on one machine apart.
        // The name is fixed text plus digits, so it can stand in the SQL directly, where an
        // identifier can't be a parameter.
        var database = "pulsovar_bench_parse_" + Environment.ProcessId;
        // Clears a leftover database from an earlier process that had the same id; FORCE ends
        // sessions still connected to it.
        await AdminAsync(pgConnection, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        await AdminAsync(pgConnection, $"CREATE DATABASE {database}");

        var port = OwnServerProcess.FreePort();
        var appId = "pulsovar-bench";
        var start = new ProcessStartInfo(bin)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "--appId", appId, "--port", port.ToString(), "--host", "127.0.0.1", "--mountPath", "/parse",
                // The game's hosted backend let clients create the HighScore class by saving into it.
                "--allowClientClassCreation", "true" },
        };
        // Secrets go through the environment, not the command line that every user can list.
        start.Environment["PARSE_SERVER_MASTER_KEY"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        // User and password are escaped because characters such as "@", ":" or "/" would otherwise
        // break up the URI.
        start.Environment["PARSE_SERVER_DATABASE_URI"] =
            $"postgres://{Uri.EscapeDataString(pg.Username ?? "")}:{Uri.EscapeDataString(pg.Password ?? "")}@{pg.Host}:{pg.Port}/{database}";
        start.Environment["VERBOSE"] = "";
        var process = Process.Start(start)!;
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The two streams raise their events on separate threads, hence the concurrent queue. The
        // lines are kept to explain a failed start.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // The order matters: the process must have exited before its database is dropped, or it
        // could still be using or reopening connections.
        async ValueTask Stop()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await process.WaitForExitAsync();
            process.Dispose();
            await AdminAsync(pgConnection, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }

        var baseUrl = $"http://127.0.0.1:{port}/parse";
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                using var r = await probe.GetAsync(baseUrl + "/health");
                // Success hands Stop over to the target. The process tree is looked up anew on
                // each call, so children started later are included.
                if (r.IsSuccessStatusCode)
                    return (new ParseTarget(baseUrl, appId, () => ProcessCpu.Tree(process.Id), new PgBackends(pgConnection, "datname", database), Stop), null);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(250);
        }
        // On failure no target exists to clean up, so it is done here; the log stays readable
        // after the process is disposed.
        await Stop();
        return (null, "parse-server did not become healthy: " + Last(string.Join('\n', log)));
    }

    private static async Task AdminAsync(string connection, string sql)
    {
        // Connects to the "postgres" database because a database can't be dropped over a
        // connection to itself. Without pooling, the session really closes on dispose.
        var b = new NpgsqlConnectionStringBuilder(connection) { Database = "postgres", Pooling = false };
        await using var c = new NpgsqlConnection(b.ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives the exit code and both outputs, stdout first. A timeout or a program that can't be
    /// started comes back as code -1 with a message instead of an exception.
    /// </summary>
    private static async Task<(int code, string output)> RunAsync(string file, string[] args, string folder, TimeSpan limit)
    {
        try
        {
            var info = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Both reads start before the wait; otherwise a full pipe could block the child and
            // the wait would run into the limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(limit);
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                return (-1, "timed out");
            }
            return (p.ExitCode, await stdout + await stderr);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, file + " is not available: " + e.Message);
        }
    }

    /// <summary>
    /// The last line that isn't blank, trimmed, as a short reason for a failure message.
    /// </summary>
    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(no output)" : lines[^1];
    }
}

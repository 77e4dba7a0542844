/*
 * Launches the server through dotnet run on a free loopback port and waits until its health route
 * answers with success. The caller then owns the returned process and ends it with Stop. If the
 * server exits early or stays unhealthy for three minutes, it is stopped here and an exception
 * carries its last line of output.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pulsovar.Bench.Server;

/// <summary>
/// Our server as its own process, started the way README.md starts it
/// (<c>dotnet run --project src/Pulsovar.Server -c Release -- --urls ... --store ...</c>, the
/// PostgreSQL connection in PULSOVAR_PG), request log on, stopped after.
/// </summary>
internal static class OwnServerProcess
{
    public static async Task<(Process process, string baseUrl)> StartAsync(string? root, string[] storeArgs, string? pgConnection,
        IEnumerable<string> extraArgs)
    {
        root ??= RepositoryRoot();
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // What follows the bare "--" goes to the server, not to dotnet run, so storeArgs and
        // extraArgs must be added after it.
        foreach (var a in new[] { "run", "--project", "src/Pulsovar.Server", "-c", "Release", "--", "--urls", url }) start.ArgumentList.Add(a);
        foreach (var a in storeArgs.Concat(extraArgs)) start.ArgumentList.Add(a);
        if (pgConnection != null) start.Environment["PULSOVAR_PG"] = pgConnection;
        var process = Process.Start(start)!;
        var lastLine = "";
        // The request log goes on being written and read, as in a real run, but is not kept.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lastLine = e.Data; };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lastLine = e.Data; };
        // Both pipes must be drained all the time, since a child blocks on writing once a
        // redirected pipe is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // dotnet run may build the project first, and that time counts against this limit.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                // A refused connection or a probe timeout only means the server isn't up yet, so
                // both are swallowed and the loop tries again.
                using var r = await probe.GetAsync(url + "/health");
                if (r.IsSuccessStatusCode) return (process, url);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(200);
        }
        Stop(process);
        throw new InvalidOperationException("our server did not become healthy: " + lastLine);
    }

    public static void Stop(Process process)
    {
        try
        {
            // dotnet run starts the server as a child process, so killing only the parent could
            // leave the server running.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the binaries to the first parent that holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pulsovar.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository (Pulsovar.slnx) is not above " + AppContext.BaseDirectory);
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed before the return so
        // that the server can bind that port itself.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

using Microsoft.AspNetCore.Builder;
using Pulsovar.Engine;
using Pulsovar.Server;
using Pulsovar.Game.Online;

namespace Pulsovar;

/// <summary>
/// The ranking backend the game talks to: a shared server named by --backend or PULSOVAR_BACKEND, else
/// our own server started inside this process on a free loopback port, storing in "ranking.db" in the
/// player's data folder.
/// </summary>
internal sealed class EmbeddedBackend : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);
    private WebApplication? server;

    public static EmbeddedBackend Start(string? configured)
    {
        var backend = new EmbeddedBackend();
        var address = string.IsNullOrWhiteSpace(configured) ? Environment.GetEnvironmentVariable("PULSOVAR_BACKEND") : configured;
        if (!string.IsNullOrWhiteSpace(address))
        {
            Backend.Configure(address);
            Log.Write("ranking backend: " + address);
            return backend;
        }
        try
        {
            var database = Path.Combine(Storage.PersistentDataPath, "ranking.db");
            using var cts = new CancellationTokenSource(StartTimeout);
            var (app, url) = ServerHost.StartAsync(database, cts.Token).GetAwaiter().GetResult();
            backend.server = app;
            Backend.Configure(url);
            Log.Write("ranking backend: embedded at " + url);
        }
        catch (Exception e)
        {
            Log.Write("ranking backend not started, playing offline: " + e.Message);
        }
        return backend;
    }

    public void Dispose()
    {
        Backend.Reset();
        if (server == null) return;
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            server.StopAsync(cts.Token).GetAwaiter().GetResult();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Write("ranking backend did not stop cleanly: " + e.Message);
        }
        server = null;
    }
}

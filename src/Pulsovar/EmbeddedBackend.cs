using Microsoft.AspNetCore.Builder;
using Pulsovar.Engine;
using Pulsovar.Server;
using Pulsovar.Game.Online;

namespace Pulsovar;

/// <summary>
/// The ranking backend the game talks to: a shared server named by --backend or PULSOVAR_BACKEND, else
/// our own server started inside this process on a free loopback port, storing in "ranking.db" in the
/// player's data folder. Our own server starts in the background when the game first calls it, so the
/// first screen never waits for it and a run that never calls it (a chart played straight from the
/// command line, until its result) never holds it; that first call waits for it (and fails as any
/// unreachable server does when it could not start).
/// </summary>
public sealed class EmbeddedBackend : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);
    // Requests are addressed to this name until the server's port is known, then sent to the server.
    private static readonly Uri Placeholder = new("http://embedded-ranking.invalid/");

    private readonly CancellationTokenSource starting = new();
    private Lazy<Task<(WebApplication app, string url)>>? start;
    private WaitForServer? handler;

    public static EmbeddedBackend Start(string? configured)
    {
        var backend = new EmbeddedBackend();
        var address = string.IsNullOrWhiteSpace(configured) ? Environment.GetEnvironmentVariable("PULSOVAR_BACKEND") : configured;
        if (!string.IsNullOrWhiteSpace(address))
        {
            Backend.Configure(address);
            Log.Write("ranking backend: " + WithoutCredentials(address));
            return backend;
        }
        var database = Path.Combine(Storage.PersistentDataPath, "ranking.db");
        var token = backend.starting.Token;
        backend.start = new Lazy<Task<(WebApplication app, string url)>>(() => Task.Run(async () =>
        {
            backend.starting.CancelAfter(StartTimeout);
            try
            {
                var started = await ServerHost.StartAsync(database, token);
                Log.Write("ranking backend: embedded at " + started.baseUrl);
                return started;
            }
            catch (Exception e)
            {
                if (!token.IsCancellationRequested || e is not OperationCanceledException)
                    Log.Write("ranking backend not started, playing offline: " + e.Message);
                throw;
            }
        }), LazyThreadSafetyMode.ExecutionAndPublication);
        backend.handler = new WaitForServer(backend.start);
        Backend.Use(new BackendClient(Placeholder.ToString(), GameRuntime.Current.MainThread, handler: backend.handler));
        return backend;
    }

    /// <summary>The address as the log may show it: a user name and password in it are left out.</summary>
    public static string WithoutCredentials(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0
            ? new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString()
            : address;

    public void Dispose()
    {
        Backend.Reset();
        handler?.Dispose();
        if (start is not { IsValueCreated: true }) return;
        // A run that ends before the server is up does not wait for it to finish starting.
        starting.Cancel();
        var started = start.Value;
        try
        {
            if (!started.Wait(StartTimeout)) return;
        }
        catch (AggregateException)
        {
            return;
        }
        var server = started.Result.app;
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
        finally
        {
            starting.Dispose();
        }
    }

    /// <summary>Holds each request until the server has started, then sends it to the server's real address.</summary>
    private sealed class WaitForServer(Lazy<Task<(WebApplication app, string url)>> start) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string url;
            try
            {
                url = (await start.Value.WaitAsync(cancellationToken)).url;
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
            {
                throw new HttpRequestException("the ranking server did not start", e);
            }
            if (request.RequestUri is { } uri && uri.Host == Placeholder.Host)
            {
                var server = new Uri(url);
                request.RequestUri = new UriBuilder(uri) { Scheme = server.Scheme, Host = server.Host, Port = server.Port }.Uri;
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }
}

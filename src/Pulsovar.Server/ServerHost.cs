using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Pulsovar.Server.Accounts;
using Pulsovar.Server.Api;
using Pulsovar.Server.Records;
using Pulsovar.Server.Storage;

namespace Pulsovar.Server;

/// <summary>Starts the ranking server, alone or inside another process such as the game.</summary>
public static class ServerHost
{
    /// <summary>
    /// Starts a server on 127.0.0.1 at a free port storing in the SQLite file
    /// <paramref name="sqliteFile"/>; returns the running app and its base address
    /// ("http://127.0.0.1:PORT"). Stop it with <c>StopAsync</c> and dispose it.
    /// </summary>
    public static Task<(WebApplication app, string baseUrl)> StartAsync(string sqliteFile, CancellationToken ct, Action<string>? log = null) =>
        StartAsync(new ServerOptions
        {
            Store = StoreKind.Sqlite,
            DatabasePath = sqliteFile,
            Urls = ["http://127.0.0.1:0"],
            Log = log ?? (_ => { }),
        }, ct);

    public static async Task<(WebApplication app, string baseUrl)> StartAsync(ServerOptions options, CancellationToken ct)
    {
        var app = await BuildAsync(options, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var baseUrl = addresses?.FirstOrDefault() ?? options.Urls[0];
        return (app, baseUrl.TrimEnd('/'));
    }

    internal static async Task<WebApplication> BuildAsync(ServerOptions options, CancellationToken ct)
    {
        var titles = new HighScoreTitles(TitleList.For(options));
        var store = OpenStore(options);
        try
        {
            await store.MigrateAsync(ct);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Urls.ToArray());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = ServerOptions.MaxBodyBytes;
            // Kestrel refuses past these with a bare answer; the tighter limits of RequestLimits
            // below them answer with a message.
            k.Limits.MaxRequestHeadersTotalSize = 4 * RequestLimits.MaxHeaderBytes;
            k.Limits.MaxRequestLineSize = 4 * RequestLimits.MaxTargetLength;
        });
        if (!options.OwnsProcess) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IRankingStore>(_ => store);
        builder.Services.AddSingleton(new PasswordHasher(options.PasswordIterations, options.HashQueueLimit));
        builder.Services.AddSingleton(titles);
        builder.Services.AddSingleton<AccountService>();

        var app = builder.Build();
        app.UseMiddleware<RequestLogging>();
        app.UseMiddleware<RequestLimits>();
        app.UseStatusCodePages(ErrorPages.WriteAsync);
        AccountEndpoints.Map(app);
        RecordEndpoints.Map(app);
        app.MapGet("/health", Health);
        return app;
    }

    /// <summary>200 when the database answers within the deadline, else 503 at the deadline: a frozen database never holds the probe.</summary>
    private static async Task<IResult> Health(IRankingStore store, ServerOptions options, CancellationToken ct)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(options.HealthDeadline);
        // On a worker, so that no part of the ping that runs before its first wait can hold the deadline up.
        var ping = Task.Run(() => store.PingAsync(deadline.Token), CancellationToken.None);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var answered = await Task.WhenAny(ping, Task.Delay(options.HealthDeadline, wait.Token)) == ping;
        wait.Cancel();
        bool reachable;
        try
        {
            reachable = answered && await ping;
        }
        catch (OperationCanceledException)
        {
            reachable = false;
        }
        if (!answered) _ = ping.ContinueWith(t => t.Exception, TaskScheduler.Default); // observed, whenever it ends
        return reachable
            ? Results.Json(new { status = "ok", store = store.Kind })
            : Results.Json(new { status = "store unreachable", store = store.Kind }, statusCode: 503);
    }

    /// <summary>A lifetime that leaves Ctrl+C and SIGTERM to the host process.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private static IRankingStore OpenStore(ServerOptions options) => options.Store switch
    {
        StoreKind.Postgres => new PostgresStore(options.ConnectionString
                                                ?? throw new ArgumentException("the PostgreSQL store needs a connection string")),
        _ => new SqliteStore(options.DatabasePath),
    };
}

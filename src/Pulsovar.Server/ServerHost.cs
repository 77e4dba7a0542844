using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Pulsovar.Server.Accounts;
using Pulsovar.Server.Api;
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
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        if (!options.OwnsProcess) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IRankingStore>(_ => store);
        builder.Services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        builder.Services.AddSingleton<AccountService>();

        var app = builder.Build();
        app.UseMiddleware<RequestLogging>();
        AccountEndpoints.Map(app);
        RecordEndpoints.Map(app);
        app.MapGet("/health", async (IRankingStore s, CancellationToken c) =>
            await s.PingAsync(c)
                ? Results.Json(new { status = "ok", store = s.Kind })
                : Results.Json(new { status = "store unreachable", store = s.Kind }, statusCode: 503));
        return app;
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

/*
 * Runs the server as its own process until shutdown, exiting with 0 after a normal stop or help, 1
 * on a failed start and 2 on bad arguments.
 */
using Pulsovar.Server;

var (options, error) = ServerOptions.Parse(args);
if (options == null)
{
    if (error != "") Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return error == "" ? 0 : 2;
}
// Must precede StartAsync, which otherwise registers a lifetime that ignores Ctrl+C.
options.OwnsProcess = true;

WebApplication app;
string baseUrl;
try
{
    (app, baseUrl) = await ServerHost.StartAsync(options, CancellationToken.None);
}
catch (Exception e)
{
    Console.Error.WriteLine("server failed to start: " + e.Message);
    return 1;
}
Console.WriteLine($"Pulsovar server on {baseUrl} ({options.Store.ToString().ToLowerInvariant()})");
await app.WaitForShutdownAsync(); // Ctrl+C or SIGTERM
await app.DisposeAsync();
return 0;

/*
 * Sits between a server and its database so that tests can imitate outages. The accept loop starts
 * Serve for each client, which connects to the target port and runs one Pump per direction. Pumps
 * wait on the shared thawed source before passing data on, so swapping that source freezes all
 * traffic while connections stay open. The open list, guarded by its own lock, lets CutAll close
 * both ends of every listed pair.
 */
using System.Net;
using System.Net.Sockets;

namespace Pulsovar.Server.Tests;

/// <summary>
/// A loopback relay in front of a database: it can freeze (accept and hold, pass nothing, like a
/// database that stopped answering) and cut every connection at once (like a restart).
/// </summary>
internal sealed class TcpRelay : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Port reads the real one once the constructor has
    /// started the listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int targetPort;
    private readonly List<TcpClient> open = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Starts completed so that data flows at once. It is volatile because Freeze replaces it while
    /// pumps read it on other threads.
    /// </summary>
    private volatile TaskCompletionSource thawed = Thawed();

    public TcpRelay(int targetPort)
    {
        this.targetPort = targetPort;
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Freeze() => thawed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Completes only the current source, so call it before freezing again; pumps waiting on a
    /// replaced source would not be released.
    /// </summary>
    public void Thaw() => thawed.TrySetResult();

    public void CutAll()
    {
        lock (open)
        {
            foreach (var c in open)
            {
                // A zero timeout closes at once instead of lingering over unsent data. The pending
                // reads then fail, which ends the pumps.
                try { c.Client?.Close(0); }
                catch (ObjectDisposedException) { }
            }
            open.Clear();
        }
    }

    private static TaskCompletionSource Thawed()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so the loop can accept the next client while this one is served.
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        var server = new TcpClient();
        try
        {
            await server.ConnectAsync(IPAddress.Loopback, targetPort, stop.Token);
            lock (open)
            {
                open.Add(client);
                open.Add(server);
            }
            // The first direction to end finishes the pair: the finally block disposes both
            // clients, which makes the other pump's read fail and stop too.
            await Task.WhenAny(Pump(client, server), Pump(server, client));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            lock (open)
            {
                open.Remove(client);
                open.Remove(server);
            }
            client.Dispose();
            server.Dispose();
        }
    }

    private async Task Pump(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var input = from.GetStream();
            var output = to.GetStream();
            int n;
            while ((n = await input.ReadAsync(buffer, stop.Token)) > 0)
            {
                // The wait comes after the read, so a frozen pump holds up to 16 KB already taken
                // from the sender and delivers it in order after Thaw. A read of 0 bytes means the
                // sender closed, which ends the loop.
                await thawed.Task.WaitAsync(stop.Token);
                await output.WriteAsync(buffer.AsMemory(0, n), stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    public ValueTask DisposeAsync()
    {
        // Cancelling first ends the accept loop and the waiting pumps before their sockets are
        // closed.
        stop.Cancel();
        Thaw();
        listener.Stop();
        CutAll();
        return ValueTask.CompletedTask;
    }
}

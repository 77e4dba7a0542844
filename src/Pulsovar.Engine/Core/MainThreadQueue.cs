using System.Collections.Concurrent;

namespace Pulsovar.Engine;

/// <summary>
/// Work posted from any thread and run on the main thread when the frame loop drains the
/// queue (once a frame, before the per-frame steps). Network and background-load completions
/// arrive here, so game code never needs a lock.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action work) => pending.Enqueue(work);

    public int Count => pending.Count;

    /// <summary>Runs what was queued before this call; an exception is logged, never rethrown.</summary>
    public void Drain()
    {
        var n = pending.Count;
        for (var i = 0; i < n && pending.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Write("main-thread work failed: " + e.Message); }
        }
    }
}

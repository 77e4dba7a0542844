namespace Pulsovar.Engine;

public sealed partial class GameRuntime
{
    private sealed record Timer(double DueAt, Action Action, Component? Owner);

    /// <summary>Runs <paramref name="action"/> once, in the first frame whose game time reaches now + <paramref name="delaySeconds"/>.</summary>
    public void RunLater(double delaySeconds, Action action, Component? owner = null) =>
        timers.Add(new Timer(Clock.Time + Math.Max(0, delaySeconds), action, owner));

    private readonly List<Timer> dueTimers = new();

    private void RunTimers()
    {
        if (timers.Count == 0) return;
        var now = Clock.Time;
        var due = dueTimers;
        due.Clear();
        for (var i = 0; i < timers.Count; i++)
            if (timers[i].DueAt <= now + 1e-9) due.Add(timers[i]);
        if (due.Count == 0) return;
        // Taken out before they run, since an action may add timers of its own.
        timers.RemoveAll(due.Contains);
        foreach (var t in due)
        {
            if (t.Owner is { destroyed: true }) continue;
            try { t.Action(); }
            catch (Exception e) { Log.Write("timer failed: " + e.Message); }
        }
    }
}

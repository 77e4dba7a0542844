namespace Pulsovar.Engine.Animation;

/// <summary>
/// A time-based sequence, like a director of cut scenes: events at times (run once each time the playhead
/// passes them going forward) and activations (an object shown while the time lies in its span). The time
/// advances with game time while playing, or only when code sets it (<see cref="UpdateMode.Manual"/>: the
/// tutorial drives it from the music). Setting the time back re-arms the events after it. At the end the
/// player stops (raising <see cref="stopped"/>), holds its last time, or loops, as <see cref="wrapMode"/> says.
/// </summary>
public sealed class TimelinePlayer : Component
{
    public enum WrapMode { None, Hold, Loop }
    public enum UpdateMode { GameTime, Manual }
    public enum PlayState { Stopped, Playing, Paused }

    private readonly List<(double time, Action action)> events = new();
    private readonly List<(GameObject target, double start, double end)> activations = new();
    private double now;
    private double firedUpTo = double.NegativeInfinity;

    public double duration;
    public WrapMode wrapMode = WrapMode.None;
    public UpdateMode timeUpdateMode = UpdateMode.GameTime;
    public bool playOnAwake;

    public PlayState state { get; private set; } = PlayState.Stopped;

    /// <summary>Raised when playback stops, at the end or by <see cref="Stop"/>.</summary>
    public event Action<TimelinePlayer>? stopped;

    /// <summary>Runs an action when the time passes <paramref name="time"/> going forward.</summary>
    public void AddEvent(double time, Action action)
    {
        events.Add((time, action));
        events.Sort((a, b) => a.time.CompareTo(b.time));
        duration = Math.Max(duration, time);
    }

    /// <summary>Shows <paramref name="target"/> while the time lies in [start, end) and hides it otherwise.</summary>
    public void AddActivation(GameObject target, double start, double end)
    {
        activations.Add((target, start, end));
        duration = Math.Max(duration, end);
    }

    /// <summary>The playhead in seconds. Setting it fires the events passed on the way forward and applies the activations.</summary>
    public double time
    {
        get => now;
        set => MoveTo(value);
    }

    protected override void Start()
    {
        if (playOnAwake && state == PlayState.Stopped) Play();
    }

    public void Play()
    {
        if (state == PlayState.Stopped)
        {
            firedUpTo = double.NegativeInfinity;
            MoveTo(now);
        }
        state = PlayState.Playing;
    }

    public void Pause()
    {
        if (state == PlayState.Playing) state = PlayState.Paused;
    }

    public void Resume() => Play();

    /// <summary>Stops and rewinds to the start; raises <see cref="stopped"/> if it was playing or paused.</summary>
    public void Stop()
    {
        var was = state;
        state = PlayState.Stopped;
        now = 0;
        firedUpTo = double.NegativeInfinity;
        if (was != PlayState.Stopped) RaiseStopped();
    }

    /// <summary>Applies the current time (the activations) without moving it.</summary>
    public void Evaluate() => ApplyActivations();

    protected override void Update()
    {
        if (state != PlayState.Playing || timeUpdateMode == UpdateMode.Manual) return;
        MoveTo(now + Time.deltaTime);
    }

    private void MoveTo(double target)
    {
        if (double.IsNaN(target)) return;
        if (target < now || target < firedUpTo) firedUpTo = Math.Min(firedUpTo, target);
        var end = duration;
        if (target >= end && end > 0 && state == PlayState.Playing && timeUpdateMode == UpdateMode.GameTime)
        {
            switch (wrapMode)
            {
                case WrapMode.Loop:
                    Fire(end);
                    firedUpTo = double.NegativeInfinity;
                    now = end > 0 ? target % end : 0;
                    Fire(now);
                    ApplyActivations();
                    return;
                case WrapMode.Hold:
                    now = end;
                    Fire(now);
                    ApplyActivations();
                    return;
                default:
                    now = end;
                    Fire(now);
                    ApplyActivations();
                    state = PlayState.Stopped;
                    RaiseStopped();
                    return;
            }
        }
        now = target;
        Fire(now);
        ApplyActivations();
    }

    private void Fire(double upTo)
    {
        // A copy, since an event may add or remove events; made only when one is due.
        foreach (var (t, action) in AnyDue(upTo) ? events.ToArray() : [])
        {
            if (t <= firedUpTo || t > upTo) continue;
            try { action(); }
            catch (Exception e) { Log.Write($"timeline event failed at {t.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {e.Message}"); }
        }
        if (upTo > firedUpTo) firedUpTo = upTo;
    }

    private bool AnyDue(double upTo)
    {
        for (var i = 0; i < events.Count; i++)
            if (events[i].time > firedUpTo && events[i].time <= upTo) return true;
        return false;
    }

    private void ApplyActivations()
    {
        foreach (var (target, start, end) in activations)
            if (!target.IsDestroyed) target.SetActive(now >= start && now < end);
    }

    private void RaiseStopped()
    {
        try { stopped?.Invoke(this); }
        catch (Exception e) { Log.Write("timeline stopped listener failed: " + e.Message); }
    }
}

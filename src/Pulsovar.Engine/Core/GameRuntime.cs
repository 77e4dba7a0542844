namespace Pulsovar.Engine;

/// <summary>
/// The engine's world and frame loop. One runtime is current at a time (<see cref="Current"/>);
/// hosts create it and call <see cref="Frame"/> once per rendered frame.
///
/// Frame order: input poll, main-thread queue, creation steps due, fixed-rate steps due (accumulated,
/// at most <see cref="MaxFixedStepsPerFrame"/>, the rest of the debt dropped), timers, per-frame steps
/// in creation order, end-of-frame work (destroys, scene builds and activation). The host then draws and
/// takes the captures that were requested.
/// </summary>
public sealed partial class GameRuntime
{
    public const int MaxFixedStepsPerFrame = 5;

    private static GameRuntime? current;
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> removedScratch = new();
    private readonly List<Timer> timers = new();
    private double fixedAccumulator;
    private long nextCreationIndex;
    private bool componentsDirty;

    public GameRuntime(int screenWidth = 1080, int screenHeight = 1920)
    {
        current = this;
        Scenes = new SceneManager(this);
        Input = new InputState(screenWidth, screenHeight);
        Clock = new TimeState();
    }

    public static GameRuntime Current => current ?? throw new InvalidOperationException("no game runtime has been created");
    public static bool HasCurrent => current != null;

    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public TimeState Clock { get; }
    public MainThreadQueue MainThread { get; } = new();
    internal bool InFrame { get; private set; }

    /// <summary>Number of live components (for diagnostics and benchmarks).</summary>
    public int ComponentCount => components.Count;

    /// <summary>Runs one frame that took <paramref name="deltaSeconds"/>.</summary>
    public void Frame(double deltaSeconds)
    {
        InFrame = true;
        try
        {
            Clock.BeginFrame(deltaSeconds);
            Input.Poll();
            MainThread.Drain();
            RunPendingStarts();
            RunFixedSteps(deltaSeconds);
            RunTimers();
            RunPendingStarts();
            RunUpdates();
            EndOfFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFixedSteps(double deltaSeconds)
    {
        fixedAccumulator += deltaSeconds;
        var interval = Clock.FixedDeltaTime;
        var steps = 0;
        while (fixedAccumulator >= interval - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= interval;
            steps++;
            Clock.InFixedStep = true;
            RunStep(fixedStep: true);
            Clock.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= interval) fixedAccumulator = 0;
        Clock.FixedStepsThisFrame = steps;
    }

    private void RunUpdates() => RunStep(fixedStep: false);

    // One try block around the whole pass keeps the loop free of per-call delegates; a throwing
    // component is logged and the pass resumes with the next one.
    private void RunStep(bool fixedStep)
    {
        var n = components.Count;
        var i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var c = components[i];
                    if (!c.started || c.destroyed || !c.Enabled || !c.owner.ActiveInHierarchy) continue;
                    if (fixedStep) c.RunFixedUpdate();
                    else c.RunUpdate();
                }
            }
            catch (Exception e)
            {
                LogFailure(components[i], e);
                i++;
            }
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var ready = new List<Component>();
        pendingStart.RemoveAll(c =>
        {
            if (c.destroyed) return true;
            if (!c.Enabled || !c.owner.ActiveInHierarchy) return false;
            ready.Add(c);
            return true;
        });
        foreach (var c in ready)
        {
            c.started = true;
            Guard(c, c.RunStart);
        }
    }

    private void EndOfFrame()
    {
        if (destroyQueue.Count > 0)
        {
            var queue = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in queue) DestroyNow(obj);
        }
        Scenes.EndOfFrame();
        if (componentsDirty)
        {
            components.RemoveAll(c => c.destroyed);
            componentsDirty = false;
        }
    }

    internal void Register(Component c)
    {
        c.creationIndex = nextCreationIndex++;
        components.Add(c);
        pendingStart.Add(c);
    }

    internal void Destroy(GameObject obj)
    {
        if (!obj.destroyed && !destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        removedScratch.Clear();
        obj.MarkDestroyed(removedScratch);
        obj.DetachAfterDestroy();
        foreach (var c in removedScratch) Guard(c, c.RunOnDestroy);
        timers.RemoveAll(t => t.Owner != null && t.Owner.destroyed);
        componentsDirty = true;
        if (!InFrame) { components.RemoveAll(c => c.destroyed); componentsDirty = false; }
    }

    /// <summary>Calls a component step; an exception is logged and the frame goes on.</summary>
    internal void Guard(Component c, Action step)
    {
        try { step(); }
        catch (Exception e) { LogFailure(c, e); }
    }

    private static void LogFailure(Component c, Exception e) =>
        Log.Write($"{c.GetType().Name} on {c.owner?.Name}: {e.GetType().Name}: {e.Message}");
}

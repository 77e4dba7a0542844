namespace Pulsovar.Engine;

/// <summary>
/// The engine's world and frame loop. One runtime is current at a time (<see cref="Current"/>);
/// hosts create it and call <see cref="Frame"/> once per rendered frame.
///
/// Frame order: creation steps due, input poll, main-thread queue, creation steps of what the queue made,
/// fixed-rate steps due (accumulated,
/// at most <see cref="MaxFixedStepsPerFrame"/>, the rest of the debt dropped), timers, per-frame steps
/// in creation order, end-of-frame work (destroys, scene builds and activation). The host then draws and
/// takes the captures that were requested.
/// </summary>
public sealed partial class GameRuntime
{
    public const int MaxFixedStepsPerFrame = 5;

    private static GameRuntime? current;
    internal const int ShownListCount = 3;
    // Every live component in creation order. The step lists hold only the shown components whose type has
    // the step, and the drawables only shown cameras, renderers and overlays, so hidden objects (the notes
    // far ahead of a long chart) cost a frame nothing.
    private readonly List<Component> components = new();
    private readonly ShownList updaters = new(0);
    private readonly ShownList fixedUpdaters = new(1);
    private readonly ShownList drawables = new(2);
    private long serials;
    // Room for the many components of an effect shown for the first time in a play, so that starting them does not grow the lists.
    private List<Component> pendingStart = new(1024);
    private List<Component> startingNow = new(1024);
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> removedScratch = new();
    private readonly List<Timer> timers = new();
    private double fixedAccumulator;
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


    /// <summary>Runs one frame that took <paramref name="deltaSeconds"/>.</summary>
    public void Frame(double deltaSeconds)
    {
        InFrame = true;
        try
        {
            Clock.BeginFrame(deltaSeconds);
            RunPendingStarts();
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
        var shown = fixedStep ? fixedUpdaters : updaters;
        shown.Settle();
        // Components shown during the pass join at the next one (they have not had their creation step yet).
        var list = shown.Items;
        var n = list.Count;
        var i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var c = list[i];
                    if (!c.started || c.destroyed || !c.Enabled || !c.owner.ActiveInHierarchy) continue;
                    if (fixedStep) c.RunFixedUpdate();
                    else c.RunUpdate();
                }
            }
            catch (Exception e)
            {
                LogFailure(list[i], e);
                i++;
            }
        }
    }

    // Components are queued for their creation step when they first become active and enabled, so
    // inactive objects never cost a look. One queued but hidden again before its turn is queued anew
    // when it is next shown.
    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        (pendingStart, startingNow) = (startingNow, pendingStart);
        foreach (var c in startingNow)
        {
            c.startQueued = false;
            if (c.started || c.destroyed || !c.Enabled || !c.owner.ActiveInHierarchy) continue;
            c.started = true;
            Call(c, ComponentStep.Start);
        }
        startingNow.Clear();
    }

    internal void QueueStart(Component c)
    {
        if (c.startQueued || c.started) return;
        c.startQueued = true;
        pendingStart.Add(c);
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
        if (componentsDirty) RemoveDestroyed();
    }

    private void RemoveDestroyed()
    {
        components.RemoveAll(IsDestroyed);
        componentsDirty = false;
    }

    private static bool IsDestroyed(Component c) => c.destroyed;

    internal void Register(Component c)
    {
        c.serial = ++serials;
        c.shownState = default;
        components.Add(c);
    }

    /// <summary>The component's object became active with the component enabled: it joins the lists of its kinds.</summary>
    internal void Shown(Component c)
    {
        var steps = StepsOf(c.GetType());
        if (steps.update) updaters.Show(c);
        if (steps.fixedUpdate) fixedUpdaters.Show(c);
        if (c is Camera or WorldRenderer or IOverlayDrawer) drawables.Show(c);
    }

    /// <summary>The component stopped being active and enabled (or was destroyed): it leaves those lists.</summary>
    internal void Hidden(Component c)
    {
        updaters.Hide(c);
        fixedUpdaters.Hide(c);
        drawables.Hide(c);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool fixedUpdate)> Steps = new();

    private static (bool update, bool fixedUpdate) StepsOf(Type type) => Steps.GetOrAdd(type, t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Overrides("Update"), Overrides("FixedUpdate"));
    });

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
        foreach (var c in removedScratch) Call(c, ComponentStep.Destroy);
        timers.RemoveAll(t => t.Owner != null && t.Owner.destroyed);
        componentsDirty = true;
        if (!InFrame) RemoveDestroyed();
    }

    /// <summary>Calls one step of a component without allocating; an exception is logged and the frame goes on.</summary>
    internal void Call(Component c, ComponentStep step)
    {
        try
        {
            switch (step)
            {
                case ComponentStep.Enable: c.RunOnEnable(); break;
                case ComponentStep.Disable: c.RunOnDisable(); break;
                case ComponentStep.Start: c.RunStart(); break;
                case ComponentStep.Destroy: c.RunOnDestroy(); break;
                case ComponentStep.Copied: c.RunOnCopied(); break;
            }
        }
        catch (Exception e) { LogFailure(c, e); }
    }

    private static void LogFailure(Component c, Exception e) =>
        Log.Write($"{c.GetType().Name} on {c.owner?.Name}: {e.GetType().Name}: {e.Message}");
}

internal enum ComponentStep { Enable, Disable, Start, Destroy, Copied }

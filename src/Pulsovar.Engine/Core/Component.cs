namespace Pulsovar.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the steps; components
/// never call each other's steps.
///
/// Order of calls, per component:
/// <list type="number">
/// <item><see cref="OnEnable"/> whenever the object becomes active in the hierarchy (and the component is enabled).</item>
/// <item><see cref="Start"/> (the creation step) once, before the component's first fixed-rate or per-frame step,
///   in the first frame in which its object is active in the hierarchy, before that frame's input poll (so what
///   it starts, such as a song, is already running when the frame's input is read). A component added to an inactive
///   object gets it when the object is first activated. Scene builders set fields after AddComponent; the
///   creation step runs later, so it sees them.</item>
/// <item><see cref="FixedUpdate"/> for every fixed-rate step due this frame (input poll first, then fixed steps).</item>
/// <item><see cref="Update"/> once per frame, in creation order of the components.</item>
/// <item><see cref="OnDisable"/> when the object stops being active; <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.</item>
/// </list>
/// Steps run only while the object is active in the hierarchy and the component is enabled.
/// </summary>
public abstract class Component
{
    internal GameObject owner = null!;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal bool enableNotified;
    // Creation order, and whether the component sits in each of the runtime's lists of live components.
    internal long serial;
    internal ShownStates shownState;
    private bool enabled = true;

    public GameObject GameObject => owner;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;

    /// <summary>Disabled components receive no steps; the object itself stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.RefreshComponentActivity(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && owner.ActiveInHierarchy && !destroyed;

    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate"/> has remapped its references.</summary>
    protected virtual void OnCopied() { }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();

    // The engine calls the steps through these, so overrides stay plain protected in every assembly.
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCopied() => OnCopied();

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => GameRuntime.Current.RunLater(delaySeconds, action, this);

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}

/// <summary>A component's membership state in each of the runtime's <see cref="ShownList"/>s.</summary>
[System.Runtime.CompilerServices.InlineArray(GameRuntime.ShownListCount)]
internal struct ShownStates
{
    private byte first;
}

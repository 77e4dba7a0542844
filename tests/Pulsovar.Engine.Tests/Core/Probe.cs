/*
 * Lifecycle calls go into one ordered list while per-frame steps are only counted, so a test can
 * compare the list exactly however many frames have run.
 */
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

/// <summary>A component that records the steps it received.</summary>
internal sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    public int Updates;
    public int FixedUpdates;
    public Action? OnUpdate;

    protected override void OnEnable() => Calls.Add("enable");
    protected override void Start() => Calls.Add("start");
    protected override void OnDisable() => Calls.Add("disable");
    protected override void OnDestroy() => Calls.Add("destroy");
    protected override void FixedUpdate() => FixedUpdates++;

    protected override void Update()
    {
        // Counted before the callback, which therefore sees the current frame included.
        Updates++;
        OnUpdate?.Invoke();
    }
}

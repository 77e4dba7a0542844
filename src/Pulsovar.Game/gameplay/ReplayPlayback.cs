using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>Feeds a replay's touches to the play for as long as the play scene lives.</summary>
public sealed class ReplayPlayback : Component
{
    public GameController? controller;
    public IReadOnlyList<TouchEvent> events = [];
    private TouchReplaySource? source;

    protected override void Start()
    {
        source = new TouchReplaySource(events, () => controller);
        GameRuntime.Current.Input.AddSource(source);
    }

    protected override void OnDestroy()
    {
        if (source != null) GameRuntime.Current.Input.RemoveSource(source);
        source = null;
    }
}

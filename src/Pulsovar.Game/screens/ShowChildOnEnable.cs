using Pulsovar.Engine;

namespace Pulsovar.Game.Screens;

/// <summary>Shows a child object whenever its own object is shown.</summary>
public sealed class ShowChildOnEnable : Component
{
    public GameObject? child;

    protected override void OnEnable() => child?.SetActive(true);
}

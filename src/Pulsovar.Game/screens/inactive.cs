using Pulsovar.Engine;

namespace Pulsovar.Game.Screens;

/// <summary>Hides its object when a button or an animation event asks.</summary>
public sealed class inactive : Component
{
    public void SetInactive() => GameObject.SetActive(false);
}

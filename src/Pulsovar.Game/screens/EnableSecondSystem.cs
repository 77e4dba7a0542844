using Pulsovar.Engine;

namespace Pulsovar.Game.Screens;

/// <summary>Hides its object <see cref="sec"/> seconds after it starts.</summary>
public sealed class EnableSecondSystem : Component
{
    public float sec;

    protected override void Start() => Invoke(EnableObj, sec);

    public void EnableObj() => GameObject.SetActive(false);
}

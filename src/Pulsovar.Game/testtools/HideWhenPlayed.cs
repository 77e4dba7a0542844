using Pulsovar.Engine;

namespace Pulsovar.Game.TestTools;

/// <summary>Hides an effect's object once every effect under it has played through, so the next activation plays it again.</summary>
public sealed class HideWhenPlayed : Component
{
    private readonly List<EffectRenderer> effects = new();

    protected override void Update()
    {
        effects.Clear();
        foreach (var effect in GameObject.GetComponentsInChildren<EffectRenderer>())
            if (effect.GameObject.ActiveInHierarchy) effects.Add(effect);
        foreach (var effect in effects)
            if (!effect.isFinished) return;
        GameObject.SetActive(false);
    }
}

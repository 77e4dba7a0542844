using Pulsovar.Engine;
using Pulsovar.Engine.Animation;

namespace Pulsovar.Game.Data;

/// <summary>The voice pack switch: its button flips the pack, and the two mascots show which one speaks.</summary>
public sealed class ChangeVoiceSystem : Component
{
    public const string StateParameter = "state";

    public Animator? animatorZelk;
    public Animator? animatorTrumo;

    protected override void Start() => ShowPack(GameSetting.data?.voicePack ?? 0);

    /// <summary>Pack 0 becomes 1, anything else 0. Saved with the next save of the settings.</summary>
    public void SwapVoice()
    {
        var settings = GameSetting.data;
        if (settings == null) return;
        settings.voicePack = Swapped(settings.voicePack);
        ShowPack(settings.voicePack);
    }

    public static int Swapped(int pack) => pack == 0 ? 1 : 0;

    private void ShowPack(int pack)
    {
        animatorZelk?.SetInteger(StateParameter, pack);
        animatorTrumo?.SetInteger(StateParameter, pack);
    }
}

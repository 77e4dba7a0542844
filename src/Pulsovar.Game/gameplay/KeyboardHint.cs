using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// A line at the foot of the play naming the lane keys, the rule they follow for holds and the quick retry
/// key; it shows until the song has run a few seconds, and not at all when the play plays itself.
/// </summary>
public sealed class KeyboardHint : Component
{
    public const float ShownFor = 6f;

    public GameController? controller;
    public AudioSource? song;
    public Text? text;

    /// <summary>How holds end with keys under the preference, and with touch.</summary>
    public static string HoldRule(bool keyboardHoldRelease) => keyboardHoldRelease
        ? "holds: let the key go at the end (touch: tap the end again)"
        : "holds: press the key again at the end, as touch taps it";

    public static string Describe(Preferences p) =>
        "keys " + string.Join(" ", p.LaneKeys().Select(KeyNames.Of)) + " · hold " + KeyNames.Of(p.RetryKey()) + " to retry\n" + HoldRule(p.keyboardHoldRelease);

    protected override void Start()
    {
        if (text != null && controller != null) text.text = Describe(controller.preferences);
    }

    protected override void Update()
    {
        if (controller == null) return;
        var request = controller.playRequest;
        var auto = controller.autoMode || request?.Replay != null;
        if (auto || (song != null && song.time > ShownFor)) GameObject.SetActive(false);
    }
}

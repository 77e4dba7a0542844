using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Plays the hit sounds through the effects group, at the player's hit sound volume. A few voices are
/// reused in turn, so a dense passage costs no new voice per hit and overlapping hits still ring out.
/// </summary>
public sealed class HitSounds : Component
{
    public AudioSource?[] voices = [];
    public AudioClip?[] clips = new AudioClip?[Enum.GetValues<HitCue>().Length];
    /// <summary>Relative to the effects volume, 0 to 1.</summary>
    public float volume = 1f;

    private int next;

    /// <summary>The sound of a judgement code, or none for a Miss.</summary>
    public static HitCue? CueOf(int judgement) => judgement switch
    {
        Judgement.Perfect => HitCue.Perfect,
        Judgement.Great => HitCue.Great,
        Judgement.Good => HitCue.Good,
        Judgement.Bad => HitCue.Bad,
        _ => null,
    };

    public void Play(int judgement)
    {
        if (CueOf(judgement) is { } cue) Play(cue);
    }

    public void Play(HitCue cue)
    {
        if (voices.Length == 0 || volume <= 0f || clips[(int)cue] is not { } clip) return;
        var voice = voices[next];
        next = (next + 1) % voices.Length;
        if (voice == null) return;
        voice.Stop();
        voice.clip = clip;
        voice.volume = volume;
        voice.Play();
    }
}

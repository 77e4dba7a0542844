using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    private const int HitSoundVoices = 12;

    /// <summary>The content's sound of each cue, in the order of <see cref="HitCue"/>.</summary>
    public static readonly string[] HitSoundFiles =
        ["SE/Perfect", "SE/Great", "SE/Good", "SE/Bad", "SE/Long", "SE/MashLong", "SE/MashHit", "SE/DryHit"];

    // The clips are decoded on a worker (the title has usually decoded them already), never in a frame of the
    // play; the scene does not wait for them, so a load is never held up by its sounds.
    private static void BuildHitSounds(GameController controller)
    {
        var obj = new GameObject("HitSounds");
        var sounds = obj.AddComponent<HitSounds>();
        var group = AudioEngine.Current.Mixer.FindGroup("SE");
        sounds.voices = new AudioSource?[HitSoundVoices];
        for (var i = 0; i < HitSoundVoices; i++)
        {
            var voice = obj.AddComponent<AudioSource>();
            voice.outputAudioMixerGroup = group;
            sounds.voices[i] = voice;
        }
        sounds.volume = controller.preferences.hitSoundVolume;
        controller.hitSounds = sounds;
        var mainThread = GameRuntime.Current.MainThread;
        ClipBank.Preload(HitSoundFiles).ContinueWith(_ => mainThread.Post(() =>
        {
            for (var i = 0; i < HitSoundFiles.Length; i++) sounds.clips[i] = ClipBank.Get(HitSoundFiles[i]);
        }), TaskScheduler.Default);
    }
}

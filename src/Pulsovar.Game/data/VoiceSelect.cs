using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Data;

/// <summary>One spoken line of a scene: the source that speaks it and its clip in each voice pack.</summary>
public sealed class VoiceSelect
{
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = [];
}

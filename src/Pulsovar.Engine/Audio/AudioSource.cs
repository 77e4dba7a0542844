namespace Pulsovar.Engine.Audio;

/// <summary>
/// A sound player on a scene object: the component face of an <see cref="AudioVoice"/> of the current
/// <see cref="AudioEngine"/>. Members follow the usual engine spelling (clip, isPlaying, time, pitch,
/// volume, loop). <see cref="time"/> is the smooth music clock every judgement reads, sampled once a frame. The source stops
/// when its object is disabled or destroyed; a copied object gets a stopped source with the same settings.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? voice;

    /// <summary>When true the source starts its clip whenever its object becomes active. Off unless a scene sets it.</summary>
    public bool playOnAwake;

    /// <summary>
    /// The voice on the current engine. A source set up before the host made its engine (or left from an
    /// earlier one) moves its settings over while it is not playing.
    /// </summary>
    public AudioVoice Voice
    {
        get
        {
            var engine = AudioEngine.Current;
            if (voice == null) voice = engine.CreateVoice();
            else if (voice.Engine != engine && !voice.IsPlaying && !voice.IsPaused) voice = voice.CloneSettings(engine);
            return voice;
        }
    }

    public AudioClip? clip
    {
        get => Voice.Clip;
        set => Voice.Clip = value;
    }

    public bool isPlaying => voice?.IsPlaying ?? false;

    /// <summary>
    /// Position in seconds, single precision, as it stood when the frame began (after the audio tick): every
    /// read within one frame gives the same music time. Setting it seeks.
    /// </summary>
    public float time
    {
        get => (float)Voice.FrameTime;
        set => Voice.Time = value;
    }

    /// <summary>The same position in double precision.</summary>
    public double timeExact => Voice.FrameTime;

    public float pitch
    {
        get => Voice.Pitch;
        set => Voice.Pitch = value;
    }

    public float volume
    {
        get => Voice.Volume;
        set => Voice.Volume = value;
    }

    public bool loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => Voice.OutputGroup;
        set => Voice.OutputGroup = value;
    }

    public void Play() => Voice.Play();
    public void Stop() => voice?.Stop();
    public void Pause() => voice?.Pause();
    public void UnPause() => voice?.UnPause();
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) => Voice.PlayOneShot(oneShot, volumeScale);

    protected override void OnEnable()
    {
        if (playOnAwake && Voice.Clip != null) Voice.Play();
    }

    protected override void OnDisable() => voice?.Stop();

    protected override void OnDestroy() => voice?.Stop();

    protected override void OnCopied() => voice = voice?.CloneSettings();
}

/// <summary>The global listener: one volume over all sound.</summary>
public static class AudioListener
{
    /// <summary>0..1.</summary>
    public static float volume
    {
        get => AudioEngine.Current.ListenerVolume;
        set => AudioEngine.Current.ListenerVolume = value;
    }
}

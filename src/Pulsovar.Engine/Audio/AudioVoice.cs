namespace Pulsovar.Engine.Audio;

/// <summary>
/// One playing thing: a clip, its playback position and its settings. <see cref="AudioSource"/> is the
/// component face of a voice; the engine mixes voices. All members may be called from the main thread
/// while the device mixes on its own.
///
/// Play rules: <see cref="Play"/> starts from the current position (0 after <see cref="Stop"/> or the end
/// of the clip, or wherever <see cref="Time"/> was set); on a voice that is already playing it restarts
/// from 0 unless <see cref="Time"/> was set since. Pitch 0 freezes the position while the voice still
/// counts as playing. A voice that does not loop stops at the end of its clip and keeps its position there.
/// </summary>
public sealed partial class AudioVoice
{
    public const float MaxPitch = 3f;

    internal enum PlayState { Stopped, Playing, Paused }

    private readonly AudioEngine engine;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private AudioMixerGroup? group;
    private bool seekedSincePlay;

    internal AudioVoice(AudioEngine engine) => this.engine = engine;

    private AudioVoice(AudioEngine engine, AudioVoice parent, AudioClip clip, float scale) : this(engine)
    {
        Parent = parent;
        this.clip = clip;
        oneShotScale = scale;
        State = PlayState.Playing;
    }

    internal PlayState State { get; private set; }
    internal AudioVoice? Parent { get; }
    internal bool IsOneShot => Parent != null;
    internal bool inActiveList;
    private readonly float oneShotScale;

    public AudioEngine Engine => engine;

    public AudioClip? Clip
    {
        get { lock (engine.Gate) return clip; }
        set
        {
            lock (engine.Gate)
            {
                if (ReferenceEquals(clip, value)) return;
                StopLocked();
                clip = value;
            }
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..<see cref="MaxPitch"/>; 0 freezes the position.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsNaN(value)) return;
            var next = Math.Clamp(value, 0f, MaxPitch);
            lock (engine.Gate)
            {
                if (next == pitch) return;
                var now = engine.Now;
                clock.Fold(now, pitch);
                var resuming = pitch == 0f && State == PlayState.Playing;
                pitch = next;
                // Sound resumes only after the output latency: wait for it to be heard, as after a start.
                if (resuming) SetPositionLocked(clock.Position);
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            lock (engine.Gate)
            {
                if (loop == value) return;
                if (loop && clip is { Frames: > 0 } c)
                {
                    // Leaving a loop: bring the unwrapped position back into the clip.
                    var wrapped = WrapSeconds(clock.ValueAt(engine.Now, ActivePitch), c);
                    loop = value;
                    SetPositionLocked(wrapped);
                    return;
                }
                loop = value;
            }
        }
    }

    public AudioMixerGroup? OutputGroup
    {
        get => group;
        set => group = value;
    }

    public bool IsPlaying
    {
        get { lock (engine.Gate) return State == PlayState.Playing; }
    }

    public bool IsPaused
    {
        get { lock (engine.Gate) return State == PlayState.Paused; }
    }

    /// <summary>Position in seconds within the clip, read live from the smooth clock; setting it seeks.</summary>
    public double Time
    {
        get => PositionAt(engine.Now);
        set
        {
            lock (engine.Gate)
            {
                if (clip is not { } c) return;
                var t = double.IsFinite(value) ? Math.Clamp(value, 0, c.LengthSeconds) : 0;
                if (loop) t = WrapSeconds(t, c);
                SetPositionLocked(t);
                seekedSincePlay = true;
            }
        }
    }

    /// <summary>
    /// The position as it stood when the frame began (<see cref="AudioEngine.FrameNow"/>), so that all of a
    /// frame's reads agree; a start or seek within the frame reads as the position it set.
    /// </summary>
    public double FrameTime => PositionAt(engine.FrameNow);

    private double PositionAt(double now)
    {
        lock (engine.Gate)
        {
            if (clip is not { } c) return 0;
            var t = State == PlayState.Playing ? clock.ValueAt(now, pitch) : clock.Position;
            return loop ? WrapSeconds(t, c) : Math.Min(t, c.LengthSeconds);
        }
    }

    public void Play()
    {
        lock (engine.Gate)
        {
            if (clip is not { } c) return;
            var position = clock.Position;
            if (State == PlayState.Playing && !seekedSincePlay) position = 0;
            else if (State == PlayState.Playing) position = clock.ValueAt(engine.Now, pitch);
            if (!loop && position >= c.LengthSeconds) position = 0;
            if (State != PlayState.Playing) lastGain = -1f;
            State = PlayState.Playing;
            SetPositionLocked(position);
            seekedSincePlay = false;
            engine.ActivateLocked(this);
        }
    }

    public void Stop()
    {
        lock (engine.Gate) StopLocked();
    }

    public void Pause()
    {
        lock (engine.Gate)
        {
            if (State != PlayState.Playing) return;
            clock.Fold(engine.Now, pitch);
            State = PlayState.Paused;
            engine.DeactivateLocked(this);
        }
    }

    public void UnPause()
    {
        lock (engine.Gate)
        {
            if (State != PlayState.Paused) return;
            State = PlayState.Playing;
            SetPositionLocked(clock.Position);
            engine.ActivateLocked(this);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this voice plays, through its group, volume and pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.Frames == 0) return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        lock (engine.Gate) engine.ActivateLocked(new AudioVoice(engine, this, oneShot, scale));
    }

    /// <summary>A stopped voice with the same clip and settings (for copies of scene objects), on <paramref name="target"/> or this voice's engine.</summary>
    public AudioVoice CloneSettings(AudioEngine? target = null)
    {
        lock (engine.Gate)
        {
            return new AudioVoice(target ?? engine) { clip = clip, volume = volume, pitch = pitch, loop = loop, group = group };
        }
    }

    private void StopLocked()
    {
        engine.StopChildrenLocked(this);
        engine.DeactivateLocked(this);
        State = PlayState.Stopped;
        seekedSincePlay = false;
        SetPositionLocked(0);
    }

    private float ActivePitch => State == PlayState.Playing ? pitch : 0f;

    private static double WrapSeconds(double t, AudioClip c)
    {
        var length = c.LengthSeconds;
        if (length <= 0) return 0;
        var w = t % length;
        return w < 0 ? w + length : w;
    }
}

using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Video;

/// <summary>A clip drawn in code: a number of frames at a rate, each drawn into a screen area, optionally with a sound.</summary>
public interface IVideoClip
{
    int FrameCount { get; }
    float FrameRate { get; }
    /// <summary>The sound that plays with the pictures (started at the frame's time), or none.</summary>
    AudioClip? Sound { get; }
    void DrawFrame(int frame, IGraphics g, RectF screenArea);
}

/// <summary>
/// Plays an <see cref="IVideoClip"/> full-screen over everything else while its object is active. Frames
/// advance with game time at the clip's rate from <see cref="frame"/>. When the last frame has been on screen
/// for its time, <see cref="loopPointReached"/> is raised once; then the player starts again from frame 0 if
/// <see cref="isLooping"/>, or stops and keeps showing the last frame (an entry transition keeps the screen
/// covered until the next scene replaces it). A paused player stays on its frame and raises nothing.
/// <see cref="Stop"/> rewinds and hides the picture. Hiding the object stops playback where it is.
/// </summary>
public sealed class VideoPlayer : Component, IOverlayDrawer
{
    private int current;
    private double playTime;
    private int startFrame;
    private bool shown;
    private bool onLastSince;

    public IVideoClip? clip;
    public bool playOnAwake;
    public bool isLooping;
    public float playbackSpeed = 1f;
    /// <summary>Plays the clip's sound; one is added to the object on first need.</summary>
    public AudioSource? audioOutput;
    /// <summary>The mixer group the clip's sound plays through (a voice line through the voice group, say).</summary>
    public AudioMixerGroup? audioOutputGroup;
    /// <summary>Videos draw above the canvases.</summary>
    public int overlayOrder = 10_000;

    public int OverlayOrder => overlayOrder;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    public int frameCount => clip?.FrameCount ?? 0;
    public float frameRate => clip?.FrameRate ?? 0;
    public double length => frameRate <= 0 ? 0 : frameCount / (double)frameRate;
    public double time => frameRate <= 0 ? 0 : current / (double)frameRate;

    /// <summary>Raised once each time playback passes the end of the last frame.</summary>
    public event Action<VideoPlayer>? loopPointReached;
    /// <summary>Raised when playback starts (not when it resumes from a pause).</summary>
    public event Action<VideoPlayer>? playbackStarted;

    /// <summary>The frame shown now; setting it moves playback there (playing on from it when playing).</summary>
    public int frame
    {
        get => current;
        set
        {
            current = Math.Clamp(value, 0, Math.Max(0, frameCount - 1));
            startFrame = current;
            playTime = 0;
            onLastSince = false;
            if (isPlaying) SyncSound();
        }
    }

    protected override void Start()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    // A player that was stopped by hiding its object plays again when shown, as on first show. It starts in
    // its next step: starting may add a sound source to the object, which cannot happen while it is being shown.
    protected override void OnEnable() => replayOnShow = playedBefore && playOnAwake && !isPlaying;

    private bool playedBefore;
    private bool replayOnShow;

    protected override void OnDisable()
    {
        if (!isPlaying && !isPaused) return;
        isPlaying = false;
        isPaused = false;
        audioOutput?.Stop();
    }

    public void Play()
    {
        if (clip == null || clip.FrameCount <= 0) return;
        if (isPlaying) return;
        var resumed = isPaused;
        isPaused = false;
        isPlaying = true;
        shown = true;
        startFrame = current;
        playTime = 0;
        onLastSince = false;
        playedBefore = true;
        if (resumed && audioOutput != null && audioOutput.clip == clip.Sound) audioOutput.UnPause();
        else SyncSound();
        if (!resumed)
        {
            try { playbackStarted?.Invoke(this); }
            catch (Exception e) { Log.Write("video start listener failed: " + e.Message); }
        }
    }

    public void Pause()
    {
        if (clip == null) return;
        if (isPlaying) audioOutput?.Pause();
        isPlaying = false;
        isPaused = true;
        shown = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        shown = false;
        current = 0;
        startFrame = 0;
        playTime = 0;
        onLastSince = false;
        audioOutput?.Stop();
    }

    protected override void Update()
    {
        if (replayOnShow)
        {
            replayOnShow = false;
            if (!isPlaying)
            {
                frame = 0;
                Play();
            }
        }
        if (!isPlaying || clip == null) return;
        var count = clip.FrameCount;
        var last = count - 1;
        playTime += Time.deltaTime * playbackSpeed;
        var target = startFrame + (int)Math.Floor(playTime * clip.FrameRate + 1e-6);
        if (target <= last)
        {
            current = target;
            return;
        }
        // Past the end: the last frame must have been on screen for a frame before the loop point.
        if (current < last || !onLastSince)
        {
            current = last;
            onLastSince = true;
            return;
        }
        if (isLooping)
        {
            current = 0;
            startFrame = 0;
            playTime = 0;
            onLastSince = false;
            SyncSound();
        }
        else
        {
            isPlaying = false;
            audioOutput?.Stop();
        }
        try { loopPointReached?.Invoke(this); }
        catch (Exception e) { Log.Write("video loop point listener failed: " + e.Message); }
    }

    private void SyncSound()
    {
        var sound = clip?.Sound;
        if (sound == null) return;
        try
        {
            audioOutput ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            if (audioOutputGroup != null) audioOutput.outputAudioMixerGroup = audioOutputGroup;
            audioOutput.clip = sound;
            audioOutput.time = (float)Math.Min(time, sound.Length);
            audioOutput.Play();
        }
        catch (Exception e)
        {
            Log.Write("video sound failed: " + e.Message);
        }
    }

    public void DrawOverlay(IGraphics graphics)
    {
        if (!shown || clip == null) return;
        clip.DrawFrame(current, graphics, new RectF(0, 0, graphics.Width, graphics.Height));
    }
}

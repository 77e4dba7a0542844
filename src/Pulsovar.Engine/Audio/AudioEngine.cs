using System.Diagnostics;

namespace Pulsovar.Engine.Audio;

/// <summary>
/// The process's audio: the mixer, the playing voices and the output device. The host creates one
/// with its device and calls <see cref="Tick"/> once per frame on the main thread; a real device calls
/// <see cref="Render"/> from its own thread. Everything that mixing reads is guarded by one lock, held
/// only for short moments by the main-thread calls.
/// </summary>
public sealed partial class AudioEngine : IDisposable
{
    public const int SampleRate = 48_000;

    private static readonly object CurrentGate = new();
    private static AudioEngine? current;

    internal readonly object Gate = new();
    // Room for a busy play's hit sounds from the start, so the first chords do not grow the list.
    private readonly List<AudioVoice> active = new(64);
    private readonly Func<double> wallClock;
    private double manualNow;
    private double frameNow;
    private bool ticked;
    private long framesRendered;
    private float listenerVolume = 1f;
    private bool disposed;

    public AudioEngine(IAudioDevice device, Func<double>? wallClock = null)
    {
        Device = device;
        this.wallClock = wallClock ?? StopwatchSeconds();
        lock (CurrentGate) current = this;
        device.Start(this);
    }

    /// <summary>The engine of the process; a silent headless one is made on first use when no host made one.</summary>
    public static AudioEngine Current
    {
        get
        {
            lock (CurrentGate) return current ??= new AudioEngine(new HeadlessAudioDevice());
        }
    }

    public static bool HasCurrent
    {
        get { lock (CurrentGate) return current != null; }
    }

    public IAudioDevice Device { get; }
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    /// <summary>Global gain over everything, 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The engine's timer in seconds: real time, or the sum of the ticks' durations when headless.</summary>
    public double Now => Device.UsesWallClock ? wallClock() : Volatile.Read(ref manualNow);

    /// <summary>
    /// The timer as it stood at the end of the last <see cref="Tick"/>, when the frame began: sources read
    /// their position at this moment, so every read within one frame gives the same music time. Before the
    /// first tick it is <see cref="Now"/>.
    /// </summary>
    public double FrameNow => ticked ? Volatile.Read(ref frameNow) : Now;

    /// <summary>Output frames produced so far (mixed or skipped).</summary>
    public long FramesRendered => Interlocked.Read(ref framesRendered);

    public int PlayingVoiceCount
    {
        get { lock (Gate) return active.Count; }
    }

    public AudioVoice CreateVoice() => new(this);

    /// <summary>Main thread, once per frame: lets the device advance, then brings every playing source's clock up to date.</summary>
    public void Tick(double frameDeltaSeconds)
    {
        var dt = double.IsFinite(frameDeltaSeconds) && frameDeltaSeconds > 0 ? frameDeltaSeconds : 0;
        if (!Device.UsesWallClock) Volatile.Write(ref manualNow, manualNow + dt);
        Device.Tick(dt);
        var now = Now;
        var heard = Device.TryGetPlayhead(now, out var playhead) ? playhead : (double?)null;
        lock (Gate)
        {
            for (var i = active.Count - 1; i >= 0; i--)
            {
                var voice = active[i];
                if (voice.IsOneShot) continue;
                if (voice.UpdateClockLocked(now, dt, heard)) continue;
                voice.FinishLocked();
                RemoveAt(i);
            }
        }
        Volatile.Write(ref frameNow, now);
        ticked = true;
    }

    internal bool PlayheadExpected => Device.ReportsPlayhead;

    internal void ActivateLocked(AudioVoice voice)
    {
        if (voice.inActiveList) return;
        voice.inActiveList = true;
        active.Add(voice);
    }

    internal void DeactivateLocked(AudioVoice voice)
    {
        if (!voice.inActiveList) return;
        var i = active.IndexOf(voice);
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>Stops the one-shots that <paramref name="parent"/> started.</summary>
    internal void StopChildrenLocked(AudioVoice parent)
    {
        for (var i = active.Count - 1; i >= 0; i--)
            if (active[i].Parent == parent) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        active[i].inActiveList = false;
        var last = active.Count - 1;
        active[i] = active[last];
        active.RemoveAt(last);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Device.Dispose();
        lock (Gate) active.Clear();
        lock (CurrentGate)
            if (current == this) current = null;
    }

    private static Func<double> StopwatchSeconds()
    {
        var start = Stopwatch.GetTimestamp();
        return () => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
    }
}

using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

/// <summary>
/// A real-time output played out on a fake clock: the "hardware" consumes frames at exactly the
/// sample rate and hears frame F at time F / rate + latency. The device's callback asks for a block
/// every period, late by a random scheduling delay, and reports to a <see cref="PlayheadEstimator"/>
/// the way the window's device does.
/// </summary>
internal sealed class SimulatedOutput : IAudioDevice
{
    public const int Period = 480;
    private readonly Random random;
    private readonly double maxCallbackDelay;
    private readonly float[] block = new float[Period * 2];
    private AudioEngine? engine;
    private double nextCallback;

    /// <param name="speed">The hardware's clock against the timer (sound cards run a little fast or slow).</param>
    public SimulatedOutput(int seed, double maxCallbackDelay = 0.003, double latency = 0.02, double speed = 1)
    {
        Speed = speed;
        random = new Random(seed);
        this.maxCallbackDelay = maxCallbackDelay;
        Latency = latency;
        AssumedLatency = latency;
    }

    public double Now { get; private set; }
    public double Speed { get; }
    public PlayheadEstimator Estimator { get; } = new(AudioEngine.SampleRate);

    /// <summary>The hardware's real latency.</summary>
    public double Latency { get; set; }

    /// <summary>What the device believes its latency to be.</summary>
    public double AssumedLatency { get; set; }

    public bool UsesWallClock => true;
    public bool ReportsPlayhead => true;

    public void Start(AudioEngine owner) => engine = owner;
    public void Tick(double frameDeltaSeconds) { }

    public bool TryGetPlayhead(double now, out double frames)
    {
        if (!Estimator.TryGetFrames(now, out frames)) return false;
        // A callback comes when one period is still queued: frames given lead frames consumed by that much.
        frames -= Period + AssumedLatency * AudioEngine.SampleRate;
        return true;
    }

    /// <summary>The output frame being heard at <paramref name="time"/> in truth.</summary>
    public double HeardFrame(double time) => (time - Latency) * AudioEngine.SampleRate * Speed;

    /// <summary>Moves the fake clock on, running every device callback that falls due on the way.</summary>
    public void AdvanceTo(double time)
    {
        while (nextCallback <= time)
        {
            Now = nextCallback;
            Estimator.Report(Now, engine!.FramesRendered);
            engine.Render(block);
            var due = engine.FramesRendered / (AudioEngine.SampleRate * Speed);
            nextCallback = Math.Max(Now, due - Period / (AudioEngine.SampleRate * Speed)) + random.NextDouble() * maxCallbackDelay;
        }
        Now = time;
    }

    public void Dispose() { }
}

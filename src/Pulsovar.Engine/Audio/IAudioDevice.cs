namespace Pulsovar.Engine.Audio;

/// <summary>
/// Where mixed sound goes. A device either pulls blocks from <see cref="AudioEngine.Render"/> on its
/// own thread (a real output) or advances the mix itself when ticked (headless, silent).
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>
    /// True when the engine's timer is real time (a monotonic stopwatch). False for a manual timer that
    /// advances only by the durations given to <see cref="AudioEngine.Tick"/>, which makes positions
    /// reproducible.
    /// </summary>
    bool UsesWallClock { get; }

    /// <summary>True when <see cref="TryGetPlayhead"/> is expected to answer, so sources wait to be heard before their clocks run.</summary>
    bool ReportsPlayhead { get; }

    /// <summary>Called once by the engine that owns the device.</summary>
    void Start(AudioEngine engine);

    /// <summary>Main thread, once per frame, before the sources' clocks are brought up to date.</summary>
    void Tick(double frameDeltaSeconds);

    /// <summary>
    /// How many output frames (counted as <see cref="AudioEngine.FramesRendered"/> counts them) have reached
    /// the listener at timer moment <paramref name="now"/>: frames consumed minus the output latency.
    /// </summary>
    bool TryGetPlayhead(double now, out double frames);
}

namespace Pulsovar.Engine.Audio;

/// <summary>
/// The device of the headless host: nothing is heard, playback advances by exactly the frame durations
/// given to <see cref="AudioEngine.Tick"/>, so every run of the same frames gives the same positions.
/// Mixing is skipped unless <see cref="MixSamples"/> is set (then the last tick's output is kept).
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private AudioEngine? engine;
    private double pendingFrames;
    private float[] buffer = Array.Empty<float>();

    public bool UsesWallClock => false;
    public bool ReportsPlayhead => false;

    /// <summary>When true every tick really mixes, and <see cref="LastOutput"/> holds the samples.</summary>
    public bool MixSamples { get; set; }

    /// <summary>Interleaved stereo mixed by the last tick (only with <see cref="MixSamples"/>).</summary>
    public ReadOnlySpan<float> LastOutput => buffer;

    public void Start(AudioEngine owner) => engine = owner;

    public void Tick(double frameDeltaSeconds)
    {
        if (engine == null) return;
        pendingFrames += frameDeltaSeconds * AudioEngine.SampleRate;
        var frames = (int)Math.Floor(pendingFrames + 1e-6);
        if (frames <= 0) return;
        pendingFrames -= frames;
        if (!MixSamples)
        {
            engine.Advance(frames);
            return;
        }
        if (buffer.Length != frames * 2) buffer = new float[frames * 2];
        engine.Render(buffer);
    }

    public bool TryGetPlayhead(double now, out double frames)
    {
        frames = 0;
        return false;
    }

    public void Dispose() => engine = null;
}

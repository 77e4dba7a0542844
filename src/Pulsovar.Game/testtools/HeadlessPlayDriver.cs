using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// Runs headless frames with the music clock in step: when the host does not advance the audio engine
/// itself, the driver ticks it by each frame's duration before the frame runs.
/// </summary>
public sealed class HeadlessPlayDriver(HeadlessHost host)
{
    private bool? hostTicksAudio;

    public HeadlessHost Host => host;

    public void Frame()
    {
        var dt = host.FrameDuration;
        if (hostTicksAudio == false) AudioEngine.Current.Tick(dt);
        var before = AudioEngine.Current.Now;
        host.RunFrame();
        if (hostTicksAudio == null && dt > 0 && AudioEngine.Current.Now == before)
        {
            hostTicksAudio = false;
            AudioEngine.Current.Tick(dt);
        }
        else if (hostTicksAudio == null && dt > 0)
        {
            hostTicksAudio = true;
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; false when the limit came first.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Frame();
            if (condition()) return true;
        }
        return false;
    }
}

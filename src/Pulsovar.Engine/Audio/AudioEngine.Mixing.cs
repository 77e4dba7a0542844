namespace Pulsovar.Engine.Audio;

public sealed partial class AudioEngine
{
    private bool renderFailureLogged;

    /// <summary>
    /// Mixes the next block into <paramref name="output"/> (interleaved stereo, overwritten). Called by
    /// the device, usually on its own thread. Never throws: a failure gives silence and one log line.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0) return;
        try
        {
            lock (Gate)
            {
                var listener = listenerVolume;
                var start = framesRendered;
                for (var i = active.Count - 1; i >= 0; i--)
                {
                    var voice = active[i];
                    if (voice.IsOneShot && voice.Parent!.State == AudioVoice.PlayState.Paused) continue;
                    voice.RecordBlockLocked(start, frames);
                    voice.MixLocked(output, frames, listener);
                    if (voice.IsOneShot && voice.cursorDone) RemoveAt(i);
                }
                Interlocked.Add(ref framesRendered, frames);
            }
            for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        }
        catch (Exception e)
        {
            output.Clear();
            if (renderFailureLogged) return;
            renderFailureLogged = true;
            Log.Write("audio: mixing failed, output silenced: " + e.Message);
        }
    }

    /// <summary>Moves playback on by <paramref name="frames"/> without producing samples (silent and headless devices).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (Gate)
        {
            var start = framesRendered;
            for (var i = active.Count - 1; i >= 0; i--)
            {
                var voice = active[i];
                if (voice.IsOneShot && voice.Parent!.State == AudioVoice.PlayState.Paused) continue;
                voice.RecordBlockLocked(start, frames);
                voice.SkipLocked(frames);
                if (voice.IsOneShot && voice.cursorDone) RemoveAt(i);
            }
            Interlocked.Add(ref framesRendered, frames);
        }
    }
}

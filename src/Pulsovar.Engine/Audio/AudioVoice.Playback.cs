namespace Pulsovar.Engine.Audio;

/// <summary>The voice's playback machinery: the mixing cursor, its block history and the smooth clock.</summary>
public sealed partial class AudioVoice
{
    private const int HistorySize = 128;

    // Mixing cursor in frames from the clip's start, unwrapped for loops; it runs ahead of what is heard.
    internal double cursor;
    internal bool cursorDone;
    private float lastGain = -1f;

    // Bumped by every start, seek and resume, so blocks mixed before them are not taken for the new position.
    private int generation;
    private readonly Block[] history = new Block[HistorySize];
    private int historyCount;
    private int historyNext;

    private readonly SmoothClock clock = new();

    private readonly record struct Block(long OutputFrame, int Frames, double Position, float Pitch, int Generation);

    private void SetPositionLocked(double seconds)
    {
        cursor = seconds * AudioEngine.SampleRate;
        cursorDone = clip == null || (!loop && cursor >= clip.Frames);
        RestartClockLocked(seconds);
    }

    // The mixing cursor runs ahead of the heard position by the output latency. Every restart (play, seek,
    // resume) puts the cursor back on the clock, so what is heard next starts exactly where the clock stands.
    private void RestartClockLocked(double seconds)
    {
        generation++;
        clock.Reset(seconds, engine.Now, hold: State == PlayState.Playing && pitch > 0 && engine.PlayheadExpected);
    }

    /// <summary>Marks where this voice stood at the start of an output block.</summary>
    internal void RecordBlockLocked(long outputFrame, int frames)
    {
        if (IsOneShot) return;
        var effectivePitch = cursorDone ? 0f : pitch;
        history[historyNext] = new Block(outputFrame, frames, cursor / AudioEngine.SampleRate, effectivePitch, generation);
        historyNext = (historyNext + 1) % HistorySize;
        if (historyCount < HistorySize) historyCount++;
    }

    /// <summary>The position being heard at output frame <paramref name="playhead"/>, or null while it is not yet known.</summary>
    private double? HeardPosition(double playhead)
    {
        for (var k = 1; k <= historyCount; k++)
        {
            var b = history[(historyNext - k + HistorySize) % HistorySize];
            if (b.OutputFrame > playhead) continue;
            if (b.Generation != generation) return null;
            var into = Math.Clamp(playhead - b.OutputFrame, 0, b.Frames);
            var heard = b.Position + into / AudioEngine.SampleRate * b.Pitch;
            return !loop && clip != null ? Math.Min(heard, clip.LengthSeconds) : heard;
        }
        return null;
    }

    /// <summary>Advances the clock for this frame; false when a voice that does not loop has reached its end.</summary>
    internal bool UpdateClockLocked(double now, double frameDelta, double? playhead)
    {
        if (clip == null) return false;
        if (pitch == 0f)
        {
            clock.Fold(now, 0);
            return true;
        }
        var elapsed = engine.Device.UsesWallClock ? now - clock.Stamp : frameDelta;
        var heard = playhead is { } p ? HeardPosition(p) : null;
        clock.Update(now, elapsed, pitch, heard, engine.PlayheadExpected);
        if (loop) return true;
        clock.Clamp(clip.LengthSeconds);
        // Less than half a frame left is nothing left: sums of frame times rarely land on the end exactly.
        return clock.Position < clip.LengthSeconds - 0.5 / AudioEngine.SampleRate;
    }

    internal void FinishLocked()
    {
        State = PlayState.Stopped;
        seekedSincePlay = false;
        if (clip == null) return;
        cursor = clip.Frames;
        cursorDone = true;
        clock.Reset(clip.LengthSeconds, engine.Now, hold: false);
    }

    internal void SkipLocked(int frames)
    {
        if (cursorDone || clip == null) return;
        var speed = IsOneShot ? Parent!.pitch : pitch;
        cursor += frames * (double)speed;
        if (!loop && cursor >= clip.Frames)
        {
            cursor = clip.Frames;
            cursorDone = true;
        }
    }

    internal void MixLocked(Span<float> output, int frames, float listener)
    {
        if (cursorDone || clip is not { Frames: > 0 } c) return;
        var source = IsOneShot ? Parent! : this;
        var speed = (double)source.pitch;
        if (speed == 0) return;
        var groupGain = source.group?.EffectiveGain ?? 1f;
        var target = source.volume * (IsOneShot ? oneShotScale : 1f) * groupGain * listener;
        var from = lastGain < 0 ? target : lastGain;
        lastGain = target;
        if ((target == 0f && from == 0f) || c.IsSilent)
        {
            SkipLocked(frames);
            return;
        }

        var data = c.Pcm;
        var total = c.Frames;
        // A clip still being decoded plays what is ready; the part still to come sounds as silence.
        var ready = c.DecodedFrames;
        var repeat = loop && !IsOneShot;
        var pos = cursor;
        var step = (target - from) / frames;
        var gain = from;
        for (var i = 0; i < frames; i++)
        {
            gain += step;
            long index = (long)pos;
            int i0, i1;
            if (repeat)
            {
                i0 = (int)(index % total);
                i1 = i0 + 1 == total ? 0 : i0 + 1;
            }
            else
            {
                if (index >= total)
                {
                    cursorDone = true;
                    break;
                }
                i0 = (int)index;
                i1 = i0 + 1 < total ? i0 + 1 : i0;
            }
            if (i0 < ready && i1 < ready)
            {
                var frac = (float)(pos - index);
                var l0 = AudioClip.ToFloat(data[2 * i0]);
                var r0 = AudioClip.ToFloat(data[2 * i0 + 1]);
                output[2 * i] += (l0 + (AudioClip.ToFloat(data[2 * i1]) - l0) * frac) * gain;
                output[2 * i + 1] += (r0 + (AudioClip.ToFloat(data[2 * i1 + 1]) - r0) * frac) * gain;
            }
            pos += speed;
        }
        cursor = pos;
        if (!repeat && cursor >= total)
        {
            cursor = total;
            cursorDone = true;
        }
    }
}

/*
 * Turns a Song into finished left and right sample arrays. Render draws each track into one reused
 * mono buffer, applies gain and kick ducking, feeds two effect buses and pans the result into the
 * stereo mix. Echo and reverb then run once over the filled buses, the ending is faded and Master
 * sets the level. Order matters: the duck curve must exist before tracks are mixed, and the
 * limiter must come last for Ceiling to hold.
 */
using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool.Music;

/// <summary>Plays a song description into a stereo buffer: tracks, kick ducking, reverb and echo buses, limiter.</summary>
public static class SongRenderer
{
    /// <summary>Mix ceiling, 3 dB under full scale: Vorbis overshoots peaks by up to about 1.3 dB, and the decoded stream must stay under -1 dBFS.</summary>
    public const double Ceiling = 0.708;

    public static (float[] Left, float[] Right) Render(Song song, double loudnessDb = -14.5)
    {
        // All buffers share this length, so one index means the same instant in each of them.
        int length = (int)(song.LengthSeconds * Dsp.SampleRate);
        var left = new float[length];
        var right = new float[length];
        var reverbBus = new float[length];
        var delayBus = new float[length];
        var duck = DuckCurve(song, length);
        var buffer = new float[length];

        foreach (var track in song.Tracks)
        {
            // The tracks share this buffer, so the previous one's samples must go first.
            Array.Clear(buffer);
            RenderTrack(track, song, buffer);
            float gain = Dsp.DbToGain(track.VolumeDb);
            bool ducked = track.Duck > 0;
            for (int i = 0; i < length; i++)
            {
                float sample = buffer[i] * gain;
                if (ducked) sample *= 1f - (float)track.Duck * duck[i];
                buffer[i] = sample;
                // Sends are taken after gain and ducking but before panning, so the buses are mono
                // and pump with their track.
                reverbBus[i] += sample * (float)track.ReverbSend;
                delayBus[i] += sample * (float)track.DelaySend;
            }
            // Equal-power pan: -1 gives gains of 1.41 and 0, while 0 gives an angle of 45 degrees
            // and a gain of 1 on both sides.
            double angle = (track.Pan + 1) * Math.PI / 4;
            double panLeft = Math.Cos(angle) * Math.Sqrt(2), panRight = Math.Sin(angle) * Math.Sqrt(2);
            if (track.Chorus > 0)
            {
                Widener.Chorus(buffer, left, right, panLeft, panRight, track.Chorus);
            }
            else
            {
                for (int i = 0; i < length; i++)
                {
                    left[i] += (float)(buffer[i] * panLeft);
                    right[i] += (float)(buffer[i] * panRight);
                }
            }
        }

        // The first tempo sets the echo for the whole song: 0.75 beats at 140 BPM is 0.321 s, even
        // after a tempo change.
        double delaySeconds = song.DelayBeats * 60.0 / song.Tempo.Sections[0].Bpm;
        Echo.PingPong(delayBus, left, right, delaySeconds, song.DelayFeedback, 0.8);
        Reverb.Process(reverbBus, left, right, song.ReverbRoom, song.ReverbDamping, 1.0);

        FadeOut(left, right, song.Tempo.SecondsAt(song.EndBeat) + 1.0);
        Master(left, right, loudnessDb);
        return (left, right);
    }

    private static void RenderTrack(Track track, Song song, float[] buffer)
    {
        // The slug and track name seed the notes, and each rendered note adds 7919, so renaming a
        // track changes its notes' seeds.
        int seed = Output.ExternalTools.StableHash(song.Info.Slug + "/" + track.Name);
        int index = 0;
        foreach (var e in track.Events)
        {
            double start = song.Tempo.SecondsAt(e.Beat);
            // Both ends go through the tempo map, so a note that spans a tempo change gets its
            // true length.
            double duration = song.Tempo.SecondsAt(e.Beat + e.Length) - start;
            int first = (int)Math.Round(start * Dsp.SampleRate);
            if (first >= buffer.Length) continue;
            int count = Math.Min(buffer.Length - first, (int)((duration + track.Instrument.TailSeconds) * Dsp.SampleRate) + 1);
            var note = new PlayedNote(start, duration, e.Pitch, e.Velocity, seed + 7919 * index++);
            track.Instrument.Render(buffer.AsSpan(first, count), note);
        }
    }

    /// <summary>0 to 1 per sample: how hard the kick is pressing the pumped tracks down.</summary>
    private static float[] DuckCurve(Song song, int length)
    {
        var curve = new float[length];
        foreach (var kick in song.Tracks.Where(t => t.Role == Role.Kick))
        {
            foreach (var e in kick.Events)
            {
                int first = (int)Math.Round(song.Tempo.SecondsAt(e.Beat) * Dsp.SampleRate);
                int span = (int)(0.32 * Dsp.SampleRate);
                for (int i = 0; i < span && first + i < length; i++)
                {
                    double t = i * Dsp.Dt;
                    // Rises over 4 ms, then decays with a 110 ms time constant: about 0.96 at the
                    // top and 0.05 when the 0.32 s span ends.
                    double shape = Math.Min(1.0, t / 0.004) * Math.Exp(-t / 0.11);
                    // Taking the maximum keeps overlapping kicks from adding up to more than the
                    // stronger one.
                    curve[first + i] = Math.Max(curve[first + i], (float)(shape * e.Velocity));
                }
            }
        }
        return curve;
    }

    private static void FadeOut(float[] left, float[] right, double musicEndSeconds)
    {
        // Render passes one second after the last beat, so this squared ramp covers the final two
        // seconds.
        int start = (int)(musicEndSeconds * Dsp.SampleRate);
        int span = left.Length - start;
        for (int i = Math.Max(0, start); i < left.Length; i++)
        {
            double k = 1.0 - (i - start) / (double)span;
            left[i] *= (float)(k * k);
            right[i] *= (float)(k * k);
        }
    }

    /// <summary>
    /// Brings the loud passages (the 80th percentile of 400 ms blocks) to a common level, then
    /// limits so no sample passes the ceiling. Quiet intros therefore stay quiet.
    /// </summary>
    public static void Master(float[] left, float[] right, double loudnessDb)
    {
        int block = (int)(0.4 * Dsp.SampleRate);
        var levels = new List<double>();
        for (int start = 0; start + block <= left.Length; start += block)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += left[i] * left[i] + right[i] * right[i];
            levels.Add(Math.Sqrt(sum / (2 * block)));
        }
        if (levels.Count == 0) levels.Add(left.Length == 0 ? 0 : left.Max(Math.Abs));
        levels.Sort();
        // With 10 sorted blocks the index is 8, the second loudest.
        double reference = levels[(int)(levels.Count * 0.8) - (levels.Count * 0.8 >= levels.Count ? 1 : 0)];
        // Near-silent audio is left alone, since dividing by its level would give a huge gain.
        if (reference < 1e-9) return;
        float gain = (float)(Dsp.DbToGain(loudnessDb) / reference);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= gain;
            right[i] *= gain;
        }
        Limiter.Apply(left, right, Ceiling);
    }
}

/*
 * Renders short effects from a drawing callback to encoded OGG bytes. Make wraps the work in a
 * delegate held by the Asset; when it runs, it allocates a silent mono buffer, lets the callback
 * draw into it and calls Encode. Encode adds width and reverb, normalises, fades the end and
 * encodes, in that order. Callbacks usually place their sounds through Note.
 */
using Pulsovar.ContentTool.Art;
using Pulsovar.ContentTool.Output;
using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool.Sfx;

/// <summary>Turns a short mono sketch into a finished OGG asset: a touch of room, normalised, stereo.</summary>
public static class ShortSound
{
    public static Asset Make(string resource, string description, double seconds, Action<float[]> draw,
        double room = 0.25, double peak = 0.7, double width = 0.0) =>
        new(resource, ".ogg", description, () =>
        {
            // The buffer is created inside the delegate, so each run starts from silence. Its
            // length is a hard limit: 0.45 s gives 19845 samples, and tails must fit inside.
            var mono = new float[(int)(seconds * Dsp.SampleRate)];
            draw(mono);
            return Encode(resource, mono, room, peak, width);
        });

    /// <summary>
    /// The buffer must not be empty, because Max throws on an empty sequence.
    /// </summary>
    public static byte[] Encode(string resource, float[] mono, double room, double peak, double width)
    {
        var left = new float[mono.Length];
        var right = new float[mono.Length];
        for (int i = 0; i < mono.Length; i++)
        {
            left[i] = mono[i];
            right[i] = mono[i];
        }
        if (width > 0) Widener.Chorus(mono, left, right, width * 0.5, width * 0.5, 0.8);
        if (room > 0)
        {
            // The reverb gets a scaled copy, so room sets the send level while mono stays
            // unchanged.
            var send = mono.Select(v => v * (float)room).ToArray();
            Reverb.Process(send, left, right, 0.45, 0.4, 1.0);
        }
        // One peak over both channels gives one common gain, which preserves the stereo balance.
        // Near-silent buffers are left alone, since dividing by a tiny peak would blow up residue.
        double max = Math.Max(left.Max(Math.Abs), right.Max(Math.Abs));
        if (max > 1e-6)
        {
            float gain = (float)(peak / max);
            for (int i = 0; i < mono.Length; i++)
            {
                left[i] *= gain;
                right[i] *= gain;
            }
        }
        FadeTail(left, right);
        return ExternalTools.EncodeOggBytes(WavWriter.EncodeStereo(left, right, Dsp.SampleRate), resource);
    }

    /// <summary>
    /// Ramps the last 30 ms (1323 samples) down to exactly 0 at the final sample, so a cut-off tail
    /// does not click. k counts backwards from the end.
    /// </summary>
    private static void FadeTail(float[] left, float[] right)
    {
        int span = Math.Min(left.Length, (int)(0.03 * Dsp.SampleRate));
        for (int k = 0; k < span; k++)
        {
            float g = k / (float)span;
            left[left.Length - 1 - k] *= g;
            right[right.Length - 1 - k] *= g;
        }
    }

    /// <summary>Plays one note of an instrument into a buffer at a time in seconds.</summary>
    public static void Note(float[] buffer, Instrument instrument, double at, double duration, double pitch, double velocity = 1.0, int seed = 1)
    {
        // A note starting past the end is dropped. Otherwise the instrument sees only the rest of
        // the buffer, so its own sample 0 is the note's start.
        int first = (int)(at * Dsp.SampleRate);
        if (first >= buffer.Length) return;
        instrument.Render(buffer.AsSpan(first), new PlayedNote(at, duration, pitch, velocity, seed));
    }
}

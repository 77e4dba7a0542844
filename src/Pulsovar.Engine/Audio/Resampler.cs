/*
 * Turns decoded samples into interleaved stereo at the mixer's rate. Channels are settled first,
 * so the interpolation only has to handle left/right pairs. A step with nothing to change returns
 * its input array, so the result can share storage with the decoded audio.
 */
namespace Pulsovar.Engine.Audio;

/// <summary>Brings decoded audio to the mixer's format: stereo at <see cref="AudioEngine.SampleRate"/>.</summary>
internal static class Resampler
{
    public static float[] ToMixerFormat(DecodedAudio input)
    {
        var stereo = ToStereo(input.Samples, input.Channels);
        return input.SampleRate == AudioEngine.SampleRate ? stereo : Linear(stereo, input.SampleRate, AudioEngine.SampleRate);
    }

    /// <summary>Mono is doubled; beyond two channels the front left and right are kept.</summary>
    public static float[] ToStereo(float[] samples, int channels)
    {
        if (channels == 2) return samples;
        // Integer division drops an incomplete last frame: 7 samples in 3 channels give 2 frames.
        var frames = samples.Length / channels;
        var output = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var left = samples[i * channels];
            output[2 * i] = left;
            output[2 * i + 1] = channels == 1 ? left : samples[i * channels + 1];
        }
        return output;
    }

    /// <summary>Linear interpolation between neighbouring frames; the length in seconds is kept.</summary>
    public static float[] Linear(float[] stereo, int fromRate, int toRate)
    {
        var inFrames = stereo.Length / 2;
        if (inFrames == 0) return stereo;
        // The double cast keeps the product from overflowing int. 4 frames from 24000 to 48000
        // give 8 outputs with step 0.5; output 3 sits at 1.5, halfway between frames 1 and 2.
        var outFrames = (int)Math.Round((double)inFrames * toRate / fromRate);
        var output = new float[outFrames * 2];
        var step = (double)fromRate / toRate;
        for (var i = 0; i < outFrames; i++)
        {
            var pos = i * step;
            var i0 = (int)pos;
            // The last frame has no right neighbour, so it is held; interpolating here would read
            // past the array. In the example, outputs 6 and 7 repeat frame 3.
            if (i0 >= inFrames - 1)
            {
                output[2 * i] = stereo[2 * (inFrames - 1)];
                output[2 * i + 1] = stereo[2 * (inFrames - 1) + 1];
                continue;
            }
            var frac = (float)(pos - i0);
            output[2 * i] = stereo[2 * i0] + (stereo[2 * i0 + 2] - stereo[2 * i0]) * frac;
            output[2 * i + 1] = stereo[2 * i0 + 1] + (stereo[2 * i0 + 3] - stereo[2 * i0 + 1]) * frac;
        }
        return output;
    }
}

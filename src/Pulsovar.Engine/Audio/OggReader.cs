using NVorbis;

namespace Pulsovar.Engine.Audio;

internal static class OggReader
{
    // A bound on what one clip may decode to (an hour of stereo at 48 kHz), against a corrupt length field.
    private const long MaxSamples = 3600L * 48_000 * 2;

    public static DecodedAudio Decode(Stream stream)
    {
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        if (channels < 1 || rate < 1000) throw new InvalidDataException("bad Vorbis stream header");
        var expected = Math.Clamp(reader.TotalSamples * channels, 0, MaxSamples);
        var output = new float[Math.Max(expected, 4096)];
        var filled = 0L;
        var chunk = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (filled + read > output.Length)
            {
                if (filled + read > MaxSamples) throw new InvalidDataException("Vorbis stream too long");
                Array.Resize(ref output, (int)Math.Min(MaxSamples, Math.Max(output.Length * 2L, filled + read)));
            }
            Array.Copy(chunk, 0, output, filled, read);
            filled += read;
        }
        if (filled == 0) throw new InvalidDataException("Vorbis stream holds no audio");
        if (filled != output.Length) Array.Resize(ref output, (int)filled);
        for (var i = 0; i < output.Length; i++)
            if (!float.IsFinite(output[i])) output[i] = 0f;
        return new DecodedAudio(output, channels, rate);
    }
}

/// <summary>
/// An OGG Vorbis stream decoded piece by piece straight into a clip's 16-bit stereo samples at the mixer
/// rate, resampled linearly as <see cref="Resampler.Linear"/> does, so no whole-song float copy is made.
/// </summary>
internal sealed class OggStream : IDisposable
{
    private readonly VorbisReader reader;
    private readonly int channels;
    private readonly int rate;
    private readonly long inputFrames;

    private OggStream(VorbisReader reader, long inputFrames)
    {
        this.reader = reader;
        channels = reader.Channels;
        rate = reader.SampleRate;
        this.inputFrames = inputFrames;
        OutputFrames = (int)Math.Round((double)inputFrames * AudioEngine.SampleRate / rate);
    }

    /// <summary>Frames the clip will hold, from the length the stream declares.</summary>
    public int OutputFrames { get; }

    /// <summary>The stream with its header read; null when it does not declare a usable length. Throws on a bad header.</summary>
    public static OggStream? Open(Stream stream)
    {
        var reader = new VorbisReader(stream, closeOnDispose: false);
        if (reader.Channels < 1 || reader.SampleRate < 1000)
        {
            reader.Dispose();
            throw new InvalidDataException("bad Vorbis stream header");
        }
        var frames = reader.TotalSamples;
        if (frames <= 0 || frames * reader.Channels > 3600L * 48_000 * 2)
        {
            reader.Dispose();
            return null;
        }
        return new OggStream(reader, frames);
    }

    /// <summary>Fills <paramref name="pcm"/> from the start, telling <paramref name="progress"/> how many frames are ready after each piece.</summary>
    public void DecodeInto(short[] pcm, Action<int> progress)
    {
        var outFrames = pcm.Length / 2;
        var step = (double)rate / AudioEngine.SampleRate;
        var chunk = new float[4096 * channels];
        // The last frame of the previous piece, so that an output between two pieces can be interpolated.
        float prevL = 0, prevR = 0;
        long pieceStart = 0;
        var written = 0;
        int read;
        while (written < outFrames && (read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            var n = read / channels;
            var last = pieceStart + n - 1;
            while (written < outFrames)
            {
                var pos = written * step;
                var i0 = (long)pos;
                if (i0 + 1 > last) break;
                var (l0, r0) = i0 < pieceStart ? (prevL, prevR) : Frame(chunk, (int)(i0 - pieceStart));
                var (l1, r1) = Frame(chunk, (int)(i0 + 1 - pieceStart));
                var frac = (float)(pos - i0);
                pcm[2 * written] = AudioClip.ToShort(l0 + (l1 - l0) * frac);
                pcm[2 * written + 1] = AudioClip.ToShort(r0 + (r1 - r0) * frac);
                written++;
            }
            (prevL, prevR) = Frame(chunk, n - 1);
            pieceStart += n;
            progress(written);
        }
        // The tail: outputs at or past the stream's last frame repeat it; beyond a stream shorter than it
        // declared, silence.
        var lastFrame = pieceStart - 1;
        while (written < outFrames && lastFrame >= 0 && (long)(written * step) <= lastFrame + 1)
        {
            pcm[2 * written] = AudioClip.ToShort(prevL);
            pcm[2 * written + 1] = AudioClip.ToShort(prevR);
            written++;
        }
        progress(outFrames);
    }

    private (float left, float right) Frame(float[] chunk, int i)
    {
        var left = chunk[i * channels];
        return (left, channels == 1 ? left : chunk[i * channels + 1]);
    }

    public void Dispose() => reader.Dispose();
}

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

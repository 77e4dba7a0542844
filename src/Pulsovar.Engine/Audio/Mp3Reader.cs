using NLayer;

namespace Pulsovar.Engine.Audio;

/// <summary>MPEG audio (MP3) through NLayer, a managed decoder: every frame decoded to interleaved floats.</summary>
internal static class Mp3Reader
{
    /// <summary>Whether a file starts like MP3: an ID3 tag, or an MPEG audio frame's sync bits.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> head) =>
        head.Length >= 3 && (head[..3].SequenceEqual("ID3"u8) || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0));

    public static DecodedAudio Decode(Stream stream)
    {
        using var mpeg = new MpegFile(stream);
        var channels = mpeg.Channels;
        var rate = mpeg.SampleRate;
        if (channels < 1 || rate < 1) throw new InvalidDataException("no MPEG audio frames");
        var all = new List<float>(capacity: rate * channels * 4);
        var buffer = new float[rate * channels / 4];
        int read;
        while ((read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, read));
        if (all.Count == 0) throw new InvalidDataException("no MPEG audio frames");
        return new DecodedAudio(all.ToArray(), channels, rate);
    }
}

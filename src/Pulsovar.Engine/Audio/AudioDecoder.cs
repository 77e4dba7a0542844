namespace Pulsovar.Engine.Audio;

/// <summary>Samples as a file holds them: interleaved, any channel count, the file's rate.</summary>
internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate)
{
    public int Frames => Samples.Length / Channels;
}

internal static class AudioDecoder
{
    /// <summary>Picks the decoder by the stream's first bytes. Throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static DecodedAudio Decode(Stream stream)
    {
        var head = new byte[4];
        var start = stream.CanSeek ? stream.Position : 0;
        var n = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        if (n < 4) throw new InvalidDataException("too short for an audio file");
        if (head.AsSpan().SequenceEqual("RIFF"u8))
            return WavReader.Decode(Prefixed(stream, head));
        if (head.AsSpan().SequenceEqual("OggS"u8))
        {
            if (stream.CanSeek) { stream.Position = start; return OggReader.Decode(stream); }
            return OggReader.Decode(new MemoryStream(Prefixed(stream, head)));
        }
        if (Mp3Reader.LooksLikeMp3(head)) return Mp3Reader.Decode(new MemoryStream(Prefixed(stream, head)));
        throw new InvalidDataException("unknown audio format");
    }

    private static byte[] Prefixed(Stream stream, byte[] head)
    {
        using var all = new MemoryStream();
        all.Write(head);
        stream.CopyTo(all);
        return all.ToArray();
    }
}

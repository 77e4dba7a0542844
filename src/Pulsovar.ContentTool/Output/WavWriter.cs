/*
 * Converts between float samples and WAV bytes entirely in memory. EncodeStereo writes a fixed
 * 44-byte header followed by interleaved left and right samples, each passed through ToPcm.
 * ReadMono16 goes the other way but walks the chunk list, because files from other programs may
 * carry extra chunks before the audio.
 */
namespace Pulsovar.ContentTool.Output;

/// <summary>16-bit PCM WAV files from float stereo buffers, and reading of the mono WAV that espeak-ng writes.</summary>
public static class WavWriter
{
    /// <summary>
    /// The frame count comes from left, so right must hold at least as many samples.
    /// </summary>
    public static byte[] EncodeStereo(float[] left, float[] right, int sampleRate)
    {
        int frames = left.Length;
        int dataBytes = frames * 4;
        var bytes = new byte[44 + dataBytes];
        using var writer = new BinaryWriter(new MemoryStream(bytes));
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own field and the tag before it: 44 + dataBytes - 8.
        // BinaryWriter writes little-endian, as the format requires.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)2);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 4);
        writer.Write((short)4);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            writer.Write(ToPcm(left[i]));
            writer.Write(ToPcm(right[i]));
        }
        return bytes;
    }

    /// <summary>
    /// Without the clamp, a sample of 1.5 would scale to about 49151 and no longer fit a short.
    /// Full scale maps to 32767 and -32767.
    /// </summary>
    private static short ToPcm(float sample)
    {
        float clamped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clamped * 32767f);
    }

    /// <summary>Reads a 16-bit PCM WAV (any channel count, first channel kept) as floats.</summary>
    public static (float[] Samples, int SampleRate) ReadMono16(byte[] wav)
    {
        // Chunks begin after the 12 bytes of RIFF tag, size and WAVE tag.
        int position = 12;
        int channels = 1, sampleRate = 22050, bits = 16;
        while (position + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, position, 4);
            int size = BitConverter.ToInt32(wav, position + 4);
            int body = position + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(wav, body + 2);
                sampleRate = BitConverter.ToInt32(wav, body + 4);
                bits = BitConverter.ToInt16(wav, body + 14);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException("expected 16-bit PCM");
                // espeak-ng writing to a pipe or file may leave the data size at a placeholder value.
                int available = Math.Min(size < 0 ? int.MaxValue : size, wav.Length - body);
                // Only whole frames count: 10 bytes of stereo hold 2 frames, and the last 2 bytes
                // are ignored.
                int frames = available / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                    samples[i] = BitConverter.ToInt16(wav, body + i * 2 * channels) / 32768f;
                return (samples, sampleRate);
            }
            // Chunks are padded to an even length, so a chunk of size 5 moves the position on by 6
            // bytes beyond its header.
            position = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in WAV");
    }
}

/*
 * Encodes float samples into complete in-memory WAV files and gives audio tests a few supporting
 * helpers. Build first quantises the samples into one data buffer, then writes the RIFF header, an
 * optional LIST chunk, the format chunk and the data, and patches the outer size last. Sine
 * produces interleaved input that suits Build. Fixtures finds files stored beside the calling test
 * source, and LogCapture gathers log lines until it is disposed.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Pulsovar.Engine.Tests.Audio;

/// <summary>Writes small WAV files in memory, sample by sample, the way recorders and editors lay them out.</summary>
public static class WavBuilder
{
    public enum Encoding { Pcm8, Pcm16, Pcm24, Pcm32, Float32, Float64 }

    /// <param name="samples">Interleaved values in −1..1.</param>
    public static byte[] Build(Encoding encoding, int channels, int sampleRate, float[] samples,
        bool extensible = false, bool withListChunk = false, int? declaredDataSize = null)
    {
        // Pcm32 and Float32 both fall to the default arm, 4 bytes.
        var bytesPerSample = encoding switch
        {
            Encoding.Pcm8 => 1, Encoding.Pcm16 => 2, Encoding.Pcm24 => 3, Encoding.Float64 => 8, _ => 4,
        };
        var isFloat = encoding is Encoding.Float32 or Encoding.Float64;
        var data = new byte[samples.Length * bytesPerSample];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPerSample, bytesPerSample);
            var v = samples[i];
            switch (encoding)
            {
                // 8-bit WAV is unsigned with silence at 128: −1 gives 0, while 1 gives 256 and is
                // clamped to 255.
                case Encoding.Pcm8: s[0] = (byte)Math.Clamp((int)Math.Round(v * 128 + 128), 0, 255); break;
                // Scaling by 32768 makes −1 exact; 1 would be 32768, one past the range, so it
                // clamps to 32767.
                case Encoding.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
                case Encoding.Pcm24:
                    var q = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    // Stores the low three bytes, lowest first; −1 is −8388608 and becomes 00 00
                    // 80.
                    s[0] = (byte)q; s[1] = (byte)(q >> 8); s[2] = (byte)(q >> 16);
                    break;
                // The double constant keeps the clamp exact, because a float cannot hold
                // int.MaxValue.
                case Encoding.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case Encoding.Float32: BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                case Encoding.Float64: BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
            }
        }

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (withListChunk)
        {
            // An odd-sized chunk before fmt: readers must skip it and its pad byte.
            w.Write("LIST"u8); w.Write(5); w.Write("INFOx"u8); w.Write((byte)0);
        }
        var tag = (ushort)(isFloat ? 3 : 1);
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : tag);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bytesPerSample);
        w.Write((ushort)(channels * bytesPerSample));
        w.Write((ushort)(bytesPerSample * 8));
        if (extensible)
        {
            // The extension is 22 bytes: 2 for valid bits, 4 for the speaker mask and 16 for the
            // sub-format. With its own 2-byte length and the basic 16 that makes the 40 declared
            // above.
            w.Write((ushort)22); w.Write((ushort)(bytesPerSample * 8)); w.Write(channels == 1 ? 4 : 3);
            w.Write(tag); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        // declaredDataSize changes only the header field; the samples are written in full, so a
        // test can make the two disagree.
        w.Write("data"u8); w.Write(declaredDataSize ?? data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own first 8 bytes and is known only now, so it replaces the
        // zero written at the start.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static float[] Sine(int frames, int channels, int sampleRate, double hz = 440, float amplitude = 0.5f)
    {
        var s = new float[frames * channels];
        // Adding c shifts each channel by one radian, so channels differ and a mix-up shows.
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                s[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / sampleRate + c);
        return s;
    }
}

internal static class Fixtures
{
    /// <summary>
    /// The compiler fills in the caller's source path, so callers should leave out the second
    /// argument.
    /// </summary>
    public static string PathOf(string name, [CallerFilePath] string here = "") =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(here)!, "Fixtures", name);
}

/// <summary>Collects log lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable sink;
    private readonly List<string> lines = new();

    public LogCapture()
    {
        sink = Log.AddSink(line => { lock (lines) lines.Add(line); });
    }

    public List<string> Lines
    {
        // Returns a snapshot under the lock, so a line logged meanwhile cannot disturb the
        // caller's enumeration.
        get { lock (lines) return lines.ToList(); }
    }

    public void Dispose() => sink.Dispose();
}

/*
 * Turns the bytes of a WAV file into interleaved float samples, nominally between -1 and 1. Decode
 * walks the chunks in file order, keeps the format found in the fmt chunk and returns at the first
 * data chunk that follows it, so chunks after that are not looked at. ReadFormat checks the format
 * before Convert uses it, which lets Convert divide by the block size and pick a sample case
 * without checks of its own. Nothing is kept between calls, and input that is refused ends in an
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Pulsovar.Engine.Audio;

/// <summary>
/// RIFF/WAVE reader: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or
/// WAVE_FORMAT_EXTENSIBLE. A data chunk cut short by the end of the file is read as far as it goes
/// (recorders that crash leave such files); everything else that does not add up is refused.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static DecodedAudio Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        Format? format = null;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // ReadFormat reads up to byte 15 without checking, so 16 bytes is the least it can
                // take.
                if (size < 16 || size > available) throw new InvalidDataException("broken fmt chunk");
                format = ReadFormat(file.Slice(body, (int)size));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new InvalidDataException("data chunk before fmt chunk");
                // The cast is reached only when size fits in what is left of the file, so it
                // cannot overflow. With 1000 bytes declared and 600 left, length is 600.
                var length = size > available ? available : (int)size;
                return Convert(file.Slice(body, length), f);
            }
            // Any other chunk that overruns the file ends the walk, which leads to the exception
            // below.
            if (size > available) break;
            // Chunks are padded to an even length that size does not count: a chunk of 5 bytes
            // moves pos on by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(format == null ? "no fmt chunk" : "no data chunk");
    }

    private readonly record struct Format(bool IsFloat, int Channels, int SampleRate, int Bits, int BlockAlign);

    private static Format ReadFormat(ReadOnlySpan<byte> chunk)
    {
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40) throw new InvalidDataException("short extensible fmt chunk");
            // In the extensible layout the real encoding is in the first two bytes of the
            // sub-format GUID, at offset 24.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        var isFloat = tag switch
        {
            FormatPcm => false,
            FormatFloat => true,
            _ => throw new InvalidDataException($"unsupported WAV encoding {tag}"),
        };
        if (channels is < 1 or > 32) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate is < 1000 or > 768_000) throw new InvalidDataException($"unsupported sample rate {rate}");
        var bitsOk = isFloat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!bitsOk) throw new InvalidDataException($"unsupported sample size {bits} bits");
        // Convert steps through tightly packed samples, so padded frames are refused: 2 channels
        // of 16 bits must give 4. With the checks above this also keeps BlockAlign from being 0.
        if (blockAlign != channels * (bits / 8)) throw new InvalidDataException("block size does not match the format");
        return new Format(isFloat, channels, (int)rate, bits, blockAlign);
    }

    private static DecodedAudio Convert(ReadOnlySpan<byte> data, Format f)
    {
        // Whole division drops an incomplete last frame: 10 bytes in blocks of 4 give 2 frames.
        var frames = data.Length / f.BlockAlign;
        var count = frames * f.Channels;
        var output = new float[count];
        var bytes = f.Bits / 8;
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 gives -1. The 24-bit case shifts up and
            // back down to spread the sign bit: bytes 00 00 80 become -8388608, thus -1. A double
            // too large for a float turns infinite in the cast, and Sanitise makes it 0.
            output[i] = (f.IsFloat, f.Bits) switch
            {
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (false, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (true, 32) => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitise((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new DecodedAudio(output, f.Channels, f.SampleRate);
    }

    // A NaN or infinity in a float file would poison the whole mix.
    private static float Sanitise(float v) => float.IsFinite(v) ? v : 0f;
}

/*
 * Turns a raw pixel buffer into a complete PNG held in memory. Encode checks the buffer size,
 * writes the signature and header, then filters the rows, compresses them and writes the end
 * chunk. Filtering comes before compression because small, repeating differences deflate better
 * than raw colours. WriteChunk frames each part with its length and a checksum taken from the
 * shared CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pulsovar.ContentTool.Output;

/// <summary>Writes 8-bit RGBA PNG files. Output depends only on the pixels, so reruns give identical bytes.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Pixels are four bytes each in R, G, B, A order, rows from top to bottom without padding. A 2
    /// by 3 image therefore needs exactly 24 bytes.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the image size", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(FilterRows(width, height, rgba)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Chooses per row the filter with the smallest sum of absolute residuals, the usual heuristic.</summary>
    private static byte[] FilterRows(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // Each row gets one extra leading byte that tells the decoder which filter was used.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Starting at the maximum lets filter 0 win its comparison, so best is filled for each
            // row before it is copied out.
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int x = rgba[y * stride + i];
                    // a is the same channel of the pixel to the left, b the byte above and c the
                    // byte above a. Neighbours outside the image count as 0, as a decoder assumes.
                    // Predictions use the unfiltered pixels, which the decoder will have rebuilt
                    // by then.
                    int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int predicted = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256 and the decoder's addition wraps back: x =
                    // 10 with a prediction of 250 gives 16. For scoring, bytes from 128 up count
                    // as negative, so 250 costs 6.
                    byte residual = (byte)(x - predicted);
                    candidate[i] = residual;
                    score += residual < 128 ? residual : 256 - residual;
                }
                // The strict comparison settles ties in favour of the lower filter number, which
                // keeps the output repeatable.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    Buffer.BlockCopy(candidate, 0, best, 0, stride);
                }
            }
            filtered[y * (stride + 1)] = bestFilter;
            Buffer.BlockCopy(best, 0, filtered, y * (stride + 1) + 1, stride);
        }
        return filtered;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 100, b = 120, c = 110 the estimate is 110,
    /// so c wins. Ties must go to a, then b, then c, because the decoder repeats this choice.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The zlib stream must be disposed before the buffer is read, since disposal writes the
        // last block and the checksum; leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(data);
        return buffer.ToArray();
    }

    /// <summary>
    /// The length field counts only the data, whereas the CRC covers the type and the data but not
    /// the length.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Takes and returns the raw running register, so calls can be chained over several arrays. The
    /// caller supplies the starting value and does the final inversion.
    /// </summary>
    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the register after the eight bits of n have been shifted out, lowest bit first,
    /// which lets Crc32 handle a byte per step.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

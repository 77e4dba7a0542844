/*
 * Checks PNG output by decoding it with StbImageSharp, a separate library, so an encoder mistake
 * can't be hidden by a matching decoder mistake. One path encodes raw pixels directly; the other
 * draws on a Canvas first.
 */
using Pulsovar.ContentTool.Art;
using Pulsovar.ContentTool.Output;
using StbImageSharp;

namespace Pulsovar.ContentTool.Tests;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void Encoded_pixels_decode_unchanged(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Seeding from the size makes a failure repeatable.
        var random = new Random(width * 31 + height);
        random.NextBytes(rgba);
        // Overwrites the first half with a short repeating pattern, so each image has both regular
        // and random data.
        for (int i = 0; i < rgba.Length / 2; i++) rgba[i] = (byte)(i % 7 * 30);
        var image = ImageResult.FromMemory(PngEncoder.Encode(width, height, rgba), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        Assert.Equal(rgba, image.Data);
    }

    [Fact]
    public void Transparent_canvas_stays_transparent_and_a_shape_is_opaque_inside()
    {
        var canvas = new Canvas(32, 32);
        canvas.Shape((x, y) => Sdf.Circle(x, y, 16, 16, 8), (8, 8, 24, 24), Palette.Cyan);
        var image = ImageResult.FromMemory(canvas.ToPng(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(0, image.Data[3]);
        // Byte offset of the pixel at row 16, column 16, the circle's centre; offset + 3 is its
        // alpha.
        int centre = (16 * 32 + 16) * 4;
        Assert.Equal(255, image.Data[centre + 3]);
        Assert.Equal(0x29, image.Data[centre]);
    }

    [Fact]
    public void Size_mismatch_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[3]));
    }
}

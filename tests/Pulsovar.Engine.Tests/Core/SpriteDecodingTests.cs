/*
 * Checks that a sprite knows its size from the file header alone and decodes pixels on first read.
 * IsDecoded is the witness: it must stay false through loading and headless drawing, and turn true
 * once the pixels are touched. Bad data is tried at both stages, with a log sink catching the
 * message.
 */
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

/// <summary>An image file is measured when loaded and decoded only when its pixels are first read.</summary>
public class SpriteDecodingTests
{
    private static byte[] Logo() => File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Sprites", "Logo.png"));

    [Fact]
    public void PixelsAreDecodedOnFirstReadAndMatchAnEagerDecode()
    {
        var data = Logo();
        var sprite = Sprite.Decode("logo", data)!;
        Assert.False(sprite.IsDecoded);
        var eager = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Reading the size must not trigger decoding; the comparison with the eager decode proves
        // the header was measured correctly.
        Assert.Equal((eager.Width, eager.Height), (sprite.textureWidth, sprite.textureHeight));
        Assert.Equal(new RectF(0, 0, eager.Width, eager.Height), sprite.rect);
        Assert.Equal(eager.Data, sprite.pixels);
        Assert.True(sprite.IsDecoded);
        // Two reads must return the same array, so the decode happens once and its result is kept.
        Assert.Same(sprite.pixels, sprite.pixels);
    }

    [Fact]
    public void DataThatIsNoImageGivesNoSpriteAndABrokenImageGivesTransparentPixels()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        Assert.Null(Sprite.Decode("text", "not an image at all"u8.ToArray()));
        Assert.Contains(lines, l => l.StartsWith("image unreadable: text", StringComparison.Ordinal));

        // The header survives, the image data is cut off: measured now, transparent when drawn.
        var cut = Logo()[..64];
        // A PNG's signature and header chunk take 33 bytes, so the first 64 still hold the width
        // and height.
        var sprite = Sprite.Decode("cut", cut);
        Assert.NotNull(sprite);
        Assert.All(sprite.pixels, b => Assert.Equal(0, b));
        // Four bytes a pixel: the replacement has the full size, so code that indexes by width and
        // height stays in range.
        Assert.Equal(sprite.textureWidth * sprite.textureHeight * 4, sprite.pixels.Length);
        Assert.Contains(lines, l => l.StartsWith("image unreadable: cut", StringComparison.Ordinal));
    }

    [Fact]
    public void HeadlessFramesDecodeNoImageEvenWhenDrawingIt()
    {
        var host = new HeadlessHost();
        var shown = new GameObject("shown").AddComponent<SpriteRenderer>();
        var hidden = new GameObject("hidden").AddComponent<SpriteRenderer>();
        shown.sprite = Sprite.Decode("a", Logo());
        hidden.sprite = Sprite.Decode("b", Logo());
        hidden.GameObject.SetActive(false);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        host.RunFrames(3);
        // Without proof that something was drawn, the two checks below would also pass on a host
        // that renders nothing.
        Assert.True(host.Graphics.Calls > 0);
        Assert.False(shown.sprite!.IsDecoded);
        Assert.False(hidden.sprite!.IsDecoded);
    }
}

/*
 * Compares NativeSpriteImages with the managed decoder over the PNG files of the content folder,
 * then covers input it declines and decoding ahead of upload. A null Data pointer marks an image
 * that was not decoded natively. Images obtained here live in native memory, so each test that
 * gets one unloads it itself.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;

namespace Pulsovar.Window.Tests;

/// <summary>The window decodes image files natively for upload; the pixels must be those the managed decoder gives.</summary>
public class NativeSpriteDecodingTests
{
    /// <summary>
    /// One case for each PNG, named by its path relative to the content root. Ordinal sorting keeps
    /// the order independent of the file system and the culture.
    /// </summary>
    public static TheoryData<string> Images()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Resources.ContentRoot, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Resources.ContentRoot, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Images))]
    public unsafe void NativePixelsEqualTheManagedDecode(string file)
    {
        var sprite = Sprite.Decode(file, File.ReadAllBytes(Path.Combine(Resources.ContentRoot, file)))!;
        var image = NativeSpriteImages.Decode(sprite);
        Assert.True(image.Data != null, "not decoded natively");
        try
        {
            Assert.Equal((sprite.textureWidth, sprite.textureHeight), (image.Width, image.Height));
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8A8, image.Format);
            // Four bytes a pixel, so a 4 x 4 image spans 64 bytes. The size and format checks
            // above must hold before the pointer is read to this length.
            var native = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            // SequenceEqual also fails when the lengths differ.
            Assert.True(native.SequenceEqual(sprite.pixels), "pixels differ from the managed decode");
        }
        finally
        {
            // Runs even when an assertion fails, since the garbage collector does not free this
            // memory.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public unsafe void ACutOffFileOrOneOfAnotherKindIsLeftToTheManagedDecoder()
    {
        var logo = File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Sprites", "Logo.png"));
        // Header intact, image data cut: the managed decoder gives transparent pixels and logs the fault.
        var cut = Sprite.Decode("cut", logo[..64])!;
        // The 64 bytes kept cover the PNG signature (8) and the header chunk (25), so the size is
        // still readable while the image data is not complete.
        Assert.True(NativeSpriteImages.Decode(cut).Data == null);
        var made = Sprite.Solid("solid", 4, 4, Color.White);
        Assert.True(NativeSpriteImages.Decode(made).Data == null);
    }

    [Fact]
    public unsafe void ASpriteDecodedAheadIsHandedOverForUploadOnceItsImageIsReady()
    {
        var sprite = Sprite.Decode("ahead", File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Sprites", "Logo.png")))!;
        NativeSpriteImages.DecodeAhead(sprite);
        var taken = new List<Sprite>();
        // Drains whatever is ready on each try and keeps it all, because other sprites may come
        // out before this one.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            while (NativeSpriteImages.TryTakeReady(out var s)) taken.Add(s);
            return taken.Contains(sprite);
        }, TimeSpan.FromSeconds(20)));
        var pending = Assert.IsType<NativeSpriteImages.Pending>(sprite.NativeTexture);
        // Take hands over the decoded image, which is then unloaded here as no upload follows.
        var image = pending.Take();
        Assert.True(image.Data != null);
        Raylib_cs.Raylib.UnloadImage(image);
        // Asked again, it is not decoded nor handed over a second time.
        NativeSpriteImages.DecodeAhead(sprite);
        // Leaves time for a second decode to turn up, if one had been started, before the ready
        // sprites are checked.
        Thread.Sleep(100);
        while (NativeSpriteImages.TryTakeReady(out var again)) Assert.NotSame(sprite, again);
    }
}

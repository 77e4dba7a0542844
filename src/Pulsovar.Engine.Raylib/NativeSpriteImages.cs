using System.Collections.Concurrent;
using Raylib_cs;

namespace Pulsovar.Engine.Raylib;

/// <summary>
/// Image files decoded by raylib straight into native memory that is freed as soon as the texture holds
/// the pixels. A managed copy of a large image would stay on the large object heap, resident, until a
/// full collection, which a play is meant never to need. Decoding starts ahead on a worker when the
/// sprite is loaded, and the window uploads the result at the start of a frame soon after, so a sprite's
/// first frame on screen neither waits for the upload nor allocates; a file raylib cannot read is decoded
/// the managed way, which logs its fault.
/// </summary>
internal static unsafe class NativeSpriteImages
{
    /// <summary>A decode under way, kept in the sprite's texture slot until its first draw.</summary>
    internal sealed class Pending(Task<Image> decoding)
    {
        public Image Take() => decoding.Result;
    }

    // Sprites whose decode ahead has finished, for the window to upload before their first draw.
    private static readonly ConcurrentQueue<Sprite> Ready = new();

    public static void DecodeAhead(Sprite sprite)
    {
        if (sprite.IsDecoded || sprite.NativeTexture != null || FileType(sprite.EncodedImage.Span) == null) return;
        var decoding = Task.Run(() => Decode(sprite));
        sprite.NativeTexture = new Pending(decoding);
        decoding.ContinueWith(_ => Ready.Enqueue(sprite), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>A sprite decoded ahead since the last call, its image ready to upload.</summary>
    public static bool TryTakeReady(out Sprite sprite) => Ready.TryDequeue(out sprite!);

    /// <summary>The sprite's image as RGBA in native memory (free it with UnloadImage), or an image with no data when raylib cannot read it.</summary>
    public static Image Decode(Sprite sprite)
    {
        var data = sprite.EncodedImage.Span;
        var type = FileType(data);
        if (type == null) return default;
        Image image;
        fixed (byte* t = type)
        fixed (byte* d = data)
            image = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)t, d, data.Length);
        if (image.Data == null) return default;
        if (image.Width != sprite.textureWidth || image.Height != sprite.textureHeight)
        {
            Raylib_cs.Raylib.UnloadImage(image);
            return default;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    // The formats every raylib build reads (its JPEG and TGA readers are optional), as a C string.
    private static byte[]? FileType(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png\0"u8.ToArray() :
        data.StartsWith("BM"u8) ? ".bmp\0"u8.ToArray() : null;
}

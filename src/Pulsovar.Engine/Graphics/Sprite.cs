using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// An image (RGBA, 8 bits a channel, rows from the top) with the rectangle of it that the sprite shows,
/// a pivot (0 to 1 inside the rectangle, y up), pixels per world unit and optional outline polygons
/// (in pixels of the rectangle, y up, for precise hit tests). Pixels are readable without a window;
/// the window host uploads them to a texture on first draw. A decoded image file is decoded when its
/// pixels are first read, so a run that never draws it (headless) never pays for it.
/// </summary>
public sealed class Sprite
{
    private byte[]? pixelData;
    // How the pixels of an image file are made again: kept, so that pixels a texture holds can be let go.
    private readonly Func<byte[]>? decode;
    private readonly object decodeGate = new();
    private readonly byte[]? encoded;

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        this.name = name;
        textureWidth = width;
        textureHeight = height;
        pixelData = rgba;
        rect = new RectF(0, 0, width, height);
    }

    private Sprite(string name, int width, int height, byte[] encoded, Func<byte[]> decode)
    {
        this.name = name;
        this.encoded = encoded;
        textureWidth = width;
        textureHeight = height;
        this.decode = decode;
        rect = new RectF(0, 0, width, height);
    }

    public string name { get; }
    public int textureWidth { get; }
    public int textureHeight { get; }

    public byte[] pixels
    {
        get
        {
            if (pixelData != null) return pixelData;
            lock (decodeGate)
            {
                return pixelData ??= decode!();
            }
        }
    }

    /// <summary>
    /// The image file this sprite was decoded from, for a host that decodes it straight into its own memory
    /// (no managed copy of the pixels); empty for pixels made in code.
    /// </summary>
    public ReadOnlyMemory<byte> EncodedImage => encoded;

    /// <summary>Whether the pixels are in memory (a decoded file's are not until first read).</summary>
    public bool IsDecoded => pixelData != null;

    /// <summary>
    /// Lets the pixels of an image file go once a texture holds them (they are decoded again if read);
    /// pixels made in code are kept.
    /// </summary>
    public void ReleasePixels()
    {
        if (decode == null) return;
        lock (decodeGate) pixelData = null;
    }
    public RectF rect { get; set; }
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public float pixelsPerUnit { get; set; } = 100f;
    public IReadOnlyList<Vector2[]> outline { get; set; } = Array.Empty<Vector2[]>();

    /// <summary>Size in world units.</summary>
    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The backend's texture for this sprite's image; set and owned by the window host.</summary>
    public object? NativeTexture { get; set; }

    /// <summary>Pixel at (x, y) of the image, y from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * textureWidth + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public static Sprite Solid(string name, int width, int height, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Sprite(name, width, height, px);
    }

    /// <summary>
    /// A PNG (or JPEG, BMP, TGA), its size read now and its pixels decoded on first use; none with a log line
    /// when the data is not an image. Pixels that fail to decode later are transparent, with a log line.
    /// </summary>
    public static Sprite? Decode(string name, byte[] data)
    {
        StbImageSharp.ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = StbImageSharp.ImageInfo.FromStream(header);
        }
        catch (Exception e)
        {
            Log.Write("image unreadable: " + name + ": " + e.Message);
            return null;
        }
        if (info is not { Width: > 0, Height: > 0 } size || (long)size.Width * size.Height > int.MaxValue / 4)
        {
            Log.Write("image unreadable: " + name + ": not an image of a known kind and size");
            return null;
        }
        var (width, height) = (size.Width, size.Height);
        return new Sprite(name, width, height, data, () =>
        {
            try
            {
                var image = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                if (image.Width == width && image.Height == height) return image.Data;
                Log.Write("image unreadable: " + name + ": its size changed while decoding");
            }
            catch (Exception e)
            {
                Log.Write("image unreadable: " + name + ": " + e.Message);
            }
            return new byte[width * height * 4];
        });
    }
}

using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// An image (RGBA, 8 bits a channel, rows from the top) with the rectangle of it that the sprite shows,
/// a pivot (0 to 1 inside the rectangle, y up), pixels per world unit and optional outline polygons
/// (in pixels of the rectangle, y up, for precise hit tests). Pixels are readable without a window;
/// the window host uploads them to a texture on first draw.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        this.name = name;
        textureWidth = width;
        textureHeight = height;
        pixels = rgba;
        rect = new RectF(0, 0, width, height);
    }

    public string name { get; }
    public int textureWidth { get; }
    public int textureHeight { get; }
    public byte[] pixels { get; }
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

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA); none with a log line when the data is not an image.</summary>
    public static Sprite? Decode(string name, byte[] data)
    {
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            Log.Write("image unreadable: " + name + ": " + e.Message);
            return null;
        }
    }
}

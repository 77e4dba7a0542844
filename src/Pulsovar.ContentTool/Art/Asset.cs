namespace Pulsovar.ContentTool.Art;

/// <summary>One file of the content folder: its resource name (as the game loads it), extension, description and maker.</summary>
public sealed record Asset(string Resource, string Extension, string Description, Func<byte[]> Make)
{
    public static Asset Png(string resource, string description, int width, int height, Action<Canvas> paint) =>
        new(resource, ".png", description, () =>
        {
            var canvas = new Canvas(width, height);
            paint(canvas);
            return canvas.ToPng();
        });
}

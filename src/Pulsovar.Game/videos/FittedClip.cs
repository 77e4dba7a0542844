using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Video;

namespace Pulsovar.Game.Videos;

/// <summary>
/// Another clip drawn into a part of the screen: centred, at most <see cref="maxWidthPerHeight"/> times as
/// wide as the screen is high, so a picture made for a tall screen keeps its size on a wide window.
/// </summary>
public sealed class FittedClip(IVideoClip inner, float maxWidthPerHeight) : IVideoClip
{
    public int FrameCount => inner.FrameCount;
    public float FrameRate => inner.FrameRate;
    public AudioClip? Sound => inner.Sound;

    public void DrawFrame(int frame, IGraphics g, RectF screenArea) => inner.DrawFrame(frame, g, Fit(screenArea, maxWidthPerHeight));

    public static RectF Fit(RectF area, float maxWidthPerHeight)
    {
        var width = MathF.Min(area.width, area.height * maxWidthPerHeight);
        return new RectF(area.x + (area.width - width) / 2, area.y, width, area.height);
    }
}

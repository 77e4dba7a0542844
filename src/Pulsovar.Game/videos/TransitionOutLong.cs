using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The long exit video (1.2 s): a pulse of light in the middle of the plain cover, then the hexagon tiles
/// shrink away from the middle outwards; the last frames draw nothing. The cover stays whole until frame 6,
/// when the screens withdraw the still cover image they show under it.
/// </summary>
public sealed class TransitionOutLong : GameVideoClip
{
    private const int OpenFrom = VideoStyle.CoverImageFrame;
    private const int OpenUntil = 33;

    public override int FrameCount => 36;

    public override float Coverage(int frame) => 1 - Ease.Smooth(Ease.Span(frame, OpenFrom, OpenUntil));

    protected override void Draw(int frame, IGraphics g, RectF area)
    {
        var cover = Coverage(frame);
        if (cover <= 0) return;
        if (cover >= 1) NeonDraw.Fill(g, area, VideoStyle.Cover);
        else HexTiles.Draw(g, area, 1 - cover, covering: false);
        // The pulse swells while the cover is whole and dies away as the tiles open around it.
        var swell = Ease.Span(frame, VideoStyle.FirstShownFrame, OpenFrom);
        var fade = 1 - Ease.Span(frame, OpenFrom, OpenFrom + 6);
        var size = area.width * (0.2f + 0.7f * Ease.OutCubic(swell) + 0.3f * (1 - fade));
        NeonDraw.Light(g, area.center, new Vector2(size, size), VideoStyle.Cyan.WithAlpha(0.55f * swell * fade));
    }
}

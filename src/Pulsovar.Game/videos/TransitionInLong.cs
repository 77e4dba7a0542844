using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The long entry video (1.2 s): hexagon tiles pop up from the bottom-left corner to the top-right until the
/// screen is covered, then the logo flashes in the middle and fades, leaving the plain cover on the last frame.
/// </summary>
public sealed class TransitionInLong(Sprite? logo) : GameVideoClip
{
    private const int CoveredFrom = 22;
    private const int FlashFrom = 22;
    private const int LogoIn = 25;
    private const int LogoHold = 30;
    private const int LogoGone = 34;

    public override int FrameCount => 36;

    public override float Coverage(int frame) => Ease.Smooth(Ease.Span(frame, VideoStyle.FirstShownFrame, CoveredFrom));

    protected override void Draw(int frame, IGraphics g, RectF area)
    {
        var cover = Coverage(frame);
        if (cover <= 0) return;
        if (cover < 1)
        {
            HexTiles.Draw(g, area, cover, covering: true);
            return;
        }
        NeonDraw.Fill(g, area, VideoStyle.Cover);
        DrawFlash(frame, g, area);
    }

    private void DrawFlash(int frame, IGraphics g, RectF area)
    {
        var centre = area.center;
        // A line of light opens across the middle, then the logo rises out of it and fades.
        var line = Ease.Span(frame, FlashFrom, LogoIn + 1);
        var lineFade = 1 - Ease.Span(frame, LogoHold, LogoGone);
        if (lineFade > 0)
        {
            var half = area.width * 0.5f * Ease.OutCubic(line);
            NeonDraw.GlowLine(g, centre - new Vector2(half, 0), centre + new Vector2(half, 0), 3f, area.width * 0.03f,
                Color.White.WithAlpha(lineFade), VideoStyle.Magenta.WithAlpha(0.8f * lineFade));
        }
        var alpha = Ease.Span(frame, LogoIn - 1, LogoIn + 1) * (1 - Ease.Span(frame, LogoHold, LogoGone));
        if (alpha <= 0) return;
        var grow = 1.08f - 0.08f * Ease.OutCubic(Ease.Span(frame, LogoIn - 1, LogoGone));
        var width = area.width * 0.8f * grow;
        NeonDraw.Light(g, centre, new Vector2(width * 1.3f, width * 0.7f), VideoStyle.Violet.WithAlpha(0.45f * alpha));
        if (logo != null)
            NeonDraw.SpriteAt(g, logo, centre, new Vector2(width, width * logo.rect.height / MathF.Max(1, logo.rect.width)), Color.White.WithAlpha(alpha));
        else
            NeonDraw.GlowText(g, "PULSOVAR", centre, width / 6, VideoStyle.Cyan.WithAlpha(alpha), VideoStyle.Magenta.WithAlpha(0.4f * alpha));
    }
}

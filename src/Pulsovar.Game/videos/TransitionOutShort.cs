using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The short exit video (0.6 s): the plain cover cracks along a glowing diagonal and its two halves slide
/// apart, uncovering the screen; the last frame draws nothing. The cover stays whole until frame 6, when the
/// screens withdraw the still cover image they show under it.
/// </summary>
public sealed class TransitionOutShort : GameVideoClip
{
    private const int CrackFrom = VideoStyle.FirstShownFrame;
    private const int OpenFrom = VideoStyle.CoverImageFrame;
    private const int OpenUntil = 16;

    public override int FrameCount => 18;

    public override float Coverage(int frame) => 1 - Ease.Smooth(Ease.Span(frame, OpenFrom, OpenUntil));

    protected override void Draw(int frame, IGraphics g, RectF area)
    {
        var cover = Coverage(frame);
        if (cover <= 0) return;
        var centre = area.center;
        var diagonal = MathF.Sqrt(area.width * area.width + area.height * area.height);
        // Along the crack (bottom-left to top-right) and across it (towards the top-left).
        var along = new Vector2(area.width, -area.height) / diagonal;
        var across = new Vector2(-area.height, -area.width) / diagonal;
        var crack = Ease.Span(frame, CrackFrom, OpenFrom);
        if (cover >= 1)
        {
            NeonDraw.Fill(g, area, VideoStyle.Cover);
            if (frame >= CrackFrom)
                NeonDraw.GlowLine(g, centre - along * diagonal * 0.5f * crack, centre + along * diagonal * 0.5f * crack, 2.5f,
                    area.width * 0.03f, Color.White, VideoStyle.Cyan.WithAlpha(0.8f));
            return;
        }
        // Far enough apart that neither half reaches the screen once the cover is gone.
        var reach = area.width * area.height / diagonal + area.width * 0.1f;
        var gap = reach * (1 - cover);
        DrawHalf(g, centre, along, across, diagonal, gap, VideoStyle.Cyan, cover);
        DrawHalf(g, centre, along, -across, diagonal, gap, VideoStyle.Magenta, cover);
    }

    private static void DrawHalf(IGraphics g, Vector2 centre, Vector2 along, Vector2 away, float size, float gap, Color accent, float cover)
    {
        // Half a screen beyond the crack, moved away from it; slightly past the crack while closed so no seam shows.
        var edge = centre + away * (gap - 0.5f);
        var a = edge - along * size;
        var b = edge + along * size;
        g.FillQuad(a, b, b + away * size, a + away * size, VideoStyle.Cover);
        var glow = Ease.Smooth(cover * 1.6f);
        var spill = -away * size * 0.08f * glow;
        g.FillQuad(a, b, b + spill, a + spill, accent.WithAlpha(0.45f * glow), accent.WithAlpha(0.45f * glow), accent.WithAlpha(0), accent.WithAlpha(0));
        NeonDraw.GlowLine(g, a, b, 2.5f, size * 0.02f, Color.White.WithAlpha(glow), accent.WithAlpha(0.85f * glow));
    }
}

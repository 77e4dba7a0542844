/*
 * Draws one frame of a cover closing over the screen, worked out from the frame number alone, so
 * nothing is kept between frames. Coverage turns the frame into a closed share, and Draw picks
 * from it: nothing at zero, sliding bands in between, and at one a full fill with fading seam
 * lines.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The short entry video (0.5 s): slanted shutters slide in from alternating sides, their leading edges
/// glowing cyan and magenta, and close over the screen; the last frames are the plain cover.
/// </summary>
public sealed class TransitionInShort : GameVideoClip
{
    private const int Bands = 6;
    private const int CoveredFrom = 12;
    /// <summary>
    /// Delay between bands as a share of coverage: band 0 starts at once, band 5 at 5 * 0.06 = 0.3.
    /// </summary>
    private const float Stagger = 0.06f;

    public override int FrameCount => 15;

    public override float Coverage(int frame) => Ease.Smooth(Ease.Span(frame, VideoStyle.FirstShownFrame, CoveredFrom));

    protected override void Draw(int frame, IGraphics g, RectF area)
    {
        var cover = Coverage(frame);
        if (cover <= 0) return;
        if (cover >= 1)
        {
            NeonDraw.Fill(g, area, VideoStyle.Cover);
            DrawSeams(g, area, 1 - Ease.Span(frame, CoveredFrom, CoveredFrom + 2));
            return;
        }
        var height = area.height / Bands;
        var slant = height * 0.8f;
        for (var i = 0; i < Bands; i++)
        {
            // Dividing by the 0.7 left after all delays gives every band the same run, and the
            // last one arrives just as coverage reaches 1 and the full fill takes over.
            var travel = Ease.OutCubic((cover - i * Stagger) / (1 - (Bands - 1) * Stagger));
            if (travel <= 0) continue;
            var fromLeft = (i & 1) == 0;
            var top = area.y + i * height;
            // One unit of overlap keeps a gap from showing between neighbouring bands.
            var bottom = top + height + 1;
            // The extra slant at both ends starts and finishes the leaning edge wholly outside the
            // area.
            var reach = (area.width + slant * 2) * travel;
            var lead = fromLeft ? area.x - slant + reach : area.xMax + slant - reach;
            var leadTop = new Vector2(lead + slant / 2, top);
            var leadBottom = new Vector2(lead - slant / 2, bottom);
            var farX = fromLeft ? area.x - slant : area.xMax + slant;
            g.FillQuad(new Vector2(farX, top), leadTop, leadBottom, new Vector2(farX, bottom), VideoStyle.Cover);

            // The edge light dies over the last fifth of the travel.
            var glow = 1 - Ease.Between(travel, 0.8f, 1f);
            if (glow <= 0) continue;
            var accent = fromLeft ? VideoStyle.Cyan : VideoStyle.Magenta;
            var trail = new Vector2(fromLeft ? -area.width * 0.3f : area.width * 0.3f, 0);
            g.FillQuad(leadTop, leadBottom, leadBottom + trail, leadTop + trail,
                accent.WithAlpha(0.35f * glow), accent.WithAlpha(0.35f * glow), accent.WithAlpha(0), accent.WithAlpha(0));
            NeonDraw.GlowLine(g, leadTop, leadBottom, 3f, area.width * 0.025f, Color.White.WithAlpha(glow), accent.WithAlpha(0.8f * glow));
        }
    }

    // Where the shutters met, a faint line lingers for a moment on the closed cover.
    private static void DrawSeams(IGraphics g, RectF area, float alpha)
    {
        if (alpha <= 0) return;
        var height = area.height / Bands;
        // Starts at 1 because only the borders between bands get a line, not the outer edges.
        for (var i = 1; i < Bands; i++)
        {
            var y = area.y + i * height;
            var accent = (i & 1) == 0 ? VideoStyle.Cyan : VideoStyle.Magenta;
            NeonDraw.GlowLine(g, new Vector2(area.x, y), new Vector2(area.xMax, y), 1.5f, height * 0.12f,
                accent.WithAlpha(0.6f * alpha), accent.WithAlpha(0.25f * alpha));
        }
    }
}

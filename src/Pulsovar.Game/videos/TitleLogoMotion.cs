using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The title's logo video (2.5 s): the screen fades up from the cover while the logo zooms down onto it,
/// turning straight and overshooting a little, lands with a flash and from then on stays put (the title
/// shows its start prompt after frame 40) while its glow beats and a spark runs along its pulse line.
/// Only the logo and its light are drawn; the title screen shows through around them.
/// </summary>
public sealed class TitleLogoMotion(Sprite? logo) : GameVideoClip
{
    public const int FlyFrom = 4;
    public const int LandedFrame = 30;
    private const int FadeUntil = 12;
    private const int BeatFrames = 15;

    public static readonly LogoPose Rest = new(new Vector2(0.5f, 0.34f), 0.86f, 0f, 1f);

    public override int FrameCount => 75;

    /// <summary>The opening fade from the cover.</summary>
    public override float Coverage(int frame) => 1 - Ease.Smooth(Ease.Span(frame, VideoStyle.FirstShownFrame, FadeUntil));

    public static LogoPose LogoPlacement(int frame)
    {
        if (frame >= LandedFrame) return Rest;
        var t = Ease.Span(frame, FlyFrom, LandedFrame);
        var zoom = 2.6f - 1.6f * Ease.OutBack(t, 1.3f);
        var rise = (1 - Ease.OutCubic(t)) * 0.12f;
        var turn = -0.2f * (1 - Ease.OutCubic(t));
        var alpha = Ease.Smooth(Ease.Span(frame, FlyFrom, FlyFrom + 8));
        return new LogoPose(Rest.Centre + new Vector2(0, rise), Rest.Width * zoom, turn, alpha);
    }

    protected override void Draw(int frame, IGraphics g, RectF area)
    {
        var cover = Coverage(frame);
        if (cover > 0) NeonDraw.Fill(g, area, VideoStyle.Cover.WithAlpha(cover));
        var pose = LogoPlacement(frame);
        if (pose.Alpha <= 0) return;
        var centre = new Vector2(area.x + area.width * pose.Centre.X, area.y + area.height * pose.Centre.Y);
        var width = area.width * pose.Width;
        var height = logo == null ? width * 0.3f : width * logo.rect.height / MathF.Max(1, logo.rect.width);

        NeonDraw.Light(g, centre, new Vector2(width * 1.25f, height * 2.2f), VideoStyle.Violet.WithAlpha((0.22f + 0.3f * Beat(frame)) * pose.Alpha));
        DrawLanding(frame, g, centre, width);
        if (logo != null)
            NeonDraw.SpriteTurned(g, logo, centre, new Vector2(width, height), pose.Angle, Color.White.WithAlpha(pose.Alpha));
        else
            NeonDraw.GlowText(g, "PULSOVAR", centre, width / 6, VideoStyle.Cyan.WithAlpha(pose.Alpha), VideoStyle.Magenta.WithAlpha(0.4f * pose.Alpha));
        if (frame >= LandedFrame) DrawSpark(frame, g, centre, width, height);
    }

    // 1 on each beat after the landing, dying away before the next.
    private static float Beat(int frame)
    {
        if (frame < LandedFrame) return 0;
        var since = (frame - LandedFrame) % BeatFrames;
        return MathF.Exp(-since / 3.5f);
    }

    private static void DrawLanding(int frame, IGraphics g, Vector2 centre, float width)
    {
        var t = Ease.Span(frame, LandedFrame - 1, LandedFrame + 8);
        if (t <= 0 || t >= 1) return;
        var size = width * (0.6f + 1.2f * Ease.OutCubic(t));
        NeonDraw.Light(g, centre, new Vector2(size, size * 0.6f), VideoStyle.Cyan.WithAlpha(0.7f * (1 - t)));
        NeonDraw.Light(g, centre, new Vector2(size * 0.5f, size * 0.3f), Color.White.WithAlpha(0.5f * (1 - t)));
    }

    // A spark that runs along the logo's pulse line, once a beat-pair.
    private static void DrawSpark(int frame, IGraphics g, Vector2 centre, float width, float height)
    {
        var run = ((frame - LandedFrame) % (BeatFrames * 2)) / (float)(BeatFrames * 2 - 1);
        var x = centre.X + width * (-0.385f + 0.77f * run);
        var y = centre.Y + height * 0.31f;
        var fade = Ease.Bump(run);
        var size = width * 0.07f;
        NeonDraw.Light(g, new Vector2(x, y), new Vector2(size * 2, size), VideoStyle.Magenta.WithAlpha(0.8f * fade));
        NeonDraw.Light(g, new Vector2(x, y), new Vector2(size * 0.6f, size * 0.4f), Color.White.WithAlpha(fade));
    }
}

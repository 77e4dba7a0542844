using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The ready video of a voice pack (about 2 s), played over the opened play screen before the song: the screen
/// dims, the pack's mascot slides in above a neon band, "READY?" slams into the band while the pack's voice
/// asks, then "GO!" bursts out and everything fades, leaving the screen clear on the last frame.
/// Pack 0 is Ilvara with Zelk in cyan from the left; pack 1 is Pembrix with Trumo in magenta from the right.
/// </summary>
public sealed class ReadyVideo : GameVideoClip
{
    private const float MaxVeil = 0.55f;
    // Without a voice line, "GO!" follows after as long as a typical line lasts.
    private const float DefaultLineSeconds = 1.3f;
    private const int GoBurst = 6;
    private const int FadeFrames = 7;
    // The words and the mascot keep the size they have on a phone's shape; only the veil and band span a wide window.
    private const float StageWidthPerHeight = 750f / 1334f;

    private readonly Sprite?[] mascot;
    private readonly Color accent;
    private readonly string voiceName;

    public ReadyVideo(int pack, AudioClip? voice, IReadOnlyList<Sprite?> mascotFrames)
    {
        Pack = pack == 0 ? 0 : 1;
        Sound = voice;
        mascot = mascotFrames.ToArray();
        accent = Pack == 0 ? VideoStyle.Cyan : VideoStyle.Magenta;
        voiceName = Pack == 0 ? "ILVARA" : "PEMBRIX";
        var line = voice?.Length ?? DefaultLineSeconds;
        GoFrame = VideoStyle.FirstShownFrame + Math.Clamp((int)MathF.Ceiling(line * VideoStyle.FrameRate), 30, 120);
    }

    /// <summary>The voice pack shown and heard: 0 or 1.</summary>
    public int Pack { get; }

    public override AudioClip? Sound { get; }

    /// <summary>The frame on which "GO!" replaces "READY?": just after the voice line has been spoken.</summary>
    public int GoFrame { get; }

    public override int FrameCount => GoFrame + GoBurst + FadeFrames + 1;

    public override float Coverage(int frame) => MaxVeil * Ease.Smooth(Ease.Span(frame, VideoStyle.FirstShownFrame, 8)) * Fade(frame);

    private float Fade(int frame) => 1 - Ease.Smooth(Ease.Span(frame, GoFrame + GoBurst, LastFrame));

    protected override void Draw(int frame, IGraphics g, RectF area)
    {
        var fade = Fade(frame);
        var veil = Coverage(frame);
        if (fade <= 0 || veil <= 0) return;
        NeonDraw.Fill(g, area, VideoStyle.Cover.WithAlpha(veil));

        var centre = area.center;
        var bandHalf = area.height * 0.075f * Ease.OutCubic(Ease.Span(frame, VideoStyle.FirstShownFrame, 7));
        DrawBand(g, area, bandHalf, fade);
        var stage = Stage(area);
        DrawMascot(frame, g, stage, centre.Y - area.height * 0.075f, fade);

        var size = stage.width * 0.19f;
        if (frame < GoFrame + 3)
        {
            var slam = Ease.Span(frame, 4, 10);
            var leave = Ease.Span(frame, GoFrame, GoFrame + 3);
            var scale = (1.8f - 0.8f * Ease.OutBack(slam)) * (1 - 0.4f * leave);
            var alpha = Ease.Smooth(slam * 2) * (1 - leave) * fade;
            if (alpha > 0)
                NeonDraw.GlowText(g, "READY?", centre, size * scale, Color.White.WithAlpha(alpha), accent.WithAlpha(0.55f * alpha));
        }
        if (frame >= GoFrame)
        {
            var burst = Ease.Span(frame, GoFrame, GoFrame + GoBurst);
            var scale = 2.2f - 1.2f * Ease.OutBack(burst, 2.2f);
            NeonDraw.Light(g, centre, new Vector2(stage.width * (0.6f + 0.8f * burst), area.height * 0.3f), accent.WithAlpha(0.6f * (1 - burst) * fade));
            NeonDraw.GlowText(g, "GO!", centre, size * 1.5f * scale, Color.White.WithAlpha(fade), accent.WithAlpha(0.7f * fade));
        }
        var caption = Ease.Span(frame, 8, 14) * fade;
        if (caption > 0)
            NeonDraw.GlowText(g, voiceName, centre + new Vector2(0, area.height * 0.11f), stage.width * 0.05f, accent.WithAlpha(caption), Color.Clear);
    }

    /// <summary>The centred part of the screen, at most a phone's shape wide, that the words and mascot are sized to.</summary>
    public static RectF Stage(RectF area) => FittedClip.Fit(area, StageWidthPerHeight);

    private void DrawBand(IGraphics g, RectF area, float half, float fade)
    {
        if (half < 0.5f) return;
        var y = area.center.Y;
        var top = y - half;
        var bottom = y + half;
        var deep = VideoStyle.Cover.WithAlpha(0.85f * fade);
        var tint = VideoStyle.Haze.WithAlpha(0.85f * fade);
        g.FillQuad(new(area.x, top), new(area.xMax, top), new(area.xMax, y), new(area.x, y), tint, tint, deep, deep);
        g.FillQuad(new(area.x, y), new(area.xMax, y), new(area.xMax, bottom), new(area.x, bottom), deep, deep, tint, tint);
        var line = accent.WithAlpha(0.9f * fade);
        NeonDraw.GlowLine(g, new(area.x, top), new(area.xMax, top), 2.5f, area.height * 0.012f, Color.White.WithAlpha(fade), line);
        NeonDraw.GlowLine(g, new(area.x, bottom), new(area.xMax, bottom), 2.5f, area.height * 0.012f, Color.White.WithAlpha(fade), line);
    }

    private void DrawMascot(int frame, IGraphics g, RectF area, float bandTop, float fade)
    {
        if (mascot.Length == 0) return;
        var sprite = mascot[(frame / 4) % mascot.Length];
        if (sprite == null) return;
        var side = Pack == 0 ? -1f : 1f;
        var slide = Ease.OutBack(Ease.Span(frame, 3, 13), 1.4f);
        var size = area.width * 0.42f;
        var bob = MathF.Sin(frame * 0.45f) * size * 0.03f;
        var restX = area.center.X + side * area.width * 0.22f;
        var x = restX + side * area.width * 0.6f * (1 - slide);
        var centre = new Vector2(x, bandTop - size * 0.42f + bob);
        NeonDraw.SpriteAt(g, sprite, centre, new Vector2(size, size), Color.White.WithAlpha(Ease.Smooth(Ease.Span(frame, 3, 7)) * fade));
    }
}

using System.Numerics;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Video;

/// <summary>
/// A transition drawn in code in the game's colours: slanted bands sweep across from the left, their leading
/// edges glowing cyan and magenta, until the screen is covered (and the name shows in the middle). Played
/// uncovering, the same picture runs backwards: it starts covered and ends clear.
/// </summary>
public sealed class WipeTransitionClip : IVideoClip
{
    private static readonly Color Cover = new(0.03f, 0.03f, 0.09f);
    private static readonly Color Cyan = new(0.2f, 0.95f, 1f);
    private static readonly Color Magenta = new(1f, 0.35f, 0.85f);

    public WipeTransitionClip(bool covering = true, int frameCount = 36, float frameRate = 30f, AudioClip? sound = null)
    {
        Covering = covering;
        FrameCount = Math.Max(2, frameCount);
        FrameRate = frameRate;
        Sound = sound;
    }

    public bool Covering { get; }
    public int FrameCount { get; }
    public float FrameRate { get; }
    public AudioClip? Sound { get; }
    public int Bands { get; init; } = 7;
    public string? Caption { get; init; } = "Pulsovar";

    /// <summary>How far the wipe is at a frame: 0 clear, 1 covered.</summary>
    public float CoverAt(int frame)
    {
        var t = Math.Clamp(frame / (float)(FrameCount - 1), 0f, 1f);
        return Covering ? t : 1 - t;
    }

    public void DrawFrame(int frame, IGraphics g, RectF area)
    {
        var t = CoverAt(frame);
        if (t <= 0) return;
        var slant = area.height * 0.25f;
        var bandHeight = area.height / Bands;
        for (var i = 0; i < Bands; i++)
        {
            // Bands start one after another; each eases to the far side.
            var p = Math.Clamp(t * 1.5f - i * (0.5f / Math.Max(1, Bands - 1)), 0f, 1f);
            if (p <= 0) continue;
            p = 1 - (1 - p) * (1 - p);
            var reach = area.x - slant + (area.width + slant * 2) * p;
            var top = area.y + i * bandHeight;
            var bottom = top + bandHeight + 1;
            var tl = new Vector2(area.x - slant, top);
            var tr = new Vector2(reach + slant / Bands, top);
            var br = new Vector2(reach - slant / Bands, bottom);
            var bl = new Vector2(area.x - slant, bottom);
            g.FillQuad(tl, tr, br, bl, Cover);
            if (p < 1)
            {
                var edge = i % 2 == 0 ? Cyan : Magenta;
                var w = area.width * 0.02f;
                g.FillQuad(tr, tr + new Vector2(w, 0), br + new Vector2(w, 0), br, edge);
                g.FillQuad(tr + new Vector2(w, 0), tr + new Vector2(w * 4, 0), br + new Vector2(w * 4, 0), br + new Vector2(w, 0),
                    edge.WithAlpha(0.8f), Color.Clear, Color.Clear, edge.WithAlpha(0.8f));
            }
        }
        if (Caption != null && t > 0.85f)
        {
            var alpha = (t - 0.85f) / 0.15f;
            var size = area.width / 9f;
            var m = g.MeasureText(Caption, size);
            var pos = new Vector2(area.x + (area.width - m.X) / 2, area.y + (area.height - m.Y) / 2);
            g.DrawText(Caption, pos + new Vector2(2, 2), size, Magenta.WithAlpha(0.6f * alpha));
            g.DrawText(Caption, pos, size, Cyan.WithAlpha(alpha));
        }
    }
}

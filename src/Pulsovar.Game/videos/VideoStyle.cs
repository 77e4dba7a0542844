using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>The colours and timing the game's videos share, and the easing curves they move by.</summary>
public static class VideoStyle
{
    /// <summary>The opaque colour a covered screen shows: entry videos end on it and exit videos start from it.</summary>
    public static readonly Color Cover = new(0.04f, 0.03f, 0.12f);
    public static readonly Color Cyan = new(0.2f, 0.95f, 1f);
    public static readonly Color Magenta = new(1f, 0.35f, 0.85f);
    public static readonly Color Violet = new(0.45f, 0.22f, 0.95f);
    public static readonly Color Haze = new(0.16f, 0.08f, 0.34f);

    public const float FrameRate = 30f;

    /// <summary>Screens start their videos from this frame, so the motion begins there.</summary>
    public const int FirstShownFrame = 2;

    /// <summary>
    /// Screens keep a still cover image under their exit video until it has played to this frame, so exit
    /// videos keep the screen whole up to here: opening earlier would only show that image.
    /// </summary>
    public const int CoverImageFrame = 6;
}

/// <summary>Easing curves over 0..1, all clamped so they can be fed raw ratios.</summary>
internal static class Ease
{
    /// <summary>Where <paramref name="frame"/> lies between two frames, 0 before the first and 1 from the second on.</summary>
    public static float Span(int frame, int from, int to) =>
        to <= from ? (frame >= to ? 1f : 0f) : Math.Clamp((frame - from) / (float)(to - from), 0f, 1f);

    /// <summary>Where <paramref name="t"/> lies between two values, clamped to 0..1.</summary>
    public static float Between(float t, float from, float to) => to <= from ? (t >= to ? 1f : 0f) : Math.Clamp((t - from) / (to - from), 0f, 1f);

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float OutCubic(float t)
    {
        t = 1 - Math.Clamp(t, 0f, 1f);
        return 1 - t * t * t;
    }

    public static float InCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t;
    }

    /// <summary>Overshoots a little past 1 before settling on it.</summary>
    public static float OutBack(float t, float overshoot = 1.7f)
    {
        t = Math.Clamp(t, 0f, 1f) - 1;
        return 1 + t * t * ((overshoot + 1) * t + overshoot);
    }

    /// <summary>A bump: 0 at both ends, 1 in the middle.</summary>
    public static float Bump(float t) => MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI);
}

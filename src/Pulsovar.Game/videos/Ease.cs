namespace Pulsovar.Game.Videos;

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

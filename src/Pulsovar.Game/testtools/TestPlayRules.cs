using System.Numerics;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The lane and timing rules of the chart test player and the lane prototype: a touch's position
/// across the perspective playfield, the eight lane zones on that scale, and the five timing windows.
/// </summary>
public static class TestPlayRules
{
    public const int LaneCount = 8;

    /// <summary>A note further than this from the music time is out of reach of a touch (strict).</summary>
    public const float ReachWindow = 0.15f;

    /// <summary>A note unjudged this long after its time is swept (strict).</summary>
    public const float SweepWindow = 0.12f;

    private const float HalfLane = 0.166666f;
    private static readonly float[] LaneCentres = [0f, -0.8333333f, -0.5f, -0.16666667f, 0.16666667f, 0.5f, 0.8333333f, 0f];

    /// <summary>
    /// Position across the playfield of a touch at <paramref name="touch"/> pixels: −1 on the left edge,
    /// +1 on its mirror image, at any height. The left edge is taken as the line through the screen's
    /// origin with the slope of the line from <paramref name="bottom"/> to <paramref name="top"/> (both in pixels).
    /// </summary>
    public static float LaneCoordinate(Vector2 touch, float screenWidth, Vector3 top, Vector3 bottom)
    {
        var k = (top.X - bottom.X) / (top.Y - bottom.Y);
        return (touch.X - screenWidth / 2f) / MathF.Abs(k * touch.Y - screenWidth / 2f);
    }

    /// <summary>Whether the lane coordinate <paramref name="u"/> lies on <paramref name="lane"/>'s zone, widened by <paramref name="margin"/>.</summary>
    public static bool OnLane(float u, int lane, float margin) => lane switch
    {
        0 => u < margin - 1f,
        7 => u > 1f - margin,
        >= 1 and <= 6 => MathF.Abs(LaneCentres[lane] - u) < margin + HalfLane,
        _ => false,
    };

    /// <summary>Judgement code of a timing error (seconds, absolute): the play's windows, then a Miss up to the reach.</summary>
    public static int Window(float delta)
    {
        var code = Judgement.OfTiming(delta);
        if (code != Judgement.None) return code;
        return delta < ReachWindow ? Judgement.Miss : Judgement.None;
    }

    public static string Name(int judge) => judge switch
    {
        Judgement.Perfect => "Perfect",
        Judgement.Great => "Great",
        Judgement.Good => "Good",
        Judgement.Bad => "Bad",
        Judgement.Miss => "Miss",
        _ => "",
    };
}

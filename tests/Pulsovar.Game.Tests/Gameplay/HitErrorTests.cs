/*
 * Checks the timing errors from the arithmetic up to the drawn meter. The theories call the pure
 * functions of HitErrorSummary and HitErrorMeter directly. The last test plays a tap, a slide and
 * a hold, then reads the recorded hits and the ticks on the bar. Errors are in seconds, negative
 * for early and positive for late.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Every judged hit keeps its signed timing error; the meter draws the recent ones; the summary proposes an offset.</summary>
public class HitErrorTests
{
    /// <summary>
    /// With an even count the median is the mean of the middle two: (-0.01 + 0.002) / 2 = -0.004.
    /// The spread is the standard deviation, dividing by the count: for the last row the root of
    /// 0.003468 / 4, about 0.0294. Its 0.002 is too close to zero to count as early or late. No
    /// hits give zeros.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0, 0f, 0f, 0, 0)]
    [InlineData(new[] { 0.01f, -0.02f, 0.03f }, 3, 0.01f, 0.0205f, 1, 2)]
    [InlineData(new[] { -0.03f, -0.01f, 0.002f, 0.05f }, 4, -0.004f, 0.0294f, 2, 1)]
    public void The_summary_gives_median_spread_and_early_late_counts(float[] errors, int count, float median, float spread, int early, int late)
    {
        var s = HitErrorSummary.Of(errors);
        Assert.Equal(count, s.count);
        Assert.Equal(median, s.median, 5);
        Assert.Equal(spread, s.spread, 3);
        Assert.Equal((early, late), (s.early, s.late));
    }

    [Theory]
    [InlineData(0f, 0.012f, 0.012f)]
    [InlineData(0.03f, -0.045f, -0.015f)]
    [InlineData(-2.5f, 0.5f, -2f)]
    public void Applying_the_median_adds_it_to_the_offset_without_limit(float offset, float median, float expected) =>
        Assert.Equal(expected, HitErrorSummary.OffsetAfter(offset, median), 6);

    /// <summary>
    /// The bar's half width, 240 here, stands for 0.12 s: 0.06 / 0.12 * 240 = 120. Larger errors
    /// stop at the edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.06f, 120f)]
    [InlineData(-0.12f, -240f)]
    [InlineData(0.5f, 240f)]
    [InlineData(-9f, -240f)]
    public void Ticks_sit_at_their_error_and_stay_on_the_bar(float error, float x) =>
        Assert.Equal(x, HitErrorMeter.TickX(error, 240f), 3);

    /// <summary>
    /// The fade is linear, 1 - 1.5 / 3 = 0.5, and is clamped to between 0 and 1, even for a
    /// negative age.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(3f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(-0.5f, 1f)]
    public void Ticks_fade_over_three_seconds(float age, float alpha) => Assert.Equal(alpha, HitErrorMeter.TickAlpha(age), 4);

    /// <summary>
    /// The judgement decides whether a word appears at all, and the sign of the error which one.
    /// </summary>
    [Theory]
    [InlineData(-0.02f, Judgement.Perfect, null)]
    [InlineData(-0.05f, Judgement.Great, "EARLY")]
    [InlineData(0.09f, Judgement.Good, "LATE")]
    [InlineData(0.11f, Judgement.Bad, "LATE")]
    public void Great_and_worse_say_early_or_late(float error, int judgement, string? word) =>
        Assert.Equal(word, HitErrorMeter.WordFor(new HitError(1f, error, judgement)));

    [Fact]
    public void Taps_slides_and_hold_ends_keep_their_signed_error_and_the_meter_shows_then_fades_them()
    {
        // lane 2 tap at 1.00 s; lane 7 (outer, a slide) at 1.50 s; hold on lane 1 from 2.00 s to 3.00 s
        using var play = PlayHarness.Start("160,192,1000,1,0,0:0:0:0:\n480,192,1500,1,0,0:0:0:0:\n96,192,2000,128,0,3000:0:0:0:0:");
        play.Host.PressKey(Key.D);
        play.At(0.97f);
        play.Host.ReleaseKey(Key.D);
        play.At(1.2f);
        play.Host.PressKey(Key.Semicolon);
        play.At(1.55f);
        // A slide is judged one frame after the finger lands, but its error must stay that of the
        // landing: 0.05, not 0.06.
        play.At(1.56f);
        play.Host.ReleaseKey(Key.Semicolon);
        play.At(1.7f);
        play.Host.PressKey(Key.S);
        play.At(2.0f);
        play.At(2.01f);
        play.Host.ReleaseKey(Key.S);
        play.At(3.02f);

        var errors = play.Play.hitErrors.Hits.Select(h => MathF.Round(h.error, 3)).ToArray();
        Assert.Equal([-0.03f, 0.05f, 0f, 0.02f], errors);

        var meter = play.Host.Runtime.Scenes.Active.RootObjects.SelectMany(Descendants).Select(o => o.GetComponent<HitErrorMeter>()).Single(m => m != null)!;
        Assert.True(meter.GameObject.ActiveInHierarchy);
        Assert.Equal(4, meter.ticks.Count(t => t!.GameObject.ActiveSelf));
        // The first tick belongs to the latest hit, the hold's end at 0.02.
        Assert.Equal(HitErrorMeter.TickX(0.02f, meter.halfWidth), meter.ticks[0]!.anchoredPosition.X, 1);
        play.At(5.5f);
        // At 5.5 s the hold's end is 2.48 s old and still fading; the head, 3.5 s old, is gone.
        Assert.Equal(1, meter.ticks.Count(t => t!.GameObject.ActiveSelf));
        play.At(6.5f);
        Assert.DoesNotContain(meter.ticks, t => t!.GameObject.ActiveSelf);
    }

    private static IEnumerable<GameObject> Descendants(GameObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));
}

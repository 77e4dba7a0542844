/*
 * Checks the arithmetic of judging, scoring and mash notes by calling the static functions of
 * Judgement, ScoreRules and MashRules directly, with no play running. Many rows sit at or just
 * beside a limit, so a moved window or a strict comparison turned inclusive fails here. The tests
 * share no state.
 */
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

public class RuleTests
{
    [Theory]
    [InlineData(0f, Judgement.Perfect)]
    [InlineData(0.039f, Judgement.Perfect)]
    [InlineData(0.04f, Judgement.Great)]
    [InlineData(0.069f, Judgement.Great)]
    [InlineData(0.07f, Judgement.Good)]
    [InlineData(0.099f, Judgement.Good)]
    [InlineData(0.10f, Judgement.Bad)]
    [InlineData(0.119f, Judgement.Bad)]
    [InlineData(0.12f, Judgement.None)]
    [InlineData(0.5f, Judgement.None)]
    public void Timing_windows_have_strict_upper_bounds(float delta, int code)
    {
        Assert.Equal(code, Judgement.OfTiming(delta));
    }

    /// <summary>
    /// The same 0.11 s error is a Bad when late and nothing when early. The better windows ignore
    /// the sign: 0.05 s early is still a Great.
    /// </summary>
    [Theory]
    [InlineData(0.11f, 0.11f, Judgement.Bad)]
    [InlineData(0.11f, -0.11f, Judgement.None)]
    [InlineData(0.05f, -0.05f, Judgement.Great)]
    [InlineData(0.12f, 0.12f, Judgement.None)]
    public void A_slide_that_comes_early_is_never_a_bad(float delta, float lateness, int code)
    {
        Assert.Equal(code, Judgement.OfSlide(delta, lateness));
    }

    [Theory]
    // landed 0.02 s late outside the lane, arrived 0.10 s late: the landing counts
    [InlineData(10.02f, 10.10f, 10f, 0.02f, 0.02f)]
    // on the screen for seconds, arrives 0.05 s late: the arrival counts
    [InlineData(5f, 10.05f, 10f, 0.05f, 0.05f)]
    // landed early by as much as the arrival is late: the arrival counts
    [InlineData(9.95f, 10.05f, 10f, 0.05f, 0.05f)]
    public void Slide_error_takes_the_closer_of_landing_and_arrival(float landed, float now, float note, float delta, float lateness)
    {
        Assert.Equal(delta, Judgement.SlideError(landed, now, note, out var l), 4);
        // In the third case both times are 0.05 s off, and only the sign shows that the arrival
        // won: the landing would give -0.05.
        Assert.Equal(lateness, l, 4);
    }

    /// <summary>
    /// The weights are 1, 0.5, 0.25 and 0.125: 199 perfects and a bad give 199.125 / 200 ×
    /// 1,000,000 = 995,625. A most combo of zero scores 0, and 5000 × 1,000,000 no longer fits an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 0, 0, 200, 1_000_000)]
    [InlineData(0, 200, 0, 0, 200, 500_000)]
    [InlineData(100, 0, 0, 0, 200, 500_000)]
    [InlineData(199, 0, 0, 1, 200, 995_625)]
    [InlineData(1, 0, 0, 0, 3, 333_333)]
    [InlineData(0, 0, 1, 0, 3, 83_333)]
    [InlineData(5000, 0, 0, 0, 5000, 1_000_000)]
    [InlineData(123_456, 0, 0, 0, 123_456, 1_000_000)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Score_is_the_weighted_sum_over_the_most_combo(int perfect, int great, int good, int bad, int maxCombo, int score)
    {
        Assert.Equal(score, ScoreRules.Score(perfect, great, good, bad, maxCombo));
    }

    [Fact]
    public void Most_combo_counts_holds_and_mashes_twice()
    {
        Assert.Equal(130, ScoreRules.MaxCombo(100, 10, 5));
    }

    /// <summary>
    /// A beat lasts 60 / bpm seconds, 0.4 at 150 BPM, and a wait of exactly one beat has not timed
    /// out yet.
    /// </summary>
    [Theory]
    [InlineData(0.41f, 150, true)]
    [InlineData(0.39f, 150, false)]
    [InlineData(0.4f, 150, false)]
    [InlineData(0.51f, 120, true)]
    [InlineData(0.49f, 120, false)]
    public void Mash_times_out_after_more_than_one_beat_without_a_hit(float since, int bpm, bool timedOut)
    {
        Assert.Equal(timedOut, MashRules.HasTimedOut(since, bpm));
    }

    /// <summary>
    /// The width is 1 - since / beat: at 120 BPM, 0.25 s leaves 0.5, while 0.6 s would give -0.2
    /// and is held at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.45f, 0.1f)]
    [InlineData(0.6f, 0.1f)]
    public void Mash_band_narrows_with_the_beat_down_to_a_floor(float since, float width)
    {
        Assert.Equal(width, MashRules.BandWidth(since, 120), 4);
    }
}

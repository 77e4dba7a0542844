using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Taps against the metronome's beat, and the offset their median proposes.</summary>
public class CalibrationRulesTests
{
    [Theory]
    [InlineData(1.53f, 0.03f)]     // just after a beat: late
    [InlineData(1.48f, -0.02f)]    // just before a beat: early, not very late
    [InlineData(1.95f, 0.45f)]     // under half a beat after
    [InlineData(2.05f, -0.45f)]    // over half a beat: the next beat's early tap
    [InlineData(0.5f, 0f)]         // on the first beat
    [InlineData(0.3f, -0.2f)]      // before the first beat
    public void A_tap_errs_from_the_nearest_beat(float tap, float error) =>
        Assert.Equal(error, CalibrationRules.TapError(tap, 0.5f, 1f), 4);

    [Fact]
    public void Taps_count_from_half_a_beat_before_the_first_beat_after_the_count_in()
    {
        var first = CalibrationRules.BeatTime(CalibrationRules.CountIn);
        Assert.False(CalibrationRules.Counts(first - CalibrationRules.Period * 0.6f));
        Assert.True(CalibrationRules.Counts(first - CalibrationRules.Period * 0.4f));
    }

    [Fact]
    public void The_median_is_proposed_and_stray_taps_do_not_move_it()
    {
        float[] errors = [0.03f, 0.031f, 0.029f, 0.03f, -0.25f, 0.28f, 0.03f];
        var (median, offset) = CalibrationRules.Propose(errors, -0.012f)!.Value;
        Assert.Equal(0.03f, median, 4);
        Assert.Equal(0.018f, offset, 4);
        Assert.Null(CalibrationRules.Propose([], 0f));
    }
}

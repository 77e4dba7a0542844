using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

public class PlayheadEstimatorTests
{
    private const double Rate = 48000;

    /// <summary>Reports every 10 ms, each late by up to <paramref name="jitter"/>, from a device running at <paramref name="speed"/>.</summary>
    private static PlayheadEstimator Fed(double seconds, double speed, double jitter, int seed, double offsetFrames = 0)
    {
        var estimator = new PlayheadEstimator(Rate);
        var random = new Random(seed);
        for (var t = 0.0; t < seconds; t += 0.01)
        {
            var late = random.NextDouble() * jitter;
            estimator.Report(t + late, offsetFrames + t * Rate * speed);
        }
        return estimator;
    }

    [Theory]
    [InlineData(1.0, 0.0)]
    [InlineData(1.0, 0.004)]
    [InlineData(1.0005, 0.002)]
    [InlineData(0.999, 0.002)]
    public void EstimateFollowsTheDeviceRateThroughJitter(double speed, double jitter)
    {
        var estimator = Fed(10, speed, jitter, seed: 3);
        Assert.True(estimator.TryGetFrames(10, out var frames));
        // Reports come late by jitter/2 on average, which reads as that much fewer frames.
        var expected = 10 * Rate * speed - jitter / 2 * Rate;
        Assert.InRange(frames / Rate - expected / Rate, -0.001, 0.001);
    }

    [Fact]
    public void JumpOfTheDeviceStartsAFreshLine()
    {
        var estimator = Fed(5, 1, 0.002, seed: 4);
        // The device restarted: from now on it reports half a second fewer frames.
        for (var t = 5.0; t < 5.05; t += 0.01) estimator.Report(t, (t - 0.5) * Rate);
        Assert.True(estimator.TryGetFrames(5.05, out var frames));
        Assert.Equal(4.55, frames / Rate, 3);
    }

    [Fact]
    public void NothingIsKnownBeforeTheFirstReport()
    {
        var estimator = new PlayheadEstimator(Rate);
        Assert.False(estimator.TryGetFrames(1, out _));
        estimator.Report(1, 100);
        Assert.True(estimator.TryGetFrames(1.5, out var frames));
        Assert.Equal(100 + 0.5 * Rate, frames, 6);
    }
}

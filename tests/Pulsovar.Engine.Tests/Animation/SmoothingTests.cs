/*
 * Checks that SmoothDamp moves a value to its target without overshooting or turning back, for
 * floats and vectors. Each simulation passes the last position and the same velocity variable into
 * the next call; that velocity, updated by reference, is the only memory between frames. Further
 * tests cover carried velocity, the speed limit and unusable frame durations.
 */
using System.Numerics;
using Pulsovar.Engine.Animation;

namespace Pulsovar.Engine.Tests.Animation;

public class SmoothingTests
{
    [Theory]
    // smoothTime, frame duration, start, target
    [InlineData(0.1f, 1 / 60f, 0f, 100f)]
    [InlineData(0.1f, 1 / 60f, 100f, -3000f)]
    [InlineData(0.3f, 1 / 60f, 5f, 6f)]
    [InlineData(1.0f, 1 / 30f, -50f, 50f)]
    [InlineData(0.05f, 1 / 10f, 0f, 10f)]     // frames longer than the smoothing time
    [InlineData(0.0f, 1 / 60f, 0f, 10f)]      // no smoothing time at all
    public void FloatReachesTheTargetWithoutOvershootAndNeverTurnsBack(float smoothTime, float dt, float start, float target)
    {
        var x = start;
        var v = 0f;
        var dir = MathF.Sign(target - start);
        // Ten smoothing times plus ten frames: about 70 frames for 0.1 s at 60 a second, and still
        // 10 when the smoothing time is zero.
        var frames = (int)MathF.Ceiling(smoothTime * 10 / dt) + 10;
        for (var i = 0; i < frames; i++)
        {
            var next = Smoothing.SmoothDamp(x, target, ref v, smoothTime, dt);
            // A step of zero passes, since the value stands still once it has settled.
            Assert.True(MathF.Sign(next - x) != -dir, $"turned back at frame {i}: {x} -> {next}");
            // Multiplying by dir lets one check serve rising and falling movements; a negative
            // result means the target was passed.
            Assert.True((target - next) * dir >= -1e-4f, $"overshot at frame {i}: {next}");
            x = next;
        }
        Assert.Equal(target, x, 2);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void VectorReachesTheTargetAlongTheWayWithoutOvershoot(float smoothTime)
    {
        var target = new Vector3(0, -1200, 0);
        var p = new Vector3(-25, 300, 0);
        var v = Vector3.Zero;
        // 600 frames are 10 seconds, at least twenty smoothing times for both cases.
        for (var i = 0; i < 600; i++)
        {
            var next = Smoothing.SmoothDamp(p, target, ref v, smoothTime, 1 / 60f);
            // The product turns positive once next lies beyond the target as seen from p. On the Y
            // axis, going from 300 to -1201 with the target at -1200 gives -1500 * -1 = 1500.
            Assert.True(Vector3.Dot(target - p, next - target) <= 1e-3f, "overshot");
            Assert.True(next.Y <= p.Y + 1e-3f, "turned back");
            p = next;
        }
        Assert.True(Vector3.Distance(p, target) < 0.01f, $"ended at {p}");
        var flat = Vector2.Zero;
        var q = Smoothing.SmoothDamp(new Vector2(0, 0), new Vector2(10, 0), ref flat, smoothTime, 1 / 60f);
        // Y starts on its target and must stay exactly 0, so movement on one axis does not leak
        // into the other.
        Assert.True(q.X > 0 && q.X < 10 && q.Y == 0);
    }

    [Fact]
    public void CarriedVelocityKeepsAMovementGoingAndMaxSpeedCapsIt()
    {
        var vFresh = 0f;
        var vCarried = 500f;
        var fresh = Smoothing.SmoothDamp(0, 100, ref vFresh, 0.2f, 1 / 60f);
        var carried = Smoothing.SmoothDamp(0, 100, ref vCarried, 0.2f, 1 / 60f);
        // Both calls differ only in starting velocity, so the longer step comes from the 500 units
        // a second carried in.
        Assert.True(carried > fresh);

        var x = 0f;
        var v = 0f;
        for (var i = 0; i < 60; i++)
        {
            var next = Smoothing.SmoothDamp(x, 1000, ref v, 0.1f, 1 / 60f, maxSpeed: 120);
            // At 60 frames a second the limit of 120 allows 2 units a frame; one percent is left
            // for rounding.
            Assert.True((next - x) * 60 <= 120 * 1.01f, $"step of {(next - x) * 60} units a second");
            x = next;
        }
    }

    [Fact]
    public void ZeroOrBrokenFrameDurationLeavesThePositionAlone()
    {
        var v = 3f;
        // Zero, NaN and infinite durations must return the current position and leave the velocity
        // at 3, so one bad frame does not spoil the movement that follows.
        Assert.Equal(7f, Smoothing.SmoothDamp(7, 100, ref v, 0.1f, 0));
        Assert.Equal(7f, Smoothing.SmoothDamp(7, 100, ref v, 0.1f, float.NaN));
        Assert.Equal(7f, Smoothing.SmoothDamp(7, 100, ref v, 0.1f, float.PositiveInfinity));
        Assert.Equal(3f, v);
    }
}

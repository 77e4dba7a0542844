/*
 * Tests the music clock, Voice.Time, against the position a listener would be hearing from a
 * simulated device with jittery reports. Run ties device, engine and voice together on one fake
 * time, and its Frames method alternates engine ticks with extra reads in between. Each read goes
 * through Observe, which fails if the clock runs backwards and, after a settling time, records the
 * largest error against Heard. Heard depends on StartFrame, so a test that seeks or resumes has to
 * set StartFrame again for the error to mean anything.
 */
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

/// <summary>The smooth music clock against a real-time device whose reports jitter.</summary>
public class MusicClockTests
{
    private const double Rate = AudioEngine.SampleRate;

    private sealed class Run : IDisposable
    {
        public readonly SimulatedOutput Device;
        public readonly AudioEngine Engine;
        public readonly AudioVoice Voice;
        /// <summary>
        /// Seeded apart from the device, so that frame jitter and report jitter do not follow the
        /// same sequence while a run stays repeatable.
        /// </summary>
        public readonly Random Random;
        /// <summary>Output frame at which clip position 0 is (or would have been) mixed; null before the start.</summary>
        public long? StartFrame;
        /// <summary>
        /// Highest position read so far; negative infinity lets the first reading pass.
        /// </summary>
        public double Last = double.NegativeInfinity;
        public double WorstError;
        /// <summary>
        /// Largest difference, in seconds, between how far the clock moved from one tick to the
        /// next and how much fake time passed.
        /// </summary>
        public double WorstStepDeviation;
        public bool Trace;

        public Run(int seed, double callbackDelay = 0.003, double speed = 1)
        {
            Random = new Random(seed + 1000);
            Device = new SimulatedOutput(seed, callbackDelay, speed: speed);
            // The engine reads its wall time from the device as well, so no real time enters the
            // test.
            Engine = new AudioEngine(Device, () => Device.Now);
            Voice = Engine.CreateVoice();
            Voice.Clip = AudioClip.Silent(120);
        }

        /// <summary>The clip position being heard at the fake time.</summary>
        public double Heard(double t) =>
            StartFrame is not { } start ? 0 : Math.Max(0, (Device.HeardFrame(t) - start) / Rate);

        /// <summary>60 Hz frames with jittery frame times; the clock is read at the tick and once more inside each frame.</summary>
        public void Frames(double from, double to, double settleUntil, bool checkSteps = false)
        {
            var frame = 1.0 / 60;
            var previousTime = double.NaN;
            var previousWall = double.NaN;
            for (var t = from; t < to; t += frame)
            {
                // Ticks come up to 4 ms late. The maximum keeps the fake time from going back when
                // an earlier call ended later than this one begins.
                var tickAt = Math.Max(Device.Now, t + Random.NextDouble() * 0.004);
                Device.AdvanceTo(tickAt);
                // The engine is told the nominal frame length, not the jittered one, so the clock
                // has to follow the device and the wall time to pass.
                Engine.Tick(frame);
                Observe(tickAt, settleUntil);
                if (checkSteps && tickAt > settleUntil)
                {
                    var now = Voice.Time;
                    // NaN marks that there is no earlier tick to compare with. If 18 ms pass and
                    // the clock moves 17.5 ms, the deviation is 0.5 ms.
                    if (!double.IsNaN(previousTime))
                        WorstStepDeviation = Math.Max(WorstStepDeviation, Math.Abs(now - previousTime - (tickAt - previousWall)));
                    previousTime = now;
                    previousWall = tickAt;
                }
                var midFrame = tickAt + Random.NextDouble() * 0.01;
                Device.AdvanceTo(midFrame);
                Observe(midFrame, settleUntil);
            }
        }

        private void Observe(double t, double settleUntil)
        {
            var time = Voice.Time;
            if (Trace) Console.WriteLine($"{t:F4} time {time:F5} heard {Heard(t):F5}");
            Assert.True(time >= Last, $"clock went back from {Last} to {time} at {t}");
            Last = time;
            // A settleUntil of double.MaxValue therefore checks just that the clock does not go
            // back.
            if (t > settleUntil) WorstError = Math.Max(WorstError, Math.Abs(time - Heard(t)));
        }

        public void Play(double at)
        {
            Device.AdvanceTo(at);
            // Read before Play: the next frame to be rendered is the one that will carry clip
            // position 0.
            StartFrame = Engine.FramesRendered;
            Voice.Play();
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Besides the seed, the rows vary how late callbacks may come and let the device run 0.2 %
    /// fast or slow.
    /// </summary>
    [Theory]
    [InlineData(1, 0.003, 1.0)]
    [InlineData(2, 0.003, 1.0)]
    [InlineData(3, 0.008, 1.0)]
    [InlineData(4, 0.003, 1.002)]
    [InlineData(5, 0.003, 0.998)]
    public void ClockFollowsTheHeardPositionSmoothlyAndNeverGoesBack(int seed, double callbackDelay, double deviceSpeed)
    {
        using var run = new Run(seed, callbackDelay, deviceSpeed);
        // Lets the device run for a while before Play, so the start does not coincide with the
        // start of the output.
        run.Frames(0, 0.3, settleUntil: double.MaxValue);
        run.Play(run.Device.Now);
        run.Frames(0.3, 10, settleUntil: 1.5, checkSteps: true);

        // Reports late by up to the callback delay bias the estimate by half of it at most.
        Assert.InRange(run.WorstError, 0, 0.0015 + callbackDelay);
        // Between ticks the clock may stray from real time by at most 1 ms.
        Assert.InRange(run.WorstStepDeviation, 0, 0.001);
    }

    [Fact]
    public void ClockWaitsUntilTheStartIsHeard()
    {
        using var run = new Run(4);
        run.Frames(0, 0.3, settleUntil: double.MaxValue);
        run.Play(0.3);
        // The start is heard once the output reaches StartFrame and the latency has passed as
        // well; until then the clock must read 0.
        var heardFrom = (run.StartFrame!.Value / Rate) + run.Device.Latency;
        run.Frames(0.3, heardFrom - 0.002, settleUntil: double.MaxValue);
        Assert.Equal(0, run.Voice.Time);
        run.Frames(heardFrom + 0.05, 1.0, settleUntil: heardFrom + 0.05);
        Assert.InRange(run.WorstError, 0, 0.006);
    }

    [Fact]
    public void LatencyThatGrowsIsAbsorbedBySlowingDownNotByAStepBack()
    {
        using var run = new Run(5);
        run.Play(0.1);
        run.Frames(0.1, 3, settleUntil: 1);
        // The device now reports 40 ms later than before: the heard position is suddenly 40 ms behind the clock.
        run.Device.Latency += 0.04;
        run.Device.AssumedLatency += 0.04;
        // Drops the error of the first phase, so that what is asserted belongs to the recovery
        // alone.
        run.WorstError = 0;
        // During the first half second the clock is known to be ahead, so it is just watched for
        // steps back; from 6 s on it must be within 4 ms again.
        run.Frames(3, 3.5, settleUntil: double.MaxValue);
        run.Frames(3.5, 8, settleUntil: 6);
        Assert.InRange(run.WorstError, 0, 0.004);
    }

    [Fact]
    public void SeekWaitsForTheNewPositionAndStaysOnIt()
    {
        using var run = new Run(6);
        run.Play(0.1);
        run.Frames(0.1, 2, settleUntil: 1);
        run.Voice.Time = 50;
        // Position 50 is to be mixed in the next rendered frame, so position 0 lies 50 * 48000 =
        // 2400000 frames earlier. That is negative here, as if the song had begun before the
        // device.
        run.StartFrame = run.Engine.FramesRendered - (long)(50 * Rate);
        // From here a reading below the target of the seek counts as going back.
        run.Last = 50;
        Assert.Equal(50, run.Voice.Time, 6);
        run.Frames(2, 5, settleUntil: 2.5);
        Assert.InRange(run.WorstError, 0, 0.006);
    }

    [Fact]
    public void PauseByPitchZeroFreezesAndResumesOnTheHeardPosition()
    {
        using var run = new Run(7);
        run.Play(0.1);
        run.Frames(0.1, 2, settleUntil: 1);
        run.Voice.Pitch = 0;
        var frozen = run.Voice.Time;
        run.Frames(2, 4, settleUntil: double.MaxValue);
        Assert.Equal(frozen, run.Voice.Time);
        Assert.True(run.Voice.IsPlaying);

        run.Voice.Pitch = 1;
        // The clip stood still while output frames went on, so the old start no longer fits; this
        // one places the frozen position at the next rendered frame.
        run.StartFrame = run.Engine.FramesRendered - (long)Math.Round(frozen * Rate);
        run.Frames(4, 7, settleUntil: 4.5);
        Assert.InRange(run.WorstError, 0, 0.006);
    }

    [Fact]
    public void A_frames_reads_of_the_music_time_agree_while_real_time_runs_on()
    {
        using var run = new Run(8);
        run.Play(0.1);
        run.Frames(0.1, 2, settleUntil: double.MaxValue);

        var frameStart = run.Device.Now + 0.004;
        run.Device.AdvanceTo(frameStart);
        run.Engine.Tick(1.0 / 60);
        var first = run.Voice.FrameTime;
        run.Device.AdvanceTo(frameStart + 0.005);
        var second = run.Voice.FrameTime;

        // Fake time moved 5 ms without a tick, and FrameTime must not show it, whereas Voice.Time
        // must.
        Assert.Equal(first, second);
        Assert.InRange(run.Voice.Time - first, 0.004, 0.006);
        // The next frame moves on by the time that passed.
        run.Device.AdvanceTo(frameStart + 1.0 / 60);
        run.Engine.Tick(1.0 / 60);
        // FrameTime moves on at the tick, by about one frame with 2 ms to spare.
        Assert.InRange(run.Voice.FrameTime - first, 1.0 / 60 - 0.002, 1.0 / 60 + 0.002);
    }

    [Fact]
    public void A_seek_within_a_frame_reads_as_the_position_it_set_until_the_next_frame()
    {
        using var run = new Run(9);
        run.Play(0.1);
        run.Frames(0.1, 2, settleUntil: double.MaxValue);
        run.Voice.Time = 30;
        run.Device.AdvanceTo(run.Device.Now + 0.008);
        // No tick follows the seek, so FrameTime has to take the new position at once and ignore
        // the 8 ms that passed.
        Assert.Equal(30, run.Voice.FrameTime, 6);
    }
}

/*
 * Covers the playback state and position of voices: play, pause, stop, seek, loop, pitch and
 * one-shots. The headless device moves exactly when the engine is ticked, so Run advances a voice
 * by frames * dt * pitch and positions can be compared to nine decimals. Voice returns a voice
 * that is set up but not started, so a test decides what happens before Play. The clips are silent
 * ones, because length and position are what count here.
 */
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

/// <summary>Voices on the headless device: positions follow the manual clock exactly.</summary>
public class PlaybackTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly AudioEngine engine = new(new HeadlessAudioDevice());

    public void Dispose() => engine.Dispose();

    private AudioVoice Voice(double seconds = 60, bool loop = false)
    {
        var v = engine.CreateVoice();
        v.Clip = AudioClip.Silent(seconds);
        v.Loop = loop;
        return v;
    }

    private void Run(int frames, double dt = Frame)
    {
        for (var i = 0; i < frames; i++) engine.Tick(dt);
    }

    /// <summary>
    /// Position is frames / 60 * pitch: 600 frames at 1.5 give 15 s, and one frame at 2 gives 2/60
    /// s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 600, 10.0)]
    [InlineData(1.5, 600, 15.0)]
    [InlineData(0.5, 90, 0.75)]
    [InlineData(2.0, 1, 2.0 / 60)]
    public void PositionAdvancesByFrameTimeTimesPitch(float pitch, int frames, double expected)
    {
        var v = Voice();
        v.Pitch = pitch;
        v.Play();
        Run(frames);
        Assert.Equal(expected, v.Time, 9);
        Assert.True(v.IsPlaying);
    }

    [Fact]
    public void IrregularFramesGiveTheSumOfTheirDurations()
    {
        var v = Voice();
        v.Play();
        var random = new Random(7);
        var total = 0.0;
        for (var i = 0; i < 500; i++)
        {
            var dt = 0.001 + random.NextDouble() * 0.05;
            total += dt;
            engine.Tick(dt);
        }
        // One sample lasts about 0.00002 s, so rounding the position to whole samples would show
        // at nine decimals.
        Assert.Equal(total, v.Time, 9);
    }

    [Fact]
    public void PitchZeroFreezesThePositionWhileStillPlaying()
    {
        var v = Voice();
        v.Play();
        Run(60);
        v.Pitch = 0;
        Run(120);
        Assert.Equal(1.0, v.Time, 9);
        Assert.True(v.IsPlaying);
        v.Pitch = 1;
        Run(30);
        Assert.Equal(1.5, v.Time, 9);
    }

    [Fact]
    public void PitchZeroKeepsAFinishingSongPlaying()
    {
        var v = Voice(seconds: 1);
        v.Play();
        Run(50);
        v.Pitch = 0;
        Run(600);
        Assert.True(v.IsPlaying);
        v.Pitch = 1;
        // After 50 of 60 frames ten are left; the eleventh absorbs rounding in the summed frame
        // times.
        Run(11);
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void SourceThatDoesNotLoopStopsAtItsEndAndKeepsItsPosition()
    {
        var v = Voice(seconds: 1);
        v.Play();
        Run(59);
        Assert.True(v.IsPlaying);
        // The 60th frame brings the position exactly to the end, and that alone must stop the
        // voice.
        Run(1);
        Assert.False(v.IsPlaying);
        Assert.Equal(1.0, v.Time, 9);
        Run(10);
        Assert.Equal(1.0, v.Time, 9);
        // Play on a voice that ran out starts from the beginning, not from the end position it
        // kept.
        v.Play();
        Assert.True(v.IsPlaying);
        Assert.Equal(0.0, v.Time, 9);
    }

    [Fact]
    public void LoopingSourceWrapsAndKeepsPlaying()
    {
        var v = Voice(seconds: 1, loop: true);
        v.Play();
        Run(150);
        Assert.True(v.IsPlaying);
        // 150 frames are 2.5 s, which is two full rounds of the 1 s clip and half of a third.
        Assert.Equal(0.5, v.Time, 6);
        // Turning the loop off lets the current round finish: 30 frames remain, so 29 must still
        // play and one more ends it.
        v.Loop = false;
        Run(29);
        Assert.True(v.IsPlaying);
        Run(1);
        Assert.False(v.IsPlaying);
    }

    /// <summary>
    /// Targets are held within the 60 s clip: -3 becomes 0 and 500 becomes 60, while NaN counts as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(12.5, 12.5)]
    [InlineData(-3, 0)]
    [InlineData(500, 60)]
    [InlineData(double.NaN, 0)]
    public void SeekingWhilePlayingMovesThePositionAndPlaybackGoesOnFromThere(double to, double expected)
    {
        var v = Voice();
        v.Play();
        Run(30);
        v.Time = to;
        Assert.Equal(expected, v.Time, 9);
        // At the end of the clip nothing is left to play, so there is no further progress to
        // check.
        if (expected >= 60) return;
        Run(60);
        Assert.Equal(expected + 1, v.Time, 9);
    }

    [Fact]
    public void PositionSetBeforePlayIsWherePlayStarts()
    {
        var v = Voice();
        // A position set on a stopped voice is kept for the next Play; 6 frames later it is 20 +
        // 0.1.
        v.Time = 20;
        Assert.False(v.IsPlaying);
        v.Play();
        Run(6);
        Assert.Equal(20.1, v.Time, 9);
    }

    [Fact]
    public void PlayOnAPlayingSourceRestartsUnlessThePositionWasJustSet()
    {
        var v = Voice();
        v.Play();
        Run(60);
        // A second Play rewinds to 0, but a position set just before it, as below, is taken as the
        // place to start.
        v.Play();
        Assert.Equal(0, v.Time, 9);

        Run(60);
        v.Time = 30;
        v.Play();
        Assert.Equal(30, v.Time, 9);
    }

    [Fact]
    public void StopRewindsAndPauseKeepsThePlace()
    {
        var v = Voice();
        v.Play();
        Run(60);
        v.Pause();
        Assert.False(v.IsPlaying);
        Run(60);
        // The 60 frames spent paused add nothing, and UnPause goes on from 1.0, where Play would
        // be a start.
        Assert.Equal(1.0, v.Time, 9);
        v.UnPause();
        Run(60);
        Assert.Equal(2.0, v.Time, 9);
        v.Stop();
        Assert.False(v.IsPlaying);
        Assert.Equal(0, v.Time, 9);
    }

    [Fact]
    public void ChangingTheClipStopsAndRewinds()
    {
        var v = Voice();
        v.Play();
        Run(60);
        // The new clip lasts 5 s; the voice must be stopped and back at 0, and needs its own Play.
        v.Clip = AudioClip.Silent(5);
        Assert.False(v.IsPlaying);
        Assert.Equal(0, v.Time);
        v.Play();
        Run(60);
        Assert.Equal(1.0, v.Time, 9);
    }

    [Fact]
    public void WithoutAClipNothingPlays()
    {
        var v = engine.CreateVoice();
        v.Play();
        // Without a clip there is no range to seek in, so the position stays 0.
        v.Time = 3;
        Run(10);
        Assert.False(v.IsPlaying);
        Assert.Equal(0, v.Time);
    }

    [Fact]
    public void OneShotsPlayBesideTheClipAndEndOnTheirOwn()
    {
        var v = Voice();
        v.PlayOneShot(AudioClip.Silent(0.5));
        // IsPlaying speaks for the voice's clip alone, while PlayingVoiceCount also includes
        // one-shots.
        Assert.False(v.IsPlaying);
        Assert.Equal(1, engine.PlayingVoiceCount);
        Run(29);
        Assert.Equal(1, engine.PlayingVoiceCount);
        // The one-shot lasts 30 frames; 29 have passed, and the second of these two is spare for
        // rounding.
        Run(2);
        Assert.Equal(0, engine.PlayingVoiceCount);

        v.PlayOneShot(AudioClip.Silent(0.5));
        // Stop also ends one-shots that were started through the voice.
        v.Stop();
        Assert.Equal(0, engine.PlayingVoiceCount);
    }

    [Fact]
    public void TwoRunsOfTheSameFramesGiveTheSamePositions()
    {
        // Builds a new engine for each call, so nothing carries over from the first run to the
        // second.
        static double[] RunOnce()
        {
            using var e = new AudioEngine(new HeadlessAudioDevice());
            var v = e.CreateVoice();
            v.Clip = AudioClip.Silent(100);
            v.Play();
            var seen = new double[300];
            for (var i = 0; i < seen.Length; i++)
            {
                // The changes hit fixed frames, so that pausing, a new pitch and a seek are part
                // of what must repeat.
                if (i == 100) v.Pitch = 0;
                if (i == 150) v.Pitch = 1.25f;
                if (i == 200) v.Time = 40;
                e.Tick(Frame);
                seen[i] = v.Time;
            }
            return seen;
        }
        // Compares the arrays without a tolerance: repeating the same frames has to give identical
        // doubles.
        Assert.Equal(RunOnce(), RunOnce());
    }
}

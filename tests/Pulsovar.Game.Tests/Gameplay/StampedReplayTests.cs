using Pulsovar.Game.Gameplay;
using Pulsovar.Engine;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>A play recorded from stamped key presses replays to the same result, however the replay's frames fall.</summary>
public class StampedReplayTests
{
    // lane 2 tap at 1.0, lane 7 tap at 1.5, hold on lane 1 from 2.0 to 3.0, mash on lane 4 from 3.5 to 4.5
    private const string Chart =
        "160,192,1000,1,0,0:0:0:0:\n480,192,1500,1,0,0:0:0:0:\n96,192,2000,128,0,3000:0:0:0:0:\n288,192,3500,128,2,4500:0:0:0:0:";

    [Fact]
    public void A_recorded_stamped_play_replays_to_the_identical_result_line()
    {
        var (recorded, text, request) = RecordStampedPlay();
        var replayed = ChartCheck.Play(request, (int)PlayHarness.Width, (int)PlayHarness.Height, TouchReplaySource.Parse(text));
        Assert.Equal(recorded, replayed);
        Assert.Contains("perfect=6 great=0", recorded);
        Assert.StartsWith(TouchReplaySource.StampedHeader, text);
    }

    [Fact]
    public void Without_the_stamped_header_the_same_touches_count_at_the_replay_frames()
    {
        var (recorded, text, request) = RecordStampedPlay();
        var headerless = string.Join('\n', text.Split('\n').Where(l => !l.StartsWith('#')));
        var events = TouchReplaySource.Parse(headerless);
        Assert.All(events, e => Assert.False(e.Stamped));
        var replayed = ChartCheck.Play(request, (int)PlayHarness.Width, (int)PlayHarness.Height, events);
        // The tap pressed 39 ms late is seen by the replay's next frame, 50 ms late: Great.
        Assert.NotEqual(recorded, replayed);
        Assert.Contains("great=1", replayed);
    }

    [Theory]
    // the headers count before the first event only; key fingers are 1 to 8
    [InlineData("# times: stamped\n# keys: fingers 1-8\n1.0,1,L0,0,began\n1.1,9,L1,0,began\n1.2,0,L2,0,began", true, "100")]
    [InlineData("1.0,1,L0,0,began\n# times: stamped\n# keys: fingers 1-8\n1.1,8,L7,0,began", false, "00")]
    [InlineData("# a replay of touches\n1.0,1,L0,0,began", false, "0")]
    public void The_replay_headers_mark_stamped_times_and_key_fingers(string text, bool stamped, string keys)
    {
        var events = TouchReplaySource.Parse(text);
        Assert.All(events, e => Assert.Equal(stamped, e.Stamped));
        Assert.Equal(keys, string.Concat(events.Select(e => e.Key ? '1' : '0')));
    }

    // Presses stamped between frames that fall irregularly; the song then plays out to its result.
    private static (string result, string replay, Game.Gameplay.PlayRequest request) RecordStampedPlay()
    {
        using var play = PlayHarness.Start(Chart, musicSeconds: 6);
        var recorder = new GameObject("recorder").AddComponent<TouchRecorder>();
        recorder.play = play.Play;
        play.At(0.5f);
        Tap(play, Key.D, 1.039, 1.045f, 1.100, 1.11f);
        Tap(play, Key.Semicolon, 1.460, 1.47f, 1.550, 1.56f);
        play.Host.PressKey(Key.S, 2.010);
        play.At(2.02f);
        play.At(2.04f);
        play.At(2.6f);
        play.Host.ReleaseKey(Key.S, 3.030);
        play.At(3.04f);
        for (var i = 0; i < 5; i++)
        {
            var t = 3.51 + i * 0.2;
            Tap(play, Key.J, t, (float)t + 0.013f, t + 0.05, (float)t + 0.07f);
        }
        play.Driver.Until(() => play.Play.ope != null, 2000);
        Assert.NotNull(play.Play.ope);
        Assert.True(recorder.EventCount > 20);
        return (ChartCheck.ResultLine(play.Play), recorder.Text, play.Request);
    }

    private static void Tap(PlayHarness play, Key key, double down, float firstFrame, double up, float upFrame)
    {
        play.Host.PressKey(key, down);
        play.At(firstFrame);
        play.At(firstFrame + 0.017f);
        play.Host.ReleaseKey(key, up);
        play.At(upFrame);
    }
}

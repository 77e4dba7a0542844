/*
 * Feeds malformed, empty and odd chart texts to the two ways of playing a chart and checks how
 * each one ends. PlayHarness.Auto runs the chart check and returns an exit code, a result and
 * error text, while PlayHarness.StartChart opens the play scene, whose log and pending scene
 * change are inspected. The Unreadable table serves both, so a new case added there is tested on
 * both paths.
 */
using Pulsovar.Game.Tests.Gameplay;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Charts the reader cannot play: the check says so and exits 1, the play scene logs it and goes back.</summary>
public class UnreadableChartTests
{
    /// <summary>
    /// Ends with the hit objects header so that a test can append note lines directly. Its timing
    /// point has a positive beat length of 500 ms, or 120 bpm; the negative one in the table below
    /// marks an inherited point, which sets no tempo.
    /// </summary>
    private const string Tempo = "[TimingPoints]\n0,500,4,2,0,60,1,0\n\n[HitObjects]\n";

    public static TheoryData<string, string> Unreadable => new()
    {
        { "no headers", "just some text\n" },
        { "empty", "" },
        { "no hit objects header", "[TimingPoints]\n0,500,4,2,0,60,1,0\n" },
        { "no timing points header", "[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n" },
        { "only inherited timing points", "[TimingPoints]\n0,-100,4,2,0,60,0,0\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n" },
        { "tempo not a number", "[TimingPoints]\n0,fast,4,2,0,60,1,0\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n" },
        { "beat length zero", "[TimingPoints]\n0,0,4,2,0,60,1,0\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n" },
        { "time not a number", Tempo + "96,192,abc,1,0,0:0:0:0:\n" },
        { "time NaN", Tempo + "96,192,NaN,1,0,0:0:0:0:\n" },
        { "type not a number", Tempo + "96,192,1000,one,0,0:0:0:0:\n" },
        { "end time not a number", Tempo + "96,192,1000,128,0,zz:0:0:0:0:\n" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void The_check_reports_an_unreadable_chart_and_plays_nothing(string name, string chart)
    {
        var outcome = PlayHarness.Auto(chart);
        // The case name is passed as the message because the chart text alone would not show which
        // row failed.
        Assert.True(outcome.Code == 1, name);
        Assert.Equal("", outcome.Result);
        Assert.StartsWith("chart unreadable: ", outcome.Errors);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void The_play_scene_logs_an_unreadable_chart_and_goes_back_to_song_select(string name, string chart)
    {
        using var play = PlayHarness.StartChart(chart);
        // A few frames let the scene start, fail to read the chart and ask for song select.
        play.Run(5);
        Assert.Contains(play.Log, l => l.StartsWith("chart unreadable: BeatMap/Test Song/"));
        Assert.True(play.Play.ope?.SceneName == GameController.SongSelectScene, name);
        Assert.Equal(0, play.Play.maxCombo);
        Assert.Empty(play.Play.notes);
    }

    /// <summary>
    /// No notes is a valid chart, unlike a missing header: the check exits 0 and the score is 0.
    /// </summary>
    [Fact]
    public void A_chart_with_headers_and_no_notes_plays_through_to_nothing()
    {
        var outcome = PlayHarness.Auto(Tempo);
        Assert.Equal(0, outcome.Code);
        Assert.Equal("perfect=0 great=0 good=0 bad=0 miss=0 score=0", outcome.Counts);
    }

    /// <summary>
    /// These rows mark the limit of the reader's tolerance. A note half a second before the song
    /// starts is still judged Perfect, whereas a time that is no number makes the chart unreadable.
    /// </summary>
    [Theory]
    [InlineData("96,192,-500,1,0,0:0:0:0:", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    // a tap's hit sound and extras are not read
    [InlineData("96,192,1000,1,q,junk", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    // an x that is no number plays on lane 0
    [InlineData("left,192,1000,1,0,0:0:0:0:", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    public void Odd_but_readable_hit_objects_play(string hitObject, string expected)
    {
        Assert.Equal(expected, PlayHarness.Auto(Tempo + hitObject + "\n").Counts);
    }

    [Fact]
    public void A_note_absurdly_far_in_the_future_is_refused_with_a_message_not_a_crash()
    {
        // 1e30 ms: the check builds a silent clip as long as the chart, which cannot exist
        var outcome = PlayHarness.Auto(Tempo + "96,192,1000,1,0,0:0:0:0:\n96,192,1e30,1,0,0:0:0:0:\n");
        // Only a nonzero code and some message are required here, not the exit code 1 and prefix
        // of an unreadable chart.
        Assert.NotEqual(0, outcome.Code);
        Assert.NotEqual("", outcome.Errors.Trim());
    }
}

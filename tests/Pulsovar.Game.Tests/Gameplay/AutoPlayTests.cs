
/*
 * Runs a mixed chart with auto play and checks the judgement counts, score, combo, queues and log
 * at the end.
 */
namespace Pulsovar.Game.Tests.Gameplay;

public class AutoPlayTests
{
    // Taps on every lane, two holds and a mash that lasts one second.
    private const string Mixed = """
        32,192,1000,1,0,0:0:0:0:
        96,192,1250,1,0,0:0:0:0:
        160,192,1500,1,0,0:0:0:0:
        224,192,1750,128,0,2500:0:0:0:0:
        288,192,2000,1,0,0:0:0:0:
        352,192,2250,1,0,0:0:0:0:
        416,192,2500,1,0,0:0:0:0:
        480,192,2750,1,0,0:0:0:0:
        160,192,3000,128,2,4000:0:0:0:0:
        96,192,3100,128,0,3600:0:0:0:0:
        """;

    [Fact]
    public void Auto_play_ends_with_every_judgement_perfect_and_a_full_score()
    {
        using var play = PlayHarness.Start(Mixed, auto: true, musicSeconds: 6);
        // The last note ends at 4.0 s, so everything is judged by 5.5 s, before the 6 s of music
        // run out.
        play.RunUntil(5.5f);

        // Seven taps count once, the two holds and the mash twice: 7 + 3 * 2 = 13. The log counts
        // holds and mash together as long:3.
        Assert.Equal(13, play.Play.maxCombo);
        Assert.Equal((13, 0, 0, 0, 0), play.Counts);
        Assert.Equal(1_000_000, play.Play.score);
        Assert.Equal(13, play.Play.mostCombo);
        Assert.Empty(play.Play.beatMapQue);
        Assert.Empty(play.Play.LongNotesQue);
        Assert.InRange(play.Play.mashCount, 58, 62);
        Assert.Contains("normal:7", play.Log);
        Assert.Contains("long:3", play.Log);
        Assert.Contains("max:13", play.Log);
    }
}

using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

public class UnfinishedPlayTests
{
    [Fact]
    public void A_play_that_never_reaches_its_end_reports_a_failure_not_a_result()
    {
        // A press on the pause button (top right) and nothing after it: the song stands still until the
        // check gives up.
        var outcome = PlayHarness.Check(PlayHarness.TableChart("96,192,1000,1,0,0:0:0:0:"), "0.5,0,993,1834,began;0.52,0,993,1834,ended");
        Assert.Equal(1, outcome.Code);
        Assert.Equal("", outcome.Result);
        Assert.Contains("play failed: ", outcome.Errors);
    }
}

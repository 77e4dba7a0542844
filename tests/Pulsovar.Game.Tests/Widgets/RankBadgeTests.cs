/*
 * Checks how a score becomes a grade index and how that index picks the visible badge. Two tests
 * call RankSystem.Grade directly with a score and a threshold list. The last one builds a scene
 * with six badge children on a headless host, runs a frame and reads which children are active.
 * From then on it changes num and calls SetRank before looking again.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Tests.Widgets;

/// <summary>The grade badge shows the one badge of the highest threshold reached.</summary>
public sealed class RankBadgeTests
{
    private static readonly float[] Thresholds = ResultScene.GradeThresholds;

    /// <summary>
    /// From the second grade up, thresholds are tried at their own value and one point below:
    /// 700,000 gives 1, while 699,999 still gives 0. An index of -1 means that no threshold was
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(0.5f, -1)]
    [InlineData(1f, 0)]
    [InlineData(699_999f, 0)]
    [InlineData(700_000f, 1)]
    [InlineData(799_999f, 1)]
    [InlineData(800_000f, 2)]
    [InlineData(899_999f, 2)]
    [InlineData(900_000f, 3)]
    [InlineData(949_999f, 3)]
    [InlineData(950_000f, 4)]
    [InlineData(989_999f, 4)]
    [InlineData(990_000f, 5)]
    [InlineData(1_000_000f, 5)]
    public void Each_grade_starts_at_its_threshold(float score, int grade) => Assert.Equal(grade, RankSystem.Grade(score, Thresholds));

    /// <summary>
    /// 600 reaches every threshold but the 900 at index 1. A scan that stopped at the first
    /// unreached threshold would answer 0 instead of 5.
    /// </summary>
    [Fact]
    public void Thresholds_out_of_order_still_give_the_highest_grade_reached() =>
        Assert.Equal(5, RankSystem.Grade(600f, [100f, 900f, 200f, 300f, 400f, 500f]));

    [Fact]
    public void One_badge_is_shown_and_a_lower_value_moves_it_down()
    {
        var host = new HeadlessHost(100, 100);
        RankSystem? rank = null;
        GameObject? extra = null;
        host.Runtime.Scenes.Register("R", _ =>
        {
            var obj = new GameObject("Rank");
            rank = obj.AddComponent<RankSystem>();
            var badges = RankSystem.Grades.Select(g => new GameObject("Image" + g, obj)).ToArray();
            (rank.ImageC, rank.ImageB, rank.ImageA, rank.ImageS, rank.ImageSS, rank.ImageSSS) = (badges[0], badges[1], badges[2], badges[3], badges[4], badges[5]);
            (rank.thresholdC, rank.thresholdB, rank.thresholdA, rank.thresholdS, rank.thresholdSS, rank.thresholdSSS) = (1, 2, 3, 4, 5, 6);
            // Shares the badges' parent without being assigned to an image field, and is expected
            // to be inactive too after the first frame.
            extra = new GameObject("Glow", obj);
            rank.num = 4;
        });
        host.LoadScene("R");
        host.RunFrame();
        string[] Shown() => rank!.GameObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();
        Assert.Equal(["ImageS"], Shown());
        Assert.False(extra!.ActiveSelf);

        rank!.SetRank();
        Assert.Equal(["ImageS"], Shown());
        rank.num = 2;
        rank.SetRank();
        Assert.Equal(["ImageB"], Shown());
        // Below the lowest threshold of 1, so the grade is -1 and no badge may stay lit.
        rank.num = 0.5f;
        rank.SetRank();
        Assert.Empty(Shown());
    }
}

/*
 * Checks what the ranking board draws from the rows held by the ranking component. A test starts
 * the ranking in a first scene, adds rows to its list or lets a fetch deliver them, then loads a
 * second scene with the board and calls SetRanking, which fills the name and score texts. The
 * ranking has to exist before the board, which finds it by itself. The song and difficulty come
 * from static game settings, which the rig sets to its own song at level 1.
 */
using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Tests.Online;

public sealed class RankingBoardTests : IDisposable
{
    private const string Song = OnlineRig.Song;
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The board variable is filled by the scene's factory during the load. The identity check
    /// proves that the board linked itself to the ranking started in the earlier scene.
    /// </summary>
    private SetRankingSystem OpenBoard(RankingSystem ranking)
    {
        SetRankingSystem? board = null;
        rig.Host.Runtime.Scenes.Register("Select", _ =>
            board = RankingBoardView.Build(new GameObject("Canvas").AddComponent<Canvas>().GameObject, new(0, 0), new(640, 900)));
        rig.Host.LoadScene("Select");
        rig.Host.RunFrame();
        Assert.Same(ranking, board!.rankingSystem);
        return board;
    }

    private static RankingData Row(string name, int score, string title = Song, string level = "1") =>
        new() { title = title, level = level, userId = "id-" + name, uerName = name, objId = "obj-" + name, socre = score };

    /// <summary>
    /// Unused rows are included as empty strings, so comparing the whole array also proves that
    /// nothing is left in them.
    /// </summary>
    private static string[] Names(SetRankingSystem board) => board.nameText.Select(t => t!.text).ToArray();
    private static string[] Scores(SetRankingSystem board) => board.scoreText.Select(t => t!.text).ToArray();

    /// <summary>
    /// Covers an empty, a part-filled and an overfull board. 11 shares no factor with 7 or 30, so i
    /// * 11 % rows meets each index once in mixed order; with 0 rows the loop body, and so the
    /// remainder by zero, is not reached.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(30)]
    public void The_board_lists_the_best_20_of_the_song_and_difficulty_and_leaves_the_rest_empty(int rows)
    {
        var ranking = rig.StartRanking();
        // Shuffled scores 1000, 2000, ...; the same song at Hard and another song at Normal score higher and must not show.
        for (var i = 0; i < rows; i++) ranking.data.Add(Row("p" + (i * 11 % rows), (i * 11 % rows + 1) * 1000));
        ranking.data.Add(Row("hard", 999_999, level: "2"));
        ranking.data.Add(Row("elsewhere", 999_998, title: "Other song"));
        var board = OpenBoard(ranking);

        board.SetRanking();

        var shown = Math.Min(rows, 20);
        // With 30 rows the top line is p29 with 30000 and the 20th is p10 with 11000; with 7 rows
        // the lines from the 8th on are empty.
        var expectedNames = Enumerable.Range(0, 20).Select(i => i < shown ? "p" + (rows - 1 - i) : "").ToArray();
        var expectedScores = Enumerable.Range(0, 20).Select(i => i < shown ? ((rows - i) * 1000).ToString(CultureInfo.InvariantCulture) : "").ToArray();
        Assert.Equal(expectedNames, Names(board));
        Assert.Equal(expectedScores, Scores(board));
    }

    [Fact]
    public void Every_redraw_starts_from_empty_rows_and_follows_the_picked_difficulty()
    {
        var ranking = rig.StartRanking();
        for (var i = 0; i < 12; i++) ranking.data.Add(Row("n" + i, 5000 + i));
        ranking.data.Add(Row("hardOnly", 10, level: "2"));
        var board = OpenBoard(ranking);
        board.SetRanking();
        Assert.Equal("n11", board.nameText[0]!.text);

        // The same board is redrawn, so the level has to be read at each redraw. Eleven names from
        // the first drawing would remain below "hardOnly" if the rows were not emptied.
        GameSetting.level = 2;
        board.SetRanking();

        Assert.Equal(["hardOnly", .. Enumerable.Repeat("", 19)], Names(board));
        Assert.Equal(["10", .. Enumerable.Repeat("", 19)], Scores(board));
    }

    [Fact]
    public void A_fetch_that_lands_later_shows_only_on_the_next_redraw()
    {
        // Must be set before the ranking starts, since that sends the fetch. Waiting for the fetch
        // there would time out, hence waitForFetch: false.
        rig.Fake.Hold = new TaskCompletionSource();
        rig.Fake.Records.Add(FakeBackend.HighScore("u1", "Late", Song, "1", 777, "o1"));
        var ranking = rig.StartRanking(waitForFetch: false);
        var board = OpenBoard(ranking);
        board.SetRanking();

        rig.Fake.Hold.SetResult();
        // Frames run with the board on screen while the rows arrive, yet the first line stays
        // empty until SetRanking is called again.
        rig.RunUntil(() => ranking.haveRanking);
        Assert.Equal("", board.nameText[0]!.text);

        board.SetRanking();
        Assert.Equal(("Late", "777"), (board.nameText[0]!.text, board.scoreText[0]!.text));
    }

    [Fact]
    public void A_redraw_before_the_boards_own_start_links_it_first_and_names_show_as_typed()
    {
        var ranking = rig.StartRanking();
        ranking.data.Add(Row("<color=red>Rin</color>", 1));
        SetRankingSystem? board = null;
        rig.Host.Runtime.Scenes.Register("Select", _ =>
        {
            board = RankingBoardView.Build(new GameObject("Canvas").AddComponent<Canvas>().GameObject, new(0, 0), new(640, 900));
            board.SetRanking(); // the song select screen may refresh before the board has started
        });
        // No frame is run after the load, so the link checked below cannot depend on one.
        rig.Host.LoadScene("Select");

        Assert.Same(ranking, board!.rankingSystem);
        Assert.Equal("<color=red>Rin</color>", board.nameText[0]!.text);
        // With rich text on, the tags would be taken as formatting instead of being shown as part
        // of the name.
        Assert.False(board.nameText[0]!.supportRichText);
    }

    /// <summary>
    /// StartRanking is not called, so there is no ranking to find and SetRanking has to cope with a
    /// null link.
    /// </summary>
    [Fact]
    public void Without_the_ranking_object_the_board_stays_empty()
    {
        GameSetting.title = Song;
        SetRankingSystem? board = null;
        rig.Host.Runtime.Scenes.Register("Select", _ =>
            board = RankingBoardView.Build(new GameObject("Canvas").AddComponent<Canvas>().GameObject, new(0, 0), new(640, 900)));
        rig.Host.LoadScene("Select");
        rig.Host.RunFrame();

        board!.SetRanking();

        Assert.Null(board.rankingSystem);
        Assert.All(Names(board), n => Assert.Equal("", n));
    }
}

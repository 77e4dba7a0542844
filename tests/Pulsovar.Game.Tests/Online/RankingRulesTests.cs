/*
 * Tests the ranking rules as plain functions on lists, with no host, scene or server. Decide takes
 * the known rows, the player and two scores, and returns whether to send, the record to send, the
 * line to log and the player's old row to remove; ApplyTo then carries out that removal on the
 * list. The remaining tests cover turning a fetched record into a row and cleaning and cutting
 * names for the board.
 */
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Tests.Online;

public class RankingRulesTests
{
    private const string Me = "0b9f1c52-0d47-4a8e-9a51-3c0f2f4f7e11";
    private const string Song = "Starfall";

    /// <summary>
    /// The object id includes the score, so two rows of one player can be told apart. The level is
    /// text here, while Decide takes a number: "1" matches 1.
    /// </summary>
    private static RankingData Row(string user, int score, string title = Song, string level = "1") =>
        new() { title = title, level = level, userId = user, uerName = "n-" + user, objId = "obj-" + user + "-" + score, socre = score };

    /// <summary>Others' rows on the song at level 1 with the given scores.</summary>
    private static List<RankingData> Board(params int[] scores) => scores.Select((s, i) => Row("other" + i, s)).ToList();

    /// <summary>
    /// Fixes the song and level 1, the defaults of Row, so rows made without extra arguments count.
    /// </summary>
    private static RankingDecision Decide(List<RankingData> data, int playScore, int highScore = 0, string user = Me) =>
        RankingRules.Decide(data, user, "Me", Song, 1, playScore, highScore);

    [Theory]
    [InlineData(0, 1, true)] // an empty board takes anything
    [InlineData(19, 1, true)]
    [InlineData(20, 1, true)] // 20 rows before the new one: still in
    [InlineData(21, 5000, false)] // equal to the 20th: not strictly above
    [InlineData(21, 5001, true)]
    [InlineData(40, 5000, false)]
    [InlineData(40, 5001, true)]
    public void ANewPlayerRanksInWhenTheBoardHasRoomOrTheScoreBeatsThe20th(int rows, int score, bool sent)
    {
        // Best first: 20 rows of 6000+ would make the 20th 6000; keep the 20th at exactly 5000.
        var scores = Enumerable.Range(0, rows).Select(i => i < 19 ? 9000 - i : i == 19 ? 5000 : 100 + i).ToArray();
        // Reversed to worst first, so the rule has to find the 20th best itself instead of relying
        // on list order. The score to beat counts only from 21 rows on: with 20 rows a score of 1
        // is sent although the 20th has 5000.
        var data = Board(scores.Reverse().ToArray());

        var d = Decide(data, score);

        Assert.Equal(sent, d.Send);
        // The log line tells that the player had no row yet; it is the same whether or not the
        // score is sent.
        Assert.Equal(RankingRules.LogNew, d.LogLine);
        Assert.Null(d.OwnRowToRemove);
        // Without an object id the record is a new one, not an update of an existing one.
        Assert.Null(d.Record.ObjectId);
    }

    [Fact]
    public void TheRecordCarriesTheFiveKeysInOrderWithTheBetterOfTheTwoScores()
    {
        // The stored high score, 950, beats this play's 400, so 950 is sent; the level 2 goes out
        // as the text "2".
        var d = RankingRules.Decide([], Me, "Me", Song, 2, playScore: 400, highScore: 950);

        Assert.Equal(["Name", "Id", "Title", "Level", "Score"], d.Record.Keys);
        Assert.Equal(("Me", Me, Song, "2", 950L),
            ((string)d.Record["Name"]!, (string)d.Record["Id"]!, (string)d.Record["Title"]!, (string)d.Record["Level"]!, (long)d.Record["Score"]!));
    }

    /// <summary>
    /// An equal score and a lower one are treated alike: only a strictly better score replaces the
    /// own row.
    /// </summary>
    [Theory]
    [InlineData(700, 700)]
    [InlineData(700, 650)]
    public void AnOwnRowAtLeastAsGoodSendsNothingAndKeepsTheList(int own, int best)
    {
        var data = Board(900, 800);
        data.Add(Row(Me, own));

        var d = Decide(data, best);
        d.ApplyTo(data);

        Assert.Equal((false, RankingRules.LogNotRegistered), (d.Send, d.LogLine));
        // Two rows of others and the own one: ApplyTo has nothing to remove.
        Assert.Equal(3, data.Count);
    }

    [Fact]
    public void ABetterScoreInsideTheTop20UpdatesTheOwnRecordAndDropsTheOldRow()
    {
        // The others score 1000 to 1240 in steps of 10, which puts the 20th best at 1050; 1500 is
        // clearly inside.
        var data = Board(Enumerable.Range(0, 25).Select(i => 1000 + i * 10).ToArray());
        var own = Row(Me, 1050);
        data.Add(own);

        var d = Decide(data, 1500);
        d.ApplyTo(data);

        // The own row's object id is reused, so the existing record is updated and no second one
        // is created.
        Assert.Equal((true, RankingRules.LogUpdate, own.objId), (d.Send, d.LogLine, d.Record.ObjectId));
        Assert.DoesNotContain(own, data);
        // 26 rows less the old one: ApplyTo removes but does not add the new score.
        Assert.Equal(25, data.Count);
    }

    [Fact]
    public void ABetterScoreOutsideTheTop20DropsTheOldRowButSendsNothing()
    {
        var data = Board(Enumerable.Range(0, 25).Select(i => 1000 + i * 10).ToArray());
        var own = Row(Me, 500);
        data.Add(own);

        // 600 beats the own 500 but not the 20th best, 1050. Removing the old row and sending are
        // therefore separate decisions.
        var d = Decide(data, 600);
        d.ApplyTo(data);

        Assert.Equal((false, RankingRules.LogUpdate), (d.Send, d.LogLine));
        Assert.DoesNotContain(own, data);
    }

    [Fact]
    public void RowsOfOtherSongsAndLevelsNeverCount()
    {
        var data = new List<RankingData>();
        for (var i = 0; i < 30; i++)
        {
            data.Add(Row("x" + i, 999_000, title: "Other Song"));
            data.Add(Row("y" + i, 999_000, level: "2"));
            // Titles are compared with case, so the lower-case title counts as another song.
            data.Add(Row("z" + i, 999_000, title: Song.ToLowerInvariant()));
        }
        data.Add(Row(Me, 999_999, level: "0"));
        data.Add(Row(Me, 999_999, title: "Other Song"));

        // If even one of the three groups of 30 counted, a score of 10 would not be sent; if an
        // own row from elsewhere counted, the log line would differ.
        var d = Decide(data, 10);

        Assert.Equal((true, RankingRules.LogNew, (RankingData?)null), (d.Send, d.LogLine, d.OwnRowToRemove));
    }

    [Fact]
    public void TheFirstMatchingOwnRowInListOrderIsTheOneUsed()
    {
        var first = Row(Me, 300);
        var second = Row(Me, 900);
        var data = new List<RankingData> { first, second };

        // 500 lies between the two own rows: it beats the first, 300, but measured against the
        // second, 900, it would send nothing.
        var d = Decide(data, 500);

        Assert.Same(first, d.OwnRowToRemove);
        Assert.Equal(first.objId, d.Record.ObjectId);
    }

    [Theory]
    [InlineData(Me, false)]
    [InlineData(RankingRules.NoId, true)]
    public void RowsWithoutAnIdAreOnlyOwnForAPlayerWhoseIdIsNoId(string user, bool own)
    {
        // The record has no Id key, so its row gets the NoId marker as user id.
        var fetched = new BackendRecord { ObjectId = "abc" }.Set("Name", "anon").Set("Title", Song).Set("Level", "1").Set("Score", 800L);
        var data = new List<RankingData> { RankingRules.RowFromFetched(fetched) };

        // The score equals the row's 800, so a player who owns the row gets "not registered",
        // while for others the row is just a rival and they count as new.
        var d = Decide(data, 800, user: user);

        Assert.Equal(RankingRules.NoId, data[0].userId);
        Assert.Equal(own ? RankingRules.LogNotRegistered : RankingRules.LogNew, d.LogLine);
    }

    [Fact]
    public void AFetchedRecordBecomesARowWithItsTextsAndScore()
    {
        var fetched = new BackendRecord { ObjectId = "obj1" }
            .Set("Name", "Ann").Set("Id", Me).Set("Title", "T; \"q\"").Set("Level", "2").Set("Score", 987654L);

        var row = RankingRules.RowFromFetched(fetched);

        Assert.Equal(("T; \"q\"", "2", Me, "Ann", "obj1", 987654),
            (row.title, row.level, row.userId, row.uerName, row.objId, row.socre));
    }

    /// <summary>
    /// Zero-width space, direction override, newline and line separator are dropped, but the joiner
    /// between two emoji stays, as it is part of the visible character.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("ベルクイスト", "ベルクイスト")]
    [InlineData("A\u200bd\u202ea\n\u2028", "Ada")]
    [InlineData("\U0001F468\u200D\U0001F469", "\U0001F468\u200D\U0001F469")]
    public void NamesSentAndFetchedAreTheNamesAsABoardShowsThem(string name, string shown)
    {
        var d = RankingRules.Decide([], Me, name, Song, 1, 100, 0);
        Assert.Equal(shown, (string)d.Record["Name"]!);
        // Fetched names go through the same cleaning as sent ones, so the board does not depend on
        // what the server stored.
        Assert.Equal(shown, RankingRules.RowFromFetched(new BackendRecord().Set("Name", name)).uerName);
    }

    [Fact]
    public void ALongNameIsCutToWhatABoardHoldsNeverInsideACharacter()
    {
        // The emoji takes two UTF-16 units and would straddle the limit. Cutting exactly there
        // would leave half a character, so the result is one unit shorter than the maximum.
        var name = new string('x', RankingRules.MaxBoardName - 1) + "😀" + "tail";
        Assert.Equal(new string('x', RankingRules.MaxBoardName - 1), RankingRules.BoardName(name));
        // With single-unit letters the full length is used.
        Assert.Equal(RankingRules.MaxBoardName, RankingRules.BoardName(new string('y', 500)).Length);
    }
}

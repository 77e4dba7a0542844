/*
 * Checks when the special song's seal and its download open, first through the SongUnlocks rules
 * on hand-made score tables and then through a SealSystem in a headless scene. The rule tests pass
 * their table as an argument. The scene test goes through the static HighScoreSystem.data and
 * GameSetting.data instead, so it fills both before loading the scene and resets state at the end.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Game.Tests.SongSelect;

public class SongUnlockTests
{
    /// <summary>A table in which the given songs have a best score on one difficulty.</summary>
    private static HighScoreData Played(int level, params int[] numbers)
    {
        var table = new HighScoreData();
        // Any level other than 0 or 1 falls to the Hard table. The score written below matters
        // only as a sign that the song was played.
        var scores = level switch { 0 => table.highScoreEasy, 1 => table.highScoreNormal, _ => table.highScoreHard };
        foreach (var n in numbers) scores[n] = 500_000;
        return table;
    }

    /// <summary>
    /// The nine base songs are 0 to 6, 8 and 9; number 7 is the special song itself. The fourth row
    /// therefore lists nine songs but counts eight, since 7 is left out, and stays sealed.
    /// </summary>
    public static TheoryData<HighScoreData, int, bool> SealCases => new()
    {
        { Played(2, 0, 1, 2, 3, 4, 5, 6, 8), 8, true },
        { Played(2, 0, 1, 2, 3, 4, 5, 6, 8, 9), 9, false },
        { Played(0, 0, 1, 2, 3, 4, 5, 6, 8, 9), 9, false },       // played at Easy only counts
        { Played(1, 0, 1, 2, 3, 4, 5, 6, 7, 8), 8, true },        // the special song never counts for itself
        { Played(2, 10, 11, 12, 13, 14, 15, 16, 17, 18), 0, true }, // songs past the base ten do not count
        { new HighScoreData(), 0, true },
    };

    [Theory]
    [MemberData(nameof(SealCases))]
    public void SpecialSongOpensWhenTheNineBaseSongsArePlayed(HighScoreData table, int played, bool sealedSong)
    {
        Assert.Equal(played, SongUnlocks.PlayedSongs(table, SongUnlocks.BaseSongSlots));
        Assert.Equal(sealedSong, SongUnlocks.Sealed(table));
    }

    /// <summary>
    /// Covered holds for song 7 while plays are below 30 and the Hard best is at most 900,000.
    /// Passing either limit opens it: exactly 30 plays are enough, but the score has to be above
    /// 900,000.
    /// </summary>
    [Theory]
    [InlineData(7, 29, 900_000, true)]
    [InlineData(7, 29, 900_001, false)]
    [InlineData(7, 30, 0, false)]
    [InlineData(7, 0, 0, true)]
    [InlineData(3, 0, 0, false)]   // every other song's download is open
    public void DownloadOfTheSpecialSongOpensAfterThirtyPlaysOrAHardClear(int number, int plays, int hardBest, bool covered)
    {
        var table = new HighScoreData();
        table.highScoreHard[SongUnlocks.SpecialSong] = hardBest;
        Assert.Equal(covered, SongUnlocks.DownloadCovered(number, plays, table));
    }

    /// <summary>
    /// The table holds songs 0 to 6, 8 and 10. With ten children the slots end at 9, so eight songs
    /// count and the seal stays; the eleventh child brings in song 10 as the ninth and releases it.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]   // song 10 counts for a seal that counts eleven songs
    public void SealCountsTheSongsOfItsContent(int children, bool released)
    {
        var host = new HeadlessHost(750, 1334) { DrawFrames = false };
        HighScoreSystem.data = Played(1, 0, 1, 2, 3, 4, 5, 6, 8, 10);
        GameSetting.data = new SaveData { glimtidePlayCount = 4 };
        try
        {
            host.Runtime.Scenes.Register("Seal", _ =>
            {
                var content = new GameObject("Content");
                for (var i = 0; i < children; i++) new GameObject("Song" + i, content);
                var seal = new GameObject("Seal").AddComponent<SealSystem>();
                seal.content = content;
                seal.canvas = new GameObject("Window");
                // The window starts hidden so that the later check proves OpenWindow showed it.
                seal.canvas.SetActive(false);
                seal.kaihouVal = new GameObject("Count").AddComponent<Text>();
                seal.playVal = new GameObject("Plays").AddComponent<Text>();
            });
            host.LoadScene("Seal");
            host.RunFrame();
            // A released seal has switched its own object off, so it is looked up by name among
            // the scene's root objects, whether active or not.
            var seal = host.Runtime.Scenes.Active.RootObjects.Single(o => o.Name == "Seal");
            var system = seal.GetComponent<SealSystem>()!;
            Assert.Equal(!released, seal.ActiveSelf);
            Assert.Equal(released, system.JudgeRelease());

            system.OpenWindow();
            Assert.True(system.canvas!.ActiveSelf);
            Assert.Equal("4", system.playVal!.text);
            // A released seal leaves the window's count as it was; a locked one writes the number alone.
            Assert.Equal(released ? "" : "8", system.kaihouVal!.text);
        }
        finally
        {
            // Runs even when an assertion fails, because the score table and save data set above
            // are static and would outlive this case.
            SongSelectRig.FreshState();
        }
    }
}

/*
 * Exercises MusicSelectSystem on the scene that SongSelectRig builds, with songs made up for each
 * case. The private Rig helper resets the shared state, lets the test change it, and only then
 * opens the screen, since the controller takes its opening title, difficulty and sort mode from
 * there. Tests then select entries through their rings, call the controller or press keys, and
 * read back the panel, the order of the list, GameSetting and the pending scene load. Static
 * values outside that state, such as the culture and the browser launcher, are put back by the
 * tests that replace them.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Game.Tests.SongSelect;

/// <summary>The controller on a small hand-built screen: first visit, sorts, difficulty, panel, locks, leaving and keys.</summary>
public class MusicSelectTests
{
    // Levels chosen so that the level order differs per difficulty and from the title order.
    private static List<MusicInfomation> Five() => SongSelectRig.Songs(
        ("Delta", 1, 9, 12), ("alpha", 5, 6, 13), ("Echo", 3, 7, 11), ("Bravo", 2, 8, 15), ("charlie", 4, 5, 14));

    /// <summary>
    /// The order matters: a state callback run before FreshState would be wiped, and one run after
    /// the constructor would come too late for the opening of the screen.
    /// </summary>
    private static SongSelectRig Rig(List<MusicInfomation>? songs = null, Action? state = null, int preselected = 0)
    {
        SongSelectRig.FreshState();
        state?.Invoke();
        return new SongSelectRig(songs ?? Five(), preselected);
    }

    [Fact]
    public void FirstVisitOpensOnThePreselectedEntryAtEasyInTitleOrder()
    {
        // Index 2 of Five is Echo, which title order puts last, so the pick is clearly not just
        // the first entry shown. The expected order also shows that case is ignored: "alpha" comes
        // before "Bravo".
        using var rig = Rig(preselected: 2);
        Assert.Equal(["alpha", "Bravo", "charlie", "Delta", "Echo"], rig.Order());
        Assert.Equal("Echo", rig.System.selectedMusicInfomation!.title);
        Assert.Equal(0, rig.System.level);
        Assert.False(rig.System.sortLevelMode);
        Assert.True(rig.System.ButtonSortAz!.ActiveSelf);
        Assert.False(rig.System.ButtonSortLevel!.ActiveSelf);
        Assert.Equal(("Echo", 0), (GameSetting.title, GameSetting.level));
        Assert.Null(GameSetting.infomation);   // written only when the screen is left
        Assert.Equal(0, rig.System.levelSelect!.GetInteger(MusicSelectSystem.LevelParameter));
    }

    [Theory]
    [InlineData("Bravo", "Bravo")]
    [InlineData("bravo", "Delta")]   // case matters: no entry, the preselected one stays
    [InlineData("Gone", "Delta")]
    public void ReturningVisitReselectsTheSharedTitle(string shared, string selected)
    {
        // The preselected entry is number 0, Delta, so a shared title that matches nothing falls
        // back to it.
        using var rig = Rig(state: () => GameSetting.title = shared);
        Assert.Equal(selected, rig.System.selectedMusicInfomation!.title);
        Assert.True(rig.Ring(rig.System.selectedMusicInfomation.number).selected);
    }

    [Fact]
    public void TwelveEntriesGetTheirHeightAndPlaces()
    {
        // The titles run from A to L in number order, so sorting leaves entry 0 first and entry 11
        // last.
        var songs = SongSelectRig.Songs(Enumerable.Range(0, 12).Select(i => ("Song " + (char)('A' + i), i, i, i)).ToArray());
        using var rig = Rig(songs);
        Assert.Equal(new System.Numerics.Vector2(700, 3000), Engine.UI.RectTransform.Of(rig.Content).sizeDelta);
        var last = rig.Content.Children[^1];
        // Entries start at -600 and step down by 150: -600 - 150 * 11 = -2250.
        Assert.Equal(-2250f, last.Transform.LocalPosition.Y);
        Assert.Equal(-600f, rig.Content.Children[0].Transform.LocalPosition.Y);
    }

    [Fact]
    public void LevelModeReordersOnEveryDifficultyChangeAndTitleModeKeepsItsOrder()
    {
        // Starting in level mode makes the opening order depend on the Easy levels. Each
        // ChangeLevel steps the difficulty by one and must sort again by the new column.
        using var rig = Rig(state: () => GameSetting.sortLevelMode = true);
        Assert.Equal(["Delta", "Bravo", "Echo", "charlie", "alpha"], rig.Order());   // Easy levels 1 2 3 4 5
        rig.System.ChangeLevel();
        Assert.Equal(["charlie", "alpha", "Echo", "Bravo", "Delta"], rig.Order());   // Normal 5 6 7 8 9
        rig.System.ChangeLevel();
        Assert.Equal(["Echo", "Delta", "alpha", "charlie", "Bravo"], rig.Order());   // Hard 11 12 13 14 15
        // Sorting has to move the entries as well as reorder the children, or the list would look
        // unchanged.
        for (var i = 0; i < rig.Content.Children.Count; i++)
            Assert.Equal(-600f - 150f * i, rig.Content.Children[i].Transform.LocalPosition.Y);
        Assert.Equal(2, GameSetting.level);

        rig.System.SortAZ();
        var titleOrder = rig.Order();
        // This step goes from Hard round to Easy. In title mode the levels play no part, so the
        // order must be the same before and after.
        rig.System.ChangeLevel();
        Assert.Equal(0, rig.System.level);   // Hard → Easy
        Assert.Equal(titleOrder, rig.Order());
        Assert.False(GameSetting.sortLevelMode);
        Assert.Equal("Delta", rig.System.selectedMusicInfomation!.title);   // the pick survives every reorder
    }

    /// <summary>
    /// A minBpm of 0 gives a single tempo, any other value here a range. The bpm of 0 in the first
    /// case only tells the test to use 150.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "BPM 150", "feat.", 0)]
    [InlineData(120, 180, "BPM 120-180", "feat.Mika", 2)]
    public void PanelShowsThePickAndItsBestScoreFromTheTable(int minBpm, int bpm, string tempo, string feat, int level)
    {
        var songs = Five();
        songs[0].minBpm = minBpm;
        songs[0].bpm = bpm == 0 ? 150 : bpm;
        // Cuts the "feat." prefix off the expected label to get the bare name, so "feat.Mika"
        // stores "Mika"; the bare prefix is five characters long and stores an empty name.
        songs[0].feat = feat.Length > 5 ? feat[5..] : "";
        songs[0].chartDesigner = "Juno";
        using var rig = Rig(songs, () =>
        {
            GameSetting.level = level;
            // Only the Hard table gets a score, so at Easy the best score must be 0 and at Hard
            // 987654. That shows the lookup uses the current difficulty.
            HighScoreSystem.data!.highScoreHard[0] = 987_654;
        });
        Assert.Equal(("Delta", feat, tempo, "Chart Designer - Juno"), (rig.Title.text, rig.Feat.text, rig.Bpm.text, rig.Designer.text));
        Assert.Equal(level == 2 ? 987_654 : 0, HighScoreSystem.data!.Best(0, rig.System.level));
        Assert.Equal(tempo, rig.Ring(0).bpmText!.text);
    }

    // The player's locale decides the title order: the game sets no culture of its own.
    [Theory]
    [InlineData("de-DE", new[] { "Ängel", "apple", "Banana", "Zebra" })]
    [InlineData("sv-SE", new[] { "apple", "Banana", "Zebra", "Ängel" })]
    public void TitleOrderFollowsThePlayersLocale(string culture, string[] expected)
    {
        // The culture is ambient state, so it is restored in the finally block; left in place, it
        // could change sorting and number formats in later code. German sorts Ä with A, which puts
        // "Ängel" before "apple", while Swedish places it after Z.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            using var rig = Rig(SongSelectRig.Songs(("Zebra", 1, 1, 1), ("apple", 1, 1, 1), ("Ängel", 1, 1, 1), ("Banana", 1, 1, 1)));
            Assert.Equal(expected, rig.Order());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void SongWithoutMusicOrArtworkFillsThePanelAndStaysSilent()
    {
        // The songs from Five name no artwork and have no music to find. The image must then be
        // switched off, as an enabled one without a sprite could still draw a blank area.
        using var rig = Rig();
        rig.Host.RunFrames(3);
        Assert.Equal("Delta", rig.Title.text);
        Assert.Null(rig.System.artWork!.sprite);
        Assert.False(rig.System.artWork.Enabled);
        Assert.False(rig.System.PreviewLoading);
        Assert.False(rig.System.audioSource!.isPlaying);
    }

    [Fact]
    public void DifficultySwitchChangesEveryEntrysStripsWithinOneFrame()
    {
        using var rig = Rig();
        rig.System.ChangeLevel();
        rig.Host.RunFrame();
        foreach (var entry in rig.System.musicList)
        {
            var ring = entry.GetComponent<RingScrollSystem>()!;
            // Index 1 is the Normal sprite, since the single ChangeLevel went up from Easy.
            // Assert.Same compares the object, as the three sprites look alike.
            Assert.Same(ring.gradiationSprite[1], ring.gradiation[0]!.sprite);
        }
    }

    [Theory]
    [InlineData(8, true, "8 / 9")]
    [InlineData(9, false, "9 / 9")]
    public void SpecialSongCoverAndCountersFollowThePlayedSongs(int played, bool covered, string label)
    {
        var songs = SongSelectRig.Songs(Enumerable.Range(0, 10).Select(i => ("Song " + i, 1, 1, 1)).ToArray());
        using var rig = Rig(songs, () =>
        {
            // Song 7 is the special one and is left out of the numbers, so nine others count
            // towards the cover. Taking 8 of them leaves song 9 unplayed and the cover on; the
            // ninth lifts it. A score on Normal alone is enough to count.
            foreach (var n in new[] { 0, 1, 2, 3, 4, 5, 6, 8, 9 }.Take(played)) HighScoreSystem.data!.highScoreNormal[n] = 1;
            // The second counter has its own source and must read 12 / 30 in both cases.
            GameSetting.data!.glimtidePlayCount = 12;
        });
        Assert.Equal(covered, rig.System.glimtideHide!.ActiveSelf);
        Assert.Equal(label, rig.System.kaihouVal!.text);
        Assert.Equal("12 / 30", rig.System.kaihouValDL!.text);
        Assert.Equal(covered, rig.System.IsLocked(rig.Entry(7)));
    }

    [Fact]
    public void DownloadCoverFollowsEverySelection()
    {
        var songs = SongSelectRig.Songs(Enumerable.Range(0, 10).Select(i => ("Song " + i, 1, 1, 1)).ToArray());
        // 29 plays is one short of the 30 the counter asks for, so the special song's download
        // stays covered. The cover belongs to the current pick and must go again when another song
        // is selected.
        using var rig = Rig(songs, () => GameSetting.data!.glimtidePlayCount = 29);
        Assert.False(rig.System.downloadHide!.ActiveSelf);
        rig.Ring(7).Selected();
        Assert.True(rig.System.downloadHide.ActiveSelf);
        rig.Ring(3).Selected();
        Assert.False(rig.System.downloadHide.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the process launcher and records the first argument, so no browser opens
    /// during the test.
    /// </summary>
    private sealed class Launches : Engine.Platform.IProcessLauncher
    {
        public List<string> Opened { get; } = new();
        public void Start(string fileName, IReadOnlyList<string> arguments) => Opened.Add(arguments[0]);
    }

    [Fact]
    public void DownloadButtonOpensThePicksWebAddressOnlyWhenUncovered()
    {
        var songs = SongSelectRig.Songs(Enumerable.Range(0, 10).Select(i => ("Song " + i, 1, 1, 1)).ToArray());
        // Three picks, three outcomes: the web address of song 3 is opened, the file address of
        // song 4 is not, and song 7 has a web address but is still covered.
        songs[3].dowloadURL = "https://songs.example/three";
        songs[4].dowloadURL = "file:///etc/passwd";
        songs[7].dowloadURL = "https://songs.example/special";
        // The launcher is static, so the previous one is kept here and put back even when an
        // assertion fails.
        var before = Engine.Platform.WebBrowser.Launcher;
        var launches = new Launches();
        Engine.Platform.WebBrowser.Launcher = launches;
        try
        {
            using var rig = Rig(songs);
            rig.Ring(3).Selected();
            rig.System.OpenDownloadURL();
            rig.Ring(4).Selected();
            rig.System.OpenDownloadURL();
            rig.Ring(7).Selected();
            rig.System.OpenDownloadURL();   // covered: 0 plays, no Hard clear
            Assert.Equal(["https://songs.example/three"], launches.Opened);
        }
        finally
        {
            Engine.Platform.WebBrowser.Launcher = before;
        }
    }

    [Fact]
    public void StartWritesThePickAndBlocksEveryLaterPress()
    {
        using var rig = Rig();
        rig.Ring(3).Selected();
        rig.System.ChangeLevel();
        rig.System.GameStart();
        Assert.NotNull(rig.System.ope);
        Assert.True(rig.System.ope!.allowSceneActivation);   // no video here: the load may activate at once
        Assert.Equal(("Bravo", 3, 1), (GameSetting.infomation!.title, GameSetting.infomation.number, GameSetting.level));
        Assert.NotSame(rig.Entry(3), GameSetting.infomation);   // a copy that outlives this scene
        // Kept to show that later presses do not begin another load. The jingle is stopped by hand
        // for the same reason: if GameStart acted again, it would be playing once more.
        var load = rig.System.ope;
        Assert.True(rig.System.JingleStart!.isPlaying);
        rig.System.JingleStart.Stop();

        rig.System.GameStart();
        rig.System.BackMenu();
        rig.System.ChangeLevel();
        Assert.Same(load, rig.System.ope);
        Assert.False(rig.System.JingleStart.isPlaying);
        Assert.Equal(1, rig.System.level);
        Assert.False(rig.System.GetComponent<Engine.UI.CanvasGroup>()!.blocksRaycasts);
    }

    [Fact]
    public void PreviewFadesInOverFiveSecondsAndRestartsOnANewPick()
    {
        using var rig = Rig();
        var preview = rig.System.audioSource!;
        // Full volume after five seconds means 0.2 per second, or 0.2 / 60 for each frame. The
        // rig's constructor has already run one frame, so 59 more make one second and a volume of
        // 0.2.
        Assert.Equal(0.2f / 60, preview.volume, 5);   // the first frame of the screen
        rig.Host.RunFrames(59);
        Assert.Equal(0.2f, preview.volume, 2);
        // 360 frames would add up to 1.2, so this also checks that the volume stops at 1.
        rig.Host.RunFrames(300);
        Assert.Equal(1f, preview.volume);
        rig.Ring(4).Selected();
        Assert.Equal(0f, preview.volume);
    }

    [Fact]
    public void KeysMoveThroughTheListSkipTheSealedSongAndSwitchTheDifficulty()
    {
        // Titles sort in number order here, so Down adds one to the number and Up takes one away.
        // From 6, Down jumps over 7 to 8, and two Ups go back over it to 6 and then 5.
        var songs = SongSelectRig.Songs(Enumerable.Range(0, 10).Select(i => ("Song " + i, i, 10 - i, i)).ToArray());
        using var rig = Rig(songs, preselected: 6);
        rig.Press(Key.Down);
        Assert.Equal(8, rig.System.selectedMusicInfomation!.number);   // 7 is sealed
        rig.Press(Key.Up);
        rig.Press(Key.Up);
        Assert.Equal(5, rig.System.selectedMusicInfomation!.number);
        // Right and Tab each raise the difficulty, 0 to 1 to 2, and Left lowers it to 1.
        rig.Press(Key.Right);
        rig.Press(Key.Tab);
        Assert.Equal(2, rig.System.level);
        rig.Press(Key.Left);
        Assert.Equal(1, rig.System.level);
        // Five presses take the pick from 5 to 0; the sixth has nowhere to go and must not wrap
        // round to the end.
        rig.Press(Key.Up);
        rig.Press(Key.Up);
        rig.Press(Key.Up);
        rig.Press(Key.Up);
        rig.Press(Key.Up);
        rig.Press(Key.Up);
        Assert.Equal(0, rig.System.selectedMusicInfomation!.number);   // stays at the top end
    }

    [Theory]
    [InlineData(Key.Enter, MusicSelectSystem.PlayScene)]
    [InlineData(Key.Escape, MusicSelectSystem.MenuScene)]
    public void EnterStartsAndEscapeGoesBackAndThenNoKeyActs(Key key, string scene)
    {
        using var rig = Rig();
        rig.Press(key);
        Assert.Equal(scene, rig.System.ope!.SceneName);
        // Once a load is under way the keys must leave both the pick and the difficulty alone.
        var picked = rig.System.selectedMusicInfomation;
        rig.Press(Key.Down);
        rig.Press(Key.Right);
        Assert.Same(picked, rig.System.selectedMusicInfomation);
        Assert.Equal(0, rig.System.level);
    }

    [Fact]
    public void ScreenKeysRestWhileAWindowIsOpen()
    {
        using var rig = Rig();
        var window = new GameObject("Window", rig.System.GameObject);
        // An entry in this list blocks the keys only while it is active. The window below is
        // hidden but not removed, and Down works again.
        rig.System.windows.Add(window);
        var picked = rig.System.selectedMusicInfomation;
        rig.Press(Key.Down);
        rig.Press(Key.Escape);
        rig.Press(Key.Enter);
        Assert.Null(rig.System.ope);
        Assert.Same(picked, rig.System.selectedMusicInfomation);
        window.SetActive(false);
        rig.Press(Key.Down);
        Assert.NotSame(picked, rig.System.selectedMusicInfomation);
    }
}

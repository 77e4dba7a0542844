/*
 * Runs the real song select scene through ScreenRig, and in the longest test goes on through a
 * play and its result and back again. What must survive that trip lives in GameSetting and
 * HighScoreSystem, because each visit builds its own controller and entries. The constructor
 * therefore clears the shared choice before each test, and Dispose clears it again. The other two
 * tests check the song preview and how Escape is shared between an open window and the screen.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;
using Pulsovar.Game.Tests.Screens;

namespace Pulsovar.Game.Tests.SongSelect;

/// <summary>The real song select screen, from a pick to a play, its result and back.</summary>
public sealed class SongSelectReturnTests : IDisposable
{
    private readonly ScreenRig rig;

    public SongSelectReturnTests()
    {
        rig = new ScreenRig();
        // A fresh start of the game, whatever the rig set for its ranking tests.
        GameSetting.title = "";
        GameSetting.level = 0;
        GameSetting.sortLevelMode = false;
        GameSetting.infomation = null;
    }

    public void Dispose()
    {
        // A preview still being decoded would take the machine from the next test's loads.
        rig.FindAll<MusicSelectSystem>().FirstOrDefault()?.PreviewDecode?.Wait(TimeSpan.FromSeconds(30));
        // The wait above has to come first, as it finds the controller through the rig's scene. It
        // does nothing when no song select screen or no decode is there, and gives up after 30
        // seconds.
        rig.Dispose();
        SongSelectRig.FreshState();
    }

    /// <summary>
    /// Looked up afresh on each use. After the return from the result there is a new controller,
    /// and a stored reference would still point to the one from the first visit.
    /// </summary>
    private MusicSelectSystem Screen => rig.Find<MusicSelectSystem>();

    [Fact]
    public void ReopensOnTheSongDifficultyAndOrderOfTheLastVisitAfterAPlayAndItsResult()
    {
        rig.Host.LoadScene(MusicSelectScene.Name);
        rig.WaitUncovered();
        Assert.Equal("Neon Causeway", Screen.selectedMusicInfomation!.title);   // a first visit: the preselected song
        Assert.Equal((0, false), (Screen.level, Screen.sortLevelMode));

        rig.Tap("ButtonSortAz");                                // to level order
        rig.Press(Key.Right);
        rig.Press(Key.Right);                                   // Hard
        // Moves off the preselected song, so that returning to the right one cannot be mistaken
        // for a first visit.
        rig.Press(Key.Down);
        var picked = Screen.selectedMusicInfomation!;
        // Titles are copied out as plain text, since the entries themselves belong to a scene that
        // is about to be left.
        var order = Screen.musicList.Select(e => e.title).ToArray();
        Assert.Equal((2, true), (Screen.level, Screen.sortLevelMode));
        Assert.NotEqual("Neon Causeway", picked.title);
        var title = picked.title;

        // Auto play has to be chosen before the start, as no keys are pressed during the song.
        rig.Tap("ButtonAuto");
        rig.Tap("ButtonStart");
        rig.Tap("ButtonStart");                                 // a second press starts nothing more
        rig.RunUntilScene(GameScene.Name);
        Assert.Equal((title, 2), (GameSetting.infomation!.title, GameSetting.level));
        // Longer frames get through the song in a third of the frames that 1/60 s needs. The
        // normal step is set again before the result screen is used.
        rig.Host.FrameDuration = 1.0 / 20;                      // the song plays itself to its end
        rig.RunUntilScene(GameController.ResultScene, seconds: 120);
        rig.Host.FrameDuration = 1.0 / 60;
        rig.WaitUncovered();
        rig.Press(Key.Escape);
        rig.RunUntilScene(MusicSelectScene.Name);
        rig.WaitUncovered();

        Assert.Equal(title, Screen.selectedMusicInfomation!.title);
        Assert.Equal((2, true), (Screen.level, Screen.sortLevelMode));
        Assert.True(Screen.ButtonSortLevel!.ActiveSelf);
        // The list was left in level order at Hard, so an equal order shows that both the sort
        // mode and the difficulty were applied on reopening.
        Assert.Equal(order, Screen.musicList.Select(e => e.title));
        var entry = Screen.selectedMusicInfomation;
        Assert.True(entry.GetComponent<RingScrollSystem>()!.selected);
        Assert.True(entry.highScore[2] > 0);                    // the play's best score, now in the list
        Assert.Equal(entry.highScore[2], HighScoreSystem.data!.Best(entry.number, 2));
    }

    [Fact]
    public void PreviewPlaysThePickedSongFromItsStartTime()
    {
        rig.Host.LoadScene(MusicSelectScene.Name);
        rig.WaitUncovered();
        rig.Press(Key.Down);
        rig.Press(Key.Down);
        var pick = Screen.selectedMusicInfomation!;
        var preview = Screen.audioSource!;
        // The song is decoded in the background, so the number of frames until it plays is not
        // fixed; the test waits for the state instead of counting.
        rig.RunUntil(() => !Screen.PreviewLoading && preview.isPlaying);
        Assert.Equal(pick.title, preview.clip!.Name);
        Assert.InRange(preview.time, pick.startTime, pick.startTime + 1f);
        // The volume rises by 0.2 per second, so up to 0.2 fits a preview in its first second,
        // like the time range above.
        Assert.InRange(preview.volume, 0f, 0.2f);
    }

    [Fact]
    public void OptionsWindowOpensFromTheScreenAndEscapeClosesItWithoutLeaving()
    {
        rig.Host.LoadScene(MusicSelectScene.Name);
        rig.WaitUncovered();
        rig.Tap("ButtonOption");
        var window = rig.FindObject(OptionWindowView.WindowName)!;
        Assert.True(window.ActiveInHierarchy);
        // Down is pressed with the window open to show that it does not reach the list: the pick
        // is still the preselected song afterwards.
        rig.Press(Key.Down);
        rig.Press(Key.Escape);
        Assert.False(window.ActiveInHierarchy);
        Assert.Null(Screen.ope);
        Assert.Equal("Neon Causeway", Screen.selectedMusicInfomation!.title);
        // With the window closed, the same key now belongs to the screen and starts the load of
        // the menu.
        rig.Press(Key.Escape);
        Assert.Equal(MusicSelectSystem.MenuScene, Screen.ope!.SceneName);
    }
}

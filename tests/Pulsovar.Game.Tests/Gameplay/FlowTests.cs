/*
 * Runs whole plays and checks how they begin, pause and leave the scene. Most tests start a
 * harness on the same two taps, advance it by frames or to a time, then look at Play.ope, which
 * holds the pending scene change and is null while there is none. Results travel to the next
 * screen through the static GameSetting, which outlives a single play, so tests that expect no
 * results put known values there first. The audio listener's volume and the main camera are global
 * in the same way.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Start-up, pause, the end of the song and the ways out of the play scene.</summary>
public class FlowTests
{
    /// <summary>
    /// Lane 1 at 1.0 s and lane 5 at 1.5 s, far enough apart to be judged separately.
    /// </summary>
    private const string TwoTaps = "96,192,1000,1,0,0:0:0:0:\n352,192,1500,1,0,0:0:0:0:";

    [Fact]
    public void The_end_of_the_song_hands_the_results_on_once_and_opens_the_result_screen()
    {
        var finished = 0;
        using var play = PlayHarness.Start(TwoTaps, auto: true, musicSeconds: 2.5);
        play.Play.PlayFinished += _ => finished++;
        // 200 frames run on past the end of the 2.5 s song, so a second PlayFinished would be
        // counted too.
        play.Run(200);
        Assert.Equal(1, finished);
        Assert.Equal((2, 0, 0, 0, 0), (GameSetting.perfect, GameSetting.great, GameSetting.good, GameSetting.bad, GameSetting.miss));
        Assert.Equal(1_000_000, GameSetting.score);
        Assert.Equal(2, GameSetting.maxCombo);
        // Looks at the scene that is really active, which proves that the change was completed and
        // not merely requested.
        Assert.Equal(GameController.ResultScene, play.Host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_tutorial_ends_in_the_menu_without_touching_the_results()
    {
        // Marker values that two auto-played taps could not produce; they must still be there when
        // the tutorial ends.
        GameSetting.perfect = 77;
        GameSetting.score = 123;
        using var play = PlayHarness.StartChart(PlayHarness.Chart(TwoTaps, 120), auto: true, scene: GameController.TutorialScene, musicSeconds: 2.5);
        play.Run(200);
        Assert.Equal(GameController.MenuScene, play.Play.ope?.SceneName);
        Assert.Equal(77, GameSetting.perfect);
        Assert.Equal(123, GameSetting.score);
    }

    [Fact]
    public void Pausing_freezes_music_time_notes_and_meters_and_the_song_never_ends_while_paused()
    {
        // Frames of 0.02 s make the 150 paused frames below last 3 s. That is longer than the
        // whole 2 s song, so a clock that kept running would end it.
        using var play = PlayHarness.Start(TwoTaps, musicSeconds: 2.0, frameSeconds: 0.02);
        play.RunUntil(0.5f);
        var window = new GameObject("PauseWindow");
        // The window starts hidden, so PauseMusic itself has to show it.
        window.SetActive(false);
        play.Play.PauseMusic(window);
        // Taken after the pause call, since these are the values that must not move while it
        // lasts.
        var frozen = play.Now;
        var container = play.Play.notesParent[0].Transform.Position;
        var meter = play.Play.timeMater!.fillAmount;
        play.Run(150);
        Assert.True(window.ActiveSelf);
        Assert.Equal(frozen, play.Now);
        Assert.Equal(container, play.Play.notesParent[0].Transform.Position);
        Assert.Equal(meter, play.Play.timeMater.fillAmount);
        Assert.Empty(play.Play.beatMapQue);
        Assert.Null(play.Play.ope);
        Assert.Equal(0f, Pulsovar.Engine.Audio.AudioListener.volume);

        play.Play.ReturnGame(window);
        Assert.False(window.ActiveSelf);
        // The volume is global, so a resume that left it at 0 would silence whatever plays next.
        Assert.Equal(1f, Pulsovar.Engine.Audio.AudioListener.volume);
        play.Run(1);
        // One frame adds 0.02 s. The narrow range fails if the music time catches up on the 3 s
        // spent paused.
        Assert.InRange(play.Now, frozen + 0.01f, frozen + 0.03f);
    }

    [Fact]
    public void Start_up_counts_the_notes_and_logs_three_lines()
    {
        // A hundred taps go round lanes 0 to 7, from 1.0 s to 10.9 s. The holds and mashes follow
        // from 20 s and 40 s, so the three groups do not overlap.
        var taps = string.Join("\n", Enumerable.Range(0, 100).Select(i => $"{32 + (i % 8) * 64},192,{1000 + i * 100},1,0,0:0:0:0:"));
        var holds = string.Join("\n", Enumerable.Range(0, 10).Select(i => $"224,192,{20000 + i * 1000},128,0,{20500 + i * 1000}:0:0:0:0:"));
        // A mash differs from a hold only in its hit sound field, 1 instead of 0.
        var mashes = string.Join("\n", Enumerable.Range(0, 5).Select(i => $"288,192,{40000 + i * 1000},128,1,{40500 + i * 1000}:0:0:0:0:"));
        using var play = PlayHarness.Start(taps + "\n" + holds + "\n" + mashes, musicSeconds: 60);
        // A tap counts once, a hold or a mash twice, for head and end: 100 + 15 * 2 = 130.
        Assert.Equal(130, play.Play.maxCombo);
        Assert.Equal(["normal:100", "long:15", "max:130"], play.Log.Where(l => l.StartsWith("normal:") || l.StartsWith("long:") || l.StartsWith("max:")));
        // The note objects are named by their index, 0 to 114, in chart order.
        Assert.Equal(Enumerable.Range(0, 115).Select(i => i.ToString()), play.Play.notes.Select(n => n.obj!.Name));
    }

    [Fact]
    public void A_missing_chart_leads_back_to_song_select_with_nothing_to_play()
    {
        using var play = PlayHarness.StartChart(null);
        Assert.Equal(GameController.SongSelectScene, play.Play.ope?.SceneName);
        Assert.Empty(play.Play.notes);
        Assert.Equal(0, play.Play.maxCombo);
        Assert.Contains("max:0", play.Log);
    }

    [Fact]
    public void An_unreadable_chart_is_logged_and_treated_like_a_missing_one()
    {
        // The only timing point has no readable beat length, so the chart has no tempo and is
        // refused although its note is fine.
        using var play = PlayHarness.StartChart("[TimingPoints]\n0,abc,4,2,0,60,1,0\n[HitObjects]\n32,192,1000,1,0,0:0:0:0:\n");
        Assert.Equal(GameController.SongSelectScene, play.Play.ope?.SceneName);
        Assert.Contains(play.Log, l => l.StartsWith("chart unreadable: "));
        Assert.Empty(play.Play.notes);
        // Frames still run before the scene changes; with no notes and a maxCombo of 0 they must
        // pass without an error and leave the score at 0.
        play.Run(3);
        Assert.Equal(0, play.Play.score);
    }

    [Fact]
    public void With_effects_off_the_effect_layer_is_not_drawn()
    {
        using var on = PlayHarness.Start(TwoTaps);
        Assert.Contains(GameController.EffectLayer, Camera.main!.cullingMask);
        // The first play has to go before the second starts, because Camera.main is shared. The
        // using declaration disposes it once more at the end of the test, so Dispose must bear a
        // second call.
        on.Dispose();
        using var off = PlayHarness.Start(TwoTaps, settings: new SaveData { effectOn = false });
        Assert.DoesNotContain(GameController.EffectLayer, Camera.main!.cullingMask);
        Assert.True(Camera.main!.Draws("Default"));
    }

    [Fact]
    public void The_progress_meter_follows_the_music_and_the_score_meter_the_score()
    {
        using var play = PlayHarness.Start(TwoTaps, auto: true, musicSeconds: 4);
        play.At(2f);
        // 2 s of a 4 s song is half the meter. Both taps are behind by then and auto play hit them
        // perfectly, so the score meter is full.
        Assert.Equal(0.5f, play.Play.timeMater!.fillAmount, 4);
        Assert.Equal(1f, play.Play.scoreMater!.fillAmount, 4);
    }

    [Fact]
    public void Escape_pauses_and_resumes()
    {
        using var play = PlayHarness.Start(TwoTaps);
        var window = play.Host.Runtime.Scenes.Active.RootObjects.First(r => r.Name == "Canvas").FindChild("PauseWindow")!;
        play.Host.PressKey(Key.Escape);
        play.Run(1);
        Assert.True(window.ActiveSelf);
        // A pitch of 0 holds the music in place, and 1 is normal speed again.
        Assert.Equal(0f, play.Play.audioSource!.pitch);
        // The key has to come up for a frame, or the second press would not count as a new one.
        play.Host.ReleaseKey(Key.Escape);
        play.Run(1);
        play.Host.PressKey(Key.Escape);
        play.Run(1);
        Assert.False(window.ActiveSelf);
        Assert.Equal(1f, play.Play.audioSource.pitch);
    }

    /// <summary>
    /// Focus starts on the button that resumes, so Enter alone changes no scene. Two steps down
    /// reach song select, and Up from the first button goes round to the one for the menu. Tab
    /// followed by Shift+Tab ends where it began.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], null)]
    [InlineData(new[] { Key.Down, Key.Down }, GameController.SongSelectScene)]
    [InlineData(new[] { Key.Up }, GameController.MenuScene)]
    [InlineData(new[] { Key.Tab, Key.LeftShift, Key.Tab }, null)]
    public void The_pause_windows_buttons_answer_the_arrows_and_Enter(Key[] moves, string? target)
    {
        using var play = PlayHarness.Start(TwoTaps);
        var window = play.Host.Runtime.Scenes.Active.RootObjects.First(r => r.Name == "Canvas").FindChild("PauseWindow")!;
        Tap(play, Key.Escape);
        Assert.True(window.ActiveSelf);
        foreach (var key in moves)
        {
            // Shift is held over the Tab that follows it.
            if (key == Key.LeftShift) play.Host.PressKey(key);
            else Tap(play, key);
        }
        // Shift must be up before Enter. In the rows that never pressed it, the release has no
        // effect.
        play.Host.ReleaseKey(Key.LeftShift);
        Tap(play, Key.Enter);
        Assert.Equal(target, play.Play.ope?.SceneName);
        // Enter on the first button resumes.
        Assert.Equal(target != null, window.ActiveSelf);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so tapping the same key twice
    /// reads as two presses.
    /// </summary>
    private static void Tap(PlayHarness play, Key key)
    {
        play.Host.PressKey(key);
        play.Run(1);
        play.Host.ReleaseKey(key);
        play.Run(1);
    }

    [Theory]
    [InlineData("PauseButton")]
    [InlineData("PauseWindow/Resume")]
    [InlineData("PauseWindow/Menu")]
    public void Play_button_labels_sit_in_the_middle_of_their_buttons(string path)
    {
        using var play = PlayHarness.Start(TwoTaps);
        var button = play.Host.Runtime.Scenes.Active.RootObjects.First(r => r.Name == "Canvas").FindPath(path)!;
        var label = button.FindChild("Label")!;
        var centre = Pulsovar.Engine.UI.RectTransform.Of(button).rect.center;
        // The rectangle's centre and the label's local position are both measured from the
        // button's own origin, so they compare directly wherever the button stands.
        Assert.Equal(centre, new System.Numerics.Vector2(label.Transform.LocalPosition.X, label.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_song_without_its_music_goes_back_to_song_select_and_hands_no_results_on()
    {
        // A marker score that has to survive, since a song of no length must not be taken for one
        // that was finished.
        GameSetting.score = 4321;
        using var play = PlayHarness.Start(TwoTaps, auto: true, musicSeconds: 0);
        play.Run(5);
        Assert.Equal(GameController.SongSelectScene, play.Play.ope?.SceneName);
        Assert.Contains("music missing: Music/Test Song", play.Log);
        Assert.Equal(4321, GameSetting.score);
    }
}

/*
 * Leaves a paused play by each of its exits, and starts a song through the countdown instead of
 * the ready video. The exits share one pattern: the controller stores a scene change in ope, holds
 * back its activation and plays the covering video. The tests call the controller's methods
 * directly, as a button would.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The ways out of a paused play, and the countdown path of the intro.</summary>
public class WayOutTests
{
    private const string OneTap = "96,192,1000,1,0,0:0:0:0:";

    [Theory]
    [InlineData("SceneEnd", GameController.ResultScene, 0f, true)]
    [InlineData("GoMenu", GameController.MenuScene, 1f, false)]
    [InlineData("ReturnSelectMusic", GameController.SongSelectScene, 1f, false)]
    [InlineData("ReloadScene", GameScene.Name, 1f, false)]
    public void Every_way_out_covers_the_screen_first_and_only_the_buttons_bring_the_sound_back(
        string way, string target, float listenerAfter, bool jingle)
    {
        using var play = PlayHarness.WithVideos(OneTap, new SaveData());
        var controller = play.Play;
        // The jingle needs a clip for isPlaying to tell whether the exit started it; a silent
        // second is enough.
        controller.JingleEnd!.clip = AudioClip.Silent(1, "jingle");
        var window = new GameObject("PauseWindow");
        window.SetActive(false);
        controller.PauseMusic(window);

        switch (way)
        {
            case "SceneEnd": controller.SceneEnd(); break;
            case "GoMenu": controller.GoMenu(); break;
            case "ReturnSelectMusic": controller.ReturnSelectMusic(); break;
            case "ReloadScene": controller.ReloadScene(); break;
        }

        // No frame has run since the call, so the pending scene, the cover and the sound must all
        // be set by the time the method returns.
        Assert.Equal(target, controller.ope?.SceneName);
        Assert.False(controller.ope!.allowSceneActivation);
        var cover = controller.videoInShort!;
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.True(cover.isPlaying);
        Assert.Equal(2, cover.frame);
        // The pause leaves the listener silent, and SceneEnd keeps it at 0 while the three buttons
        // restore it to 1. The volume is static, so the test puts it back to 1 at its end to keep
        // later tests unaffected.
        Assert.Equal(listenerAfter, AudioListener.volume);
        Assert.Equal(jingle, controller.JingleEnd.isPlaying);

        // a second button while the first change is pending changes nothing
        controller.GoMenu();
        Assert.Equal(target, controller.ope?.SceneName);
        AudioListener.volume = 1f;
    }

    [Fact]
    public void The_countdown_path_starts_the_song_when_its_animation_ends()
    {
        using var play = PlayHarness.WithVideos(OneTap, new SaveData());
        var controller = play.Play;
        // the countdown stands in for the voice video: the intro's own videos are taken away
        controller.videoOutLong!.GameObject.SetActive(false);
        Assert.False(controller.countDownAnime!.ActiveSelf);

        controller.CountDownStart(null);
        Assert.True(controller.countDownAnime.ActiveSelf);
        // At 60 frames a second this stops ten frames before the countdown should end. The wait
        // below allows 30 more, so the song may start neither well before nor long after the
        // animation's end.
        play.Run(GameScene.CountDownSeconds * 60 - 10);
        Assert.False(controller.musicIsStart);

        Assert.True(play.Driver.Until(() => controller.musicIsStart, 30));
        Assert.True(controller.audioSource!.isPlaying);
    }
}

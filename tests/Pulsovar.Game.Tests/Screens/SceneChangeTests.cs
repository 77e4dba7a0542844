/*
 * Checks that a scene change started from the menu needs both the end of the entry video and a
 * loaded scene, and that later presses cannot start another. Some tests run the game's own scenes;
 * others register a small scene under a name of their own, holding just the component under test,
 * and capture it in a local when LoadScene runs the builder. Tests that use the menu's buttons or
 * keys call WaitUncovered first, because the exit video covers the screen until then. Time is
 * advanced by running frames on the rig's host.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The video-gated scene change, the cover image, the menu's ways out and keys, the shop, the tutorial timeline.</summary>
public sealed class SceneChangeTests : IDisposable
{
    private readonly ScreenRig rig = new();
    /// <summary>
    /// Completing this lets the held shop scene finish loading. xUnit builds a new instance for
    /// each test, so it starts out pending every time.
    /// </summary>
    private readonly TaskCompletionSource shopLoaded = new();

    public SceneChangeTests()
    {
        GameSetting.data = new SaveData { point = 4321 };
    }

    public void Dispose() => rig.Dispose();

    private MenuSystem OpenMenu()
    {
        rig.Host.LoadScene(MenuScene.Name);
        rig.Host.RunFrame();
        return rig.Find<MenuSystem>();
    }

    /// <summary>
    /// Puts a stub under the shop's name whose load stays unfinished until shopLoaded completes.
    /// Call it before the shop button is tapped, as the load starts with that press.
    /// </summary>
    private void HoldTheShop() => rig.Scenes.Register(MenuSystem.ShopScene, ctx =>
    {
        new GameObject("Shelf");
        ctx.AddBackgroundWork(shopLoaded.Task);
    });

    [Fact]
    public void A_scene_loaded_before_the_entry_video_ends_waits_for_its_loop_point()
    {
        rig.Scenes.Register(MenuSystem.ShopScene, _ => new GameObject("Shelf"));
        var menu = OpenMenu();
        rig.WaitUncovered();
        rig.Tap("ShopButton");
        var video = menu.videoInShort!;
        Assert.True(video.isPlaying);
        // The value -1 stands for no loop point seen, so a video that never reports its end fails
        // the last check.
        var loopAt = -1L;
        video.loopPointReached += _ => loopAt = Time.frameCount;
        // At this progress the scene is ready but not allowed in, so the menu must still be the
        // active scene.
        rig.RunUntil(() => menu.ope!.progress >= 0.9f);
        Assert.Equal(MenuScene.Name, rig.Scenes.ActiveSceneName);
        Assert.False(menu.ope!.allowSceneActivation);
        rig.RunUntilScene(MenuSystem.ShopScene);
        // RunUntilScene stops at the first frame that shows the shop, so equal numbers mean the
        // change came in the very frame of the loop point.
        Assert.Equal(loopAt, Time.frameCount);
    }

    [Fact]
    public void A_scene_still_loading_when_the_entry_video_ends_comes_in_as_soon_as_it_has_loaded()
    {
        HoldTheShop();
        var menu = OpenMenu();
        rig.WaitUncovered();
        rig.Tap("ShopButton");
        // Activation is allowed once the video has ended, but the stub is still loading. The menu
        // and the video's object then have to stay, or the player would see a gap.
        rig.RunUntil(() => menu.ope!.allowSceneActivation);
        rig.Host.RunFrames(10);
        Assert.Equal(MenuScene.Name, rig.Scenes.ActiveSceneName);
        Assert.True(menu.videoInShort!.GameObject.ActiveSelf);
        shopLoaded.SetResult();
        // One frame is enough, as nothing but the load was still being waited for.
        rig.Host.RunFrame();
        Assert.Equal(MenuSystem.ShopScene, rig.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The cover goes only when the video is playing and has also reached frame 6. The steps
    /// withhold one condition at a time: frame 10 while stopped, about frame 4 while playing, and
    /// frame 12 while paused.
    /// </summary>
    [Fact]
    public void The_cover_image_stays_until_the_exit_video_plays_at_frame_6_whatever_its_frame()
    {
        TransitonController? cover = null;
        rig.Scenes.Register("Covered", _ =>
        {
            var video = ScreenKit.Video("videoOut", GameVideos.OutShort, playOnAwake: false, active: true);
            var canvas = Pulsovar.Game.Widgets.NeonUi.Screen("Canvas");
            cover = ScreenKit.CoverImage(canvas, video);
        });
        rig.Host.LoadScene("Covered");
        var exit = cover!.videoOut!;
        exit.frame = 10;
        rig.Host.RunFrames(5);
        Assert.True(cover.backImage!.ActiveSelf);
        // Playing on from frame 10 would drop the cover at once, so the video is first set back
        // below the limit.
        exit.frame = 2;
        exit.Play();
        rig.RunUntil(() => exit.frame >= 4);
        exit.Pause();
        exit.frame = 12;
        rig.Host.RunFrames(3);
        Assert.True(cover.backImage.ActiveSelf);
        exit.Play();
        rig.Host.RunFrames(2);
        Assert.False(cover.backImage.ActiveSelf);
    }

    [Fact]
    public void The_menu_takes_one_way_out_however_often_its_buttons_are_pressed()
    {
        // The held load keeps the menu active while the other buttons and Enter are tried.
        HoldTheShop();
        var menu = OpenMenu();
        rig.WaitUncovered();
        rig.Tap("ShopButton");
        var ope = menu.ope;
        rig.Tap("TutorialButton");
        rig.Tap("MusicSelectButton");
        rig.Press(Key.Enter);
        Assert.Same(ope, menu.ope);
        shopLoaded.SetResult();
        rig.RunUntilScene(MenuSystem.ShopScene);
    }

    [Fact]
    public void Enter_opens_song_select_from_the_menu()
    {
        OpenMenu();
        rig.WaitUncovered();
        rig.Press(Key.Enter);
        rig.RunUntilScene(GameController.SongSelectScene);
    }

    [Fact]
    public void Escape_on_the_menu_asks_before_quitting()
    {
        var quits = 0;
        var before = Application.QuitHandler;
        // The handler is static. Counting calls in its place keeps the test run from being ended,
        // and the finally block puts the earlier one back even when a check fails.
        Application.QuitHandler = () => quits++;
        try
        {
            OpenMenu();
            rig.WaitUncovered();
            var window = rig.FindObject("QuitWindow")!;
            rig.Press(Key.Escape);
            Assert.True(window.ActiveSelf);
            rig.Press(Key.Escape);
            Assert.False(window.ActiveSelf);
            Assert.Equal(0, quits);

            rig.Tap("QuitButton");
            Assert.True(window.ActiveSelf);
            // Right moves the focus to the choice that quits and Enter presses it.
            rig.Press(Key.Right);
            rig.Press(Key.Enter);
            Assert.Equal(1, quits);
            // Enter also opens song select on the menu, so this checks that the key did not get
            // through the window.
            Assert.Null(rig.Find<MenuSystem>().ope);
        }
        finally
        {
            Application.QuitHandler = before;
        }
    }

    [Fact]
    public void The_voice_button_switches_the_pack_and_the_mascots()
    {
        OpenMenu();
        rig.WaitUncovered();
        var voice = rig.Find<ChangeVoiceSystem>();
        // The animators' state number follows the voice pack, 0 at first and 1 after one tap.
        Assert.Equal(0, voice.animatorZelk!.GetInteger(ChangeVoiceSystem.StateParameter));
        rig.Tap("VoiceButton");
        Assert.Equal(1, GameSetting.data!.voicePack);
        Assert.Equal(1, voice.animatorTrumo!.GetInteger(ChangeVoiceSystem.StateParameter));
    }

    [Fact]
    public void The_shop_shows_the_points_and_goes_back_to_the_menu_by_escape()
    {
        rig.Host.LoadScene(ShopScene.Name);
        rig.Host.RunFrame();
        Assert.Equal("4321", rig.Find<ShopSystem>().pointObj!.text);
        rig.WaitUncovered();
        rig.Press(Key.Escape);
        rig.RunUntilScene(MenuScene.Name);
    }

    [Fact]
    public void The_tutorial_timeline_follows_the_music_and_stands_still_with_it()
    {
        TutorialSystem? tutorial = null;
        rig.Scenes.Register("Lesson", _ =>
        {
            var obj = new GameObject("Tutorial");
            tutorial = obj.AddComponent<TutorialSystem>();
            tutorial.audioSource = obj.AddComponent<AudioSource>();
            tutorial.audioSource.clip = AudioClip.Silent(30, "lesson");
            tutorial.director = obj.AddComponent<TimelinePlayer>();
            // In manual mode the timeline does not advance by itself, so its time can only come
            // from TutorialSystem following the music.
            tutorial.director.timeUpdateMode = TimelinePlayer.UpdateMode.Manual;
            tutorial.tutorial1 = new GameObject("Panel1", obj);
            tutorial.tutorial2 = new GameObject("Panel2", obj);
            // The first panel starts hidden, so seeing it active after one frame shows that
            // TutorialSystem turned it on.
            tutorial.tutorial1.SetActive(false);
            tutorial.tutorial2.SetActive(false);
            tutorial.director.AddActivation(tutorial.tutorial2, 1, 2);
        });
        rig.Host.LoadScene("Lesson");
        rig.Host.RunFrame();
        Assert.True(tutorial!.tutorial1!.ActiveSelf);
        var music = tutorial.audioSource!;
        music.Play();
        tutorial.director!.Play();
        // At 60 frames a second this is 1.25 seconds, past the second panel's start at 1.
        rig.Host.RunFrames(75);
        Assert.Equal(music.time, tutorial.director.time, 5);
        Assert.True(tutorial.tutorial2!.ActiveSelf);

        // A pitch of 0 holds the music's position without stopping it. One frame runs before the
        // time is noted, so that the timeline has caught up with the music.
        music.pitch = 0;
        rig.Host.RunFrame();
        var held = tutorial.director.time;
        rig.Host.RunFrames(60);
        Assert.Equal(held, tutorial.director.time);
        Assert.True(tutorial.tutorial2.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_scene_has_five_panels_on_the_music_timeline()
    {
        var spans = TutorialScene.ReadTimeline(Resources.LoadText(TutorialScene.TimelineResource));
        Assert.Equal([1, 2, 3, 4, 5], spans.Select(s => s.panel));
        Assert.All(spans, s => Assert.True(s.hide > s.show));
        // Text that cannot be read gives an empty list and a log line instead of an exception.
        Assert.Empty(TutorialScene.ReadTimeline("{not a list"));
        Assert.Contains(rig.LogLines, l => l.StartsWith("tutorial timeline unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delayed_hide_hides_its_object_after_its_seconds()
    {
        GameObject? obj = null;
        rig.Scenes.Register("Delay", _ =>
        {
            obj = new GameObject("Hint");
            // At 60 frames a second 0.5 seconds is 30 frames, so the checks after 25 and 35 frames
            // lie on either side of it.
            obj.AddComponent<EnableSecondSystem>().sec = 0.5f;
        });
        rig.Host.LoadScene("Delay");
        rig.Host.RunFrames(25);
        Assert.True(obj!.ActiveSelf);
        rig.Host.RunFrames(10);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void The_menu_opens_the_tutorial_with_its_first_panel_and_the_tutorial_chart()
    {
        OpenMenu();
        rig.WaitUncovered();
        rig.Tap("TutorialButton");
        rig.RunUntilScene(TutorialScene.Name);
        rig.Host.RunFrame();
        var tutorial = rig.Find<TutorialSystem>();
        Assert.True(tutorial.tutorial1!.ActiveSelf);
        Assert.All(new[] { tutorial.tutorial2, tutorial.tutorial3, tutorial.tutorial4, tutorial.tutorial5 }, p => Assert.False(p!.ActiveSelf));
        // The tutorial has to follow the audio source that GameController uses, or its panels
        // would drift from the chart's music.
        Assert.Same(rig.Find<GameController>().GameObject.GetComponent<AudioSource>(), tutorial.audioSource);
    }
}

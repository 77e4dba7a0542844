/*
 * Drives the real title scene through ScreenRig with simulated touches, keys and typing. Each test
 * opens the title, and most wait until the prompt object is active before giving input. From there
 * the stored settings decide the path: a registered player starts loading the menu, while a
 * missing user id brings up the name window first. Results are read from the scene's TitleSystem,
 * the log lines, the requests the fake backend received and savedata.json in the rig's folder.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Tests.Online;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The title: prompt after the logo, name entry on first use, registration, and the way to the menu.</summary>
public sealed class TitleTests : IDisposable
{
    private readonly ScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Settings a test needs on disk must be written before this call, as the title takes its path
    /// from them. The component is looked up after one frame of the new scene.
    /// </summary>
    private TitleSystem OpenTitle()
    {
        rig.Host.LoadScene(TitleScene.Name);
        rig.Host.RunFrame();
        return rig.Find<TitleSystem>();
    }

    private void WaitForPrompt(TitleSystem title) => rig.RunUntil(() => title.titleInfo!.ActiveSelf);

    [Fact]
    public void The_prompt_shows_after_logo_frame_40_and_touches_before_it_do_nothing()
    {
        var title = OpenTitle();
        // The finger goes down before the prompt and is not lifted, so the checks below cover a
        // touch that is already present when the logo reaches the frame limit.
        rig.Host.Touches.Down(0, 300, 300);
        // Stops on the first frame that reaches the limit, where the prompt must still be hidden;
        // the 60 frames after it leave time for it to appear.
        rig.RunUntil(() => title.LogoMotion!.frame >= TitleSystem.PromptAfterFrame);
        Assert.False(title.titleInfo!.ActiveSelf);
        Assert.False(title.flag);
        Assert.False(title.namigWindow!.ActiveSelf);
        rig.Host.RunFrames(60);
        Assert.True(title.titleInfo.ActiveSelf, $"frame {title.LogoMotion.frame} playing {title.LogoMotion.isPlaying} active {title.LogoMotion.GameObject.ActiveSelf} enabled {title.Enabled} {title.GameObject.ActiveInHierarchy}");
    }

    [Fact]
    public void A_finger_held_through_the_prompt_moves_on_exactly_once()
    {
        // With a registered player the touch leads on to the menu. Without this the name window
        // would open instead and the id would not be logged as expected.
        rig.WriteRegisteredSettings();
        var title = OpenTitle();
        rig.Host.Touches.Down(0, 300, 300);
        WaitForPrompt(title);
        rig.Host.RunFrames(20);
        // A key press on top of the held finger is a second chance to move on, and lifting the
        // finger is a third. A single id in the log shows that just one counted.
        rig.Host.PressKey(Key.Space);
        rig.Host.RunFrames(2);
        rig.Host.Touches.Up(0);
        rig.Host.RunFrame();
        Assert.True(title.flag);
        // Each move on logs the player's id once.
        Assert.Single(rig.LogLines, l => l == OnlineRig.Me);
    }

    [Fact]
    public void A_first_start_asks_for_a_name_registers_it_and_opens_the_menu_without_another_touch()
    {
        var title = OpenTitle();
        WaitForPrompt(title);
        rig.Press(Key.Space);
        Assert.True(title.namigWindow!.ActiveSelf);
        Assert.True(title.inputField!.isFocused);

        // Empties the field so that the typed text is the whole name. The name holds Japanese
        // letters and markup characters, which must reach both the settings and the file
        // unchanged.
        title.inputField.SetTextWithoutNotify("");
        rig.Host.Type("ネオン<b>Ada</b>");
        rig.Host.RunFrame();
        rig.Press(Key.Enter);
        rig.Online.WaitForLine("新規登録に成功");
        Assert.Contains("登録失敗", rig.LogLines);
        rig.RunUntilScene(MenuScene.Name);

        var settings = GameSetting.data!;
        Assert.False(settings.firstUse);
        Assert.Equal("ネオン<b>Ada</b>", settings.playerName);
        Assert.NotEqual("", settings.userId);
        var file = File.ReadAllText(Path.Combine(rig.Folder, "savedata.json"));
        Assert.Contains("\"firstUse\":false", file);
        Assert.Contains("ネオン<b>Ada</b>", file);
        Assert.Single(rig.Online.Fake.Requests, r => r.Path == "users");
    }

    [Fact]
    public void A_registered_player_goes_straight_to_the_menu_behind_the_long_video()
    {
        // The touch lasts one frame, and the load and the long video must both have begun by then.
        // No request to "users" may follow, since the player has an id already.
        rig.WriteRegisteredSettings();
        var title = OpenTitle();
        WaitForPrompt(title);
        rig.Host.Touches.Down(0, 300, 300);
        rig.Host.RunFrame();
        rig.Host.Touches.Up(0);
        Assert.False(title.namigWindow!.ActiveSelf);
        Assert.NotNull(title.ope);
        Assert.True(title.videoInLong!.isPlaying);
        Assert.Contains(OnlineRig.Me, rig.LogLines);
        rig.RunUntilScene(MenuScene.Name);
        Assert.Empty(rig.Online.Fake.Requests.Where(r => r.Path == "users"));
    }

    [Fact]
    public void A_stored_record_without_a_user_id_opens_the_name_window()
    {
        // firstUse is false here, so only the empty userId can be what opens the window.
        File.WriteAllText(Path.Combine(rig.Folder, "savedata.json"), """{"userId":"","playerName":"Ada","firstUse":false}""");
        var title = OpenTitle();
        WaitForPrompt(title);
        rig.Press(Key.Enter);
        Assert.True(title.namigWindow!.ActiveSelf);
        Assert.Null(title.ope);
    }

    [Fact]
    public void With_the_ranking_unreachable_the_name_window_says_so_and_plays_on_without_it()
    {
        // Only the registration path is answered with 503; for other paths the override returns
        // null.
        rig.Online.Fake.Override = r => r.Path == "users" ? (503, FakeBackend.Error("down")) : null;
        var title = OpenTitle();
        WaitForPrompt(title);
        rig.Press(Key.Space);
        Assert.False(title.offlineNotice!.ActiveSelf);
        rig.Tap("Decide");
        rig.Online.WaitForLine("新規登録に失敗: down");
        rig.Host.RunFrame();
        Assert.True(title.offlineNotice.ActiveSelf);
        Assert.True(title.namigWindow!.ActiveSelf);

        // Playing on offline must not count as registered: firstUse stays true and the id stays
        // empty, in memory and on disk.
        rig.Tap("PlayOffline");
        rig.RunUntilScene(MenuScene.Name);
        Assert.True(GameSetting.data!.firstUse);
        Assert.Equal("", GameSetting.data.userId);
        Assert.Contains("\"firstUse\":true", File.ReadAllText(Path.Combine(rig.Folder, "savedata.json")));
    }

    [Fact]
    public void An_empty_name_is_accepted_and_registered()
    {
        var title = OpenTitle();
        WaitForPrompt(title);
        rig.Press(Key.Space);
        // The field is set to empty before the decision, so no default name can slip in.
        title.inputField!.SetTextWithoutNotify("");
        rig.Tap("Decide");
        rig.RunUntilScene(MenuScene.Name);
        Assert.Equal("", GameSetting.data!.playerName);
        Assert.Contains("\"playerName\":\"\"", File.ReadAllText(Path.Combine(rig.Folder, "savedata.json")));
    }
}

/*
 * Checks that the on-screen instructions match the way holds really end on the keyboard.
 * Preferences are saved to the folder from the SettingsFolder base class before a scene loads, and
 * the texts are then read from the running scene's objects. One test goes through the tutorial
 * scene on a bare host, the other uses the play harness to follow the hint over time.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Tests.Data;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The play's keyboard line and the tutorial's hold panel say which hold rule the keys follow, as the preferences set it.</summary>
public sealed class HoldRuleHintTests : SettingsFolder
{
    /// <summary>
    /// Yields the object itself and then everything below it, whether active or not, so hidden
    /// panels are found too.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject o) => new[] { o }.Concat(o.Children.SelectMany(Walk));

    private GameObject? Find(HeadlessHost host, string name) =>
        host.Runtime.Scenes.Active.RootObjects.SelectMany(Walk).FirstOrDefault(o => o.Name == name);

    [Theory]
    [InlineData(true, "let the key go at the end")]
    [InlineData(false, "press the key again at the end")]
    public void The_tutorial_hold_panel_and_the_play_hint_follow_the_preference(bool release, string words)
    {
        var prefs = new Preferences { keyboardHoldRelease = release };
        // Rebinding lane 0 shows that the hint lists the player's own keys and not a fixed text.
        Assert.True(KeyBindings.TryBind(prefs, 0, Key.Q));
        PreferencesFile.Save(folder, prefs);
        GameSetting.data = new SaveData { firstUse = false };

        var host = new HeadlessHost(750, 1334) { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(TutorialScene.Name);
        host.RunFrames(2);
        var panelLine = Find(host, "HoldRule")!.GetComponentInChildren<Text>(true)!.text;
        Assert.Contains(words, panelLine);
        Assert.Equal("tutorial" + TutorialScene.HoldPanel, Find(host, "HoldRule")!.Parent!.Name);

        var hint = Find(host, "KeyboardHint")!;
        Assert.True(hint.ActiveInHierarchy);
        var text = hint.GetComponentInChildren<Text>(true)!.text;
        Assert.Contains(words, text);
        // Keys are listed in lane order: Q now stands first, and the other seven lanes keep their
        // defaults.
        Assert.StartsWith("keys Q S D F J K L ;", text);
    }

    [Fact]
    public void The_hint_leaves_once_the_song_has_run_and_never_shows_in_auto_play()
    {
        // The only note comes at 9 s, which leaves the play running without input while the hint's
        // time passes.
        using var play = PlayHarness.Start("160,192,9000,1,0,0:0:0:0:", musicSeconds: 10);
        var hint = play.Host.Runtime.Scenes.Active.RootObjects.SelectMany(Walk).First(o => o.Name == "KeyboardHint");
        play.At(1f);
        Assert.True(hint.ActiveSelf);
        play.At(KeyboardHint.ShownFor + 0.5f);
        Assert.False(hint.ActiveSelf);

        using var auto = PlayHarness.Start("160,192,9000,1,0,0:0:0:0:", auto: true, musicSeconds: 10);
        // Taken at 1 s, when the hint of a normal play is still showing, so its absence here is
        // due to auto play.
        auto.At(1f);
        Assert.False(auto.Host.Runtime.Scenes.Active.RootObjects.SelectMany(Walk).First(o => o.Name == "KeyboardHint").ActiveSelf);
    }
}

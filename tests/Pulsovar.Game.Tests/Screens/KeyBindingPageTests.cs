/*
 * Works the keys page of the options window from the menu on, and checks the captions on screen
 * against the preferences file. A tap on a slot's button starts a binding, and the next key press
 * either sets the key, is refused with a message, or cancels. An accepted key is written at once,
 * so tests read the file directly without closing the page. Slots 0 to 7 are the lanes, and slot 9
 * is quick retry.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The options window's keys page, used by mouse and keys from the menu: binding, refusing, cancelling, resetting, keeping.</summary>
public sealed class KeyBindingPageTests : IDisposable
{
    private readonly ScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    private string PreferencesPath => Path.Combine(rig.Folder, Preferences.FileName);

    private KeyBindingSystem OpenPage()
    {
        rig.Host.LoadScene(MenuScene.Name);
        rig.WaitUncovered();
        rig.Tap("OptionButton");
        rig.Tap("ButtonKeys");
        var page = rig.Find<KeyBindingSystem>();
        Assert.True(page.window!.ActiveInHierarchy);
        return page;
    }

    private string Caption(int slot) => rig.FindObject("ButtonBind" + slot)!.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void A_bound_key_is_saved_to_the_preferences_and_shown_again_after_a_restart()
    {
        var page = OpenPage();
        Assert.Equal(["A", "S", "D", "F", "J", "K", "L", ";", "Esc", "`"], Enumerable.Range(0, 10).Select(Caption));

        rig.Tap("ButtonBind2");
        // The caption turns to "?" while the slot waits for a key.
        Assert.Equal("?", Caption(2));
        rig.Press(Key.Q);
        rig.Tap("ButtonBind9");
        rig.Press(Key.R);
        Assert.Equal(("Q", "R"), (Caption(2), Caption(9)));
        Assert.Equal("R is now QUICK RETRY", page.message!.text);

        var saved = PreferencesFile.Load(rig.Folder);
        Assert.Equal(Key.Q, saved.LaneKeys()[2]);
        Assert.Equal(Key.R, saved.RetryKey());
        // Key bindings belong to the preferences file alone. A missing save file passes too,
        // because nothing here has to create one.
        Assert.False(File.Exists(Path.Combine(rig.Folder, "savedata.json")) &&
                     File.ReadAllText(Path.Combine(rig.Folder, "savedata.json")).Contains("laneKeys"));

        rig.Restart();
        OpenPage();
        Assert.Equal(("Q", "R"), (Caption(2), Caption(9)));
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_and_nothing_changes()
    {
        var page = OpenPage();
        rig.Tap("ButtonBind3");
        // A is held by slot 0, which the message counts as lane 1. The refusal also ends the
        // binding, shown by slot -1, and does not even create the preferences file.
        rig.Press(Key.A);
        Assert.Equal("A is LANE 1 already", page.message!.text);
        Assert.Equal("F", Caption(3));
        Assert.Equal(-1, page.bindingSlot);
        Assert.False(File.Exists(PreferencesPath));

        rig.Tap("ButtonBind8");
        rig.Press(Key.Grave);
        Assert.Equal("` is QUICK RETRY already", page.message.text);
        rig.Tap("ButtonBind0");
        // F11 is refused although no slot holds it, because it is reserved for fullscreen.
        rig.Press(Key.F11);
        Assert.Equal("F11 is kept for fullscreen", page.message.text);
        Assert.Equal(KeyBindings.Slots(new Preferences()), KeyBindings.Slots(page.preferences));
    }

    [Fact]
    public void Escape_cancels_a_binding_and_then_closes_the_page_alone_and_reset_restores_the_defaults()
    {
        var page = OpenPage();
        rig.Tap("ButtonBind0");
        // While a slot waits, Escape only cancels the binding and the page stays open; it is not
        // taken as the new key. With no binding open, the same key closes the page, as the end of
        // the test shows.
        rig.Press(Key.Escape);
        Assert.Equal((-1, "A"), (page.bindingSlot, Caption(0)));
        Assert.True(page.window!.ActiveInHierarchy);

        rig.Tap("ButtonBind5");
        rig.Press(Key.P);
        rig.Tap("ButtonHoldReleaseOff");
        rig.Tap("ButtonMeterOff");
        rig.Tap("ButtonHitSoundDown");
        var changed = PreferencesFile.Load(rig.Folder);
        Assert.Equal((Key.P, false, false, 0.9f), (changed.LaneKeys()[5], changed.keyboardHoldRelease, changed.hitErrorMeter, changed.hitSoundVolume));

        rig.Tap("ButtonResetKeys");
        // The reset restores the keys only: the lowered volume of 0.9 is still in the file two
        // lines further on.
        Assert.Equal(KeyBindings.Slots(new Preferences()), KeyBindings.Slots(PreferencesFile.Load(rig.Folder)));

        page.hitSoundSlider!.value = 0.4f;                     // a drag is written when the page closes
        // The slider has moved but the file still holds 0.9. Moving it does not write, unlike the
        // button above, so closing the page has to.
        Assert.Equal(0.9f, PreferencesFile.Load(rig.Folder).hitSoundVolume);
        rig.Press(Key.Escape);
        Assert.Equal(0.4f, PreferencesFile.Load(rig.Folder).hitSoundVolume);
        Assert.False(page.window.ActiveInHierarchy);
        // Only the keys page closes, and the options window beneath it stays open.
        Assert.True(rig.FindObject(OptionWindowView.WindowName)!.ActiveInHierarchy);
    }

    [Fact]
    public void Enter_on_the_focused_key_awaits_the_next_key_rather_than_binding_enter()
    {
        var page = OpenPage();
        var nav = page.window!.GetComponent<Pulsovar.Game.Widgets.KeyboardNavigation>()!;
        nav.Select(1);                                         // lane 1's key, after BACK
        rig.Press(Key.Enter);
        // The Enter press that starts the binding must not also be taken as its answer. Slot 0 is
        // still waiting afterwards, and Z becomes the key.
        Assert.Equal(0, page.bindingSlot);
        rig.Press(Key.Z);
        Assert.Equal("Z", Caption(0));
    }

    /// <summary>
    /// Printable keys show the character itself rather than the enum name, so Alpha7 reads "7".
    /// Shift has no character and gets a short label instead.
    /// </summary>
    [Theory]
    [InlineData(Key.Semicolon, ";")]
    [InlineData(Key.Alpha7, "7")]
    [InlineData(Key.Grave, "`")]
    [InlineData(Key.LeftShift, "L-Shift")]
    [InlineData(Key.Q, "Q")]
    public void Keys_are_named_by_their_character(Key key, string name) => Assert.Equal(name, KeyNames.Of(key));
}

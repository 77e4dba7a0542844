using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

public sealed class PreferencesFileTests : SettingsFolder
{
    private string PrefsFile => Path.Combine(folder, "preferences.json");

    [Fact]
    public void Bindings_and_switches_survive_a_save_and_the_settings_file_is_not_touched()
    {
        var prefs = new Preferences { keyboardHoldRelease = false, hitErrorMeter = false, hitSoundVolume = 0.25f };
        Assert.True(KeyBindings.TryBind(prefs, 3, Key.G));
        Assert.True(KeyBindings.TryBind(prefs, KeyBindings.RetrySlot, Key.Backspace));
        Assert.True(PreferencesFile.Save(folder, prefs));

        var back = PreferencesFile.Load(folder);

        Assert.Equal([Key.A, Key.S, Key.D, Key.G, Key.J, Key.K, Key.L, Key.Semicolon], back.LaneKeys());
        Assert.Equal(Key.Backspace, back.RetryKey());
        Assert.Equal(Key.Escape, back.PauseKey());
        Assert.False(back.keyboardHoldRelease);
        Assert.False(back.hitErrorMeter);
        Assert.Equal(0.25f, back.hitSoundVolume);
        Assert.False(File.Exists(SettingsFile));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(2, "S")]          // lane 1's key
    [InlineData(0, "Escape")]     // the pause key
    [InlineData(KeyBindings.PauseSlot, "Grave")] // the retry key
    [InlineData(11, "G")]         // no such slot
    [InlineData(4, "None")]
    public void A_key_that_is_bound_elsewhere_or_a_bad_slot_is_refused_and_nothing_changes(int slot, string key)
    {
        var prefs = new Preferences();
        var before = KeyBindings.Slots(prefs);

        Assert.False(KeyBindings.TryBind(prefs, slot, Enum.Parse<Key>(key)));

        Assert.Equal(before, KeyBindings.Slots(prefs));
    }

    [Fact]
    public void Rebinding_a_slot_to_its_own_key_is_allowed_and_reset_restores_the_home_row()
    {
        var prefs = new Preferences();
        Assert.True(KeyBindings.TryBind(prefs, 0, Key.A));
        Assert.True(KeyBindings.TryBind(prefs, 7, Key.P));
        KeyBindings.Reset(prefs);
        Assert.Equal([Key.A, Key.S, Key.D, Key.F, Key.J, Key.K, Key.L, Key.Semicolon, Key.Escape, Key.Grave], KeyBindings.Slots(prefs));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_log_line()
    {
        var prefs = PreferencesFile.Load(folder);
        Assert.True(prefs.keyboardHoldRelease);
        Assert.True(prefs.hitErrorMeter);
        Assert.Equal(KeyBindings.Parse(Preferences.DefaultLaneKeys()), prefs.LaneKeys());
        Assert.Empty(log);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("{not json", true, true, 1f)]
    [InlineData("[1,2]", true, true, 1f)]
    [InlineData("{\"hitErrorMeter\":\"no\",\"keyboardHoldRelease\":false}", false, true, 1f)]
    [InlineData("{\"hitSoundVolume\":7,\"hitErrorMeter\":false}", true, false, 1f)]
    [InlineData("{\"laneKeys\":[\"A\",\"A\",\"D\",\"F\",\"J\",\"K\",\"L\",\"P\"],\"hitSoundVolume\":0.5}", true, true, 0.5f)]
    [InlineData("{\"laneKeys\":[\"A\"],\"pauseKey\":\"Q\"}", true, true, 1f)]
    [InlineData("{\"retryKey\":\"Banana\"}", true, true, 1f)]
    [InlineData("{\"retryKey\":\"A\"}", true, true, 1f)]
    // an escape that is no character
    [InlineData("{\"hitErrorMeter\":false,\"pauseKey\":\"\\ud800\"}", true, false, 1f)]
    public void A_broken_file_is_kept_byte_for_byte_and_its_readable_values_stay(string json, bool holdRelease, bool meter, float volume)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(PrefsFile, bytes);

        var prefs = PreferencesFile.Load(folder);

        Assert.Equal(holdRelease, prefs.keyboardHoldRelease);
        Assert.Equal(meter, prefs.hitErrorMeter);
        Assert.Equal(volume, prefs.hitSoundVolume);
        Assert.True(KeyBindings.AllDistinct(KeyBindings.Slots(prefs)));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile + ".bad"));
        Assert.Single(log, l => l == "preferences unreadable, kept as preferences.json.bad");
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_kept_as_they_are_and_a_second_broken_file_gets_its_own_backup()
    {
        byte[] first = [0x7B, 0xFF, 0xFE, 0x7D];
        File.WriteAllBytes(PrefsFile, first);
        PreferencesFile.Load(folder);
        PreferencesFile.Save(folder, new Preferences());
        File.WriteAllText(PrefsFile, "{\"hitErrorMeter\":3}");
        PreferencesFile.Load(folder);

        Assert.Equal(first, File.ReadAllBytes(PrefsFile + ".bad"));
        Assert.Equal("{\"hitErrorMeter\":3}", File.ReadAllText(PrefsFile + ".bad.2"));
    }
}

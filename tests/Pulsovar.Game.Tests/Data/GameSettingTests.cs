using System.Text.Json;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

public sealed class GameSettingTests : SettingsFolder
{
    [Fact]
    public void First_start_writes_the_first_run_record_and_sets_full_volume()
    {
        GameSetting.Load();

        Assert.Equal(
            """{"userId":"","playerName":"VelquistFanBoy","volumeMusic":1,"volumeSE":1,"volumeVoice":1,"highSpeed":1,"timingOffset":0,"effectOn":true,"firstUse":true,"voicePack":0,"point":0,"glimtidePlayCount":0}""",
            File.ReadAllText(SettingsFile));
        foreach (var p in new[] { "BGMVol", "SEVol", "VoiceVol" })
        {
            Assert.True(mixer.GetFloat(p, out var db));
            Assert.Equal(0f, db);
        }
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    public void Stored_volumes_reach_the_mixer_in_decibels(float volume, float decibels)
    {
        File.WriteAllText(SettingsFile, $$"""{"volumeMusic":{{volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"volumeSE":1,"volumeVoice":1}""");
        GameSetting.Load();
        mixer.GetFloat("BGMVol", out var db);
        Assert.Equal(decibels, db, 3);
    }

    [Fact]
    public void Missing_keys_read_as_zero_values_not_first_run_values()
    {
        File.WriteAllText(SettingsFile, """{"playerName":"Ada"}""");
        GameSetting.Load();
        var data = GameSetting.data!;
        Assert.Equal("Ada", data.playerName);
        Assert.Equal(0f, data.volumeMusic);
        Assert.False(data.effectOn);
        mixer.GetFloat("BGMVol", out var db);
        Assert.Equal(-80f, db);
    }

    [Fact]
    public void A_password_in_the_file_moves_to_the_credential_store_on_the_next_save()
    {
        File.WriteAllText(SettingsFile, """{"userId":"u-1","pass":"s3cret-value","playerName":"Ada","volumeMusic":1}""");
        GameSetting.Load();
        Assert.Equal("s3cret-value", GameSetting.data!.pass);

        GameSetting.Save();
        var text = File.ReadAllText(SettingsFile);
        Assert.DoesNotContain("pass", JsonDocument.Parse(text).RootElement.EnumerateObject().Select(p => p.Name));
        Assert.DoesNotContain("s3cret-value", text);
        Assert.Equal("s3cret-value", GameSetting.StoredPassword("u-1"));
        Assert.DoesNotContain(log, l => l.Contains("s3cret-value"));

        GameSetting.data = null;
        GameSetting.Load();
        Assert.Equal("s3cret-value", GameSetting.data!.pass);
    }

    [Fact]
    public void An_unreadable_file_is_kept_beside_the_first_run_record()
    {
        const string broken = """{"playerName":"Ada","point":12""";
        File.WriteAllText(SettingsFile, broken);
        GameSetting.Load();

        Assert.Equal(broken, File.ReadAllText(SettingsFile + ".bad"));
        Assert.Equal("VelquistFanBoy", GameSetting.data!.playerName);
        Assert.Contains("VelquistFanBoy", File.ReadAllText(SettingsFile));
        Assert.Contains(log, l => l.Contains("savedata.json.bad"));
    }

    [Fact]
    public void An_empty_file_is_replaced_by_the_first_run_record()
    {
        File.WriteAllText(SettingsFile, "");
        GameSetting.Load();
        Assert.Equal("VelquistFanBoy", GameSetting.data!.playerName);
        Assert.False(File.Exists(SettingsFile + ".bad"));
    }

    [Fact]
    public void Loading_again_drops_changes_that_were_not_saved()
    {
        GameSetting.Load();
        GameSetting.data!.playerName = "Changed";
        GameSetting.Load();
        Assert.Equal("VelquistFanBoy", GameSetting.data!.playerName);
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_behind()
    {
        GameSetting.Load();
        GameSetting.data!.point = 40;
        GameSetting.Save();
        Assert.Equal(["savedata.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n!.Contains("savedata")));
    }

    [Fact]
    public void The_picked_song_stays_readable_after_its_scene_is_gone()
    {
        var host = new HeadlessHost();
        var entry = new GameObject("Song").AddComponent<MusicInfomation>();
        entry.title = "Glimtide";
        entry.number = 7;
        GameSetting.infomation = entry.Snapshot();
        GameObject.Destroy(entry.GameObject);
        host.RunFrame();
        Assert.Equal(("Glimtide", 7), (GameSetting.infomation.title, GameSetting.infomation.number));
    }

    [Fact]
    public void The_component_loads_the_settings_applies_the_mixer_and_survives_scene_loads()
    {
        File.WriteAllText(SettingsFile, """{"playerName":"Ada","volumeMusic":0.5,"volumeSE":1,"volumeVoice":0}""");
        var host = new HeadlessHost { DrawFrames = false };
        host.Runtime.Scenes.Register("First", _ => new GameObject("Settings").AddComponent<GameSetting>().audioMixerTmp = mixer);
        host.Runtime.Scenes.Register("Second", _ => new GameObject("Other"));
        host.LoadScene("First");
        host.RunFrame();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Same(mixer, GameSetting.audioMixer);
        Assert.Equal("Ada", GameSetting.data!.playerName);
        mixer.GetFloat("VoiceVol", out var voice);
        Assert.Equal(-80f, voice);

        host.LoadScene("Second");
        host.RunFrame();
        Assert.NotNull(GameObject.Find("Settings"));
    }
}

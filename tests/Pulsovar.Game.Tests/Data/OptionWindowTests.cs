using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Data;

/// <summary>The options window as the screens build it, driven through its controls' handlers.</summary>
public sealed class OptionWindowTests : SettingsFolder
{
    private readonly HeadlessHost host = new(750, 1334) { DrawFrames = false };
    private OptionSystem option = null!;

    private OptionSystem Open(SaveData settings)
    {
        GameSetting.data = settings;
        host.Runtime.Scenes.Register("Options", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            option = OptionWindowView.Build(canvas);
            option.audioMixer = mixer;
        });
        host.LoadScene("Options");
        host.RunFrame();
        option.EnableOptionWindow();
        host.RunFrame();
        return option;
    }

    [Theory]
    [InlineData(9.8f, 0.5f, 9.9f)]
    [InlineData(9.9f, 0.1f, 9.9f)]
    [InlineData(0.6f, -0.5f, 0.5f)]
    [InlineData(0.5f, -0.1f, 0.5f)]
    [InlineData(1f, 0.5f, 1.5f)]
    public void NoteSpeedStepsStayFromHalfToBelowTen(float speed, float step, float expected) =>
        Assert.Equal(expected, OptionSystem.NextSpeed(speed, step));

    [Fact]
    public void ManySmallSpeedStepsLandOnTheLimitNotJustBelowIt()
    {
        var o = Open(new SaveData());
        for (var i = 0; i < 89; i++) o.ChangeHighSpeed(0.1f);
        Assert.Equal(9.9f, GameSetting.data!.highSpeed);
        o.ChangeHighSpeed(0.1f);
        Assert.Equal(9.9f, GameSetting.data.highSpeed);
        Assert.Equal(9.9f, o.highSpeedVal!.num);
        o.ReturnDefault();
        Assert.Equal(1f, GameSetting.data.highSpeed);
    }

    [Fact]
    public void OffsetStepsHaveNoLimitAndResetAndDirectSettingWork()
    {
        var o = Open(new SaveData());
        for (var i = 0; i < 300; i++) o.ChangeOffset(0.01f);
        Assert.Equal(3f, GameSetting.data!.timingOffset);
        o.ChangeOffset(-0.001f);
        Assert.Equal(2.999f, GameSetting.data.timingOffset);
        o.SetOffset(-0.125f);
        Assert.Equal(-0.125f, o.offsetVal!.num);
        o.ResetOffset();
        Assert.Equal(0f, GameSetting.data.timingOffset);
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    public void VolumeSlidersSetTheRecordAndTheMixer(float volume, float decibels)
    {
        var o = Open(new SaveData { volumeMusic = 0.3f, volumeSE = 0.3f, volumeVoice = 0.3f });
        o.bgmSlider!.value = volume;
        o.seSlider!.value = volume;
        o.voiceSlider!.value = volume;
        Assert.Equal((volume, volume, volume), (GameSetting.data!.volumeMusic, GameSetting.data.volumeSE, GameSetting.data.volumeVoice));
        foreach (var name in new[] { "BGMVol", "SEVol", "VoiceVol" })
        {
            Assert.True(mixer.GetFloat(name, out var db));
            Assert.Equal(decibels, db, 3);
        }
        var fill = o.bgmSlider.GetComponent<ImageFillCustom>()!;
        Assert.Equal(volume, fill.image!.fillAmount, 4);
    }

    [Theory]
    [InlineData(0.25f, 0f, 1f, 0.25f)]
    [InlineData(0f, -0.3f, 0.3f, 0.5f)]
    [InlineData(0.4f, 0.4f, 0.4f, 0f)]   // no range: an empty bar, never NaN
    public void BarFillIsTheShareOfTheSlidersRange(float value, float min, float max, float fill) =>
        Assert.Equal(fill, ImageFillCustom.Fill(value, min, max), 4);

    [Fact]
    public void TestSoundPressedWhilePlayingDoesNotRestart()
    {
        var o = Open(new SaveData());
        o.SEclick!.clip = AudioClip.Silent(2);
        o.CheckSE();
        host.RunFrames(30);
        var played = o.SEclick.time;
        Assert.True(played > 0.4f);
        o.CheckSE();
        host.RunFrame();
        Assert.True(o.SEclick.time > played);
    }

    [Fact]
    public void OpeningShowsTheStoredValuesAndChangesStayInMemoryUntilSaved()
    {
        var o = Open(new SaveData { volumeMusic = 0.4f, highSpeed = 2.5f, timingOffset = -0.02f, effectOn = false, playerName = "Rin", point = 1234 });
        Assert.True(o.OptionWindowObj!.ActiveSelf);
        Assert.Equal(0.4f, o.bgmSlider!.value);
        Assert.Equal("Rin", o.nameInput!.text);
        Assert.Equal((2.5f, -0.02f), (o.highSpeedVal!.num, o.offsetVal!.num));
        Assert.Equal("1234", o.pointObj!.text);
        Assert.Equal((true, false), (o.effectOnGray!.ActiveSelf, o.effectOffGray!.ActiveSelf));

        o.SetEffect(true);
        Assert.Equal((false, true), (o.effectOnGray.ActiveSelf, o.effectOffGray.ActiveSelf));
        o.nameInput.text = "Mika";
        Assert.Equal("Mika", GameSetting.data!.playerName);
        Assert.False(File.Exists(SettingsFile));
        o.SaveSetting();
        Assert.Contains("\"playerName\":\"Mika\"", File.ReadAllText(SettingsFile));
        Assert.Contains("\"effectOn\":true", File.ReadAllText(SettingsFile));
    }
}

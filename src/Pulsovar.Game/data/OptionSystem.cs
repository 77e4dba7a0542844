using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Data;

/// <summary>
/// The options window: volumes, note speed, timing offset, effects and name go straight into the settings
/// record, so they act at once; the save button writes them to the settings file.
/// </summary>
public sealed class OptionSystem : Component
{
    public const float MinSpeed = 0.5f;
    public const float SpeedLimit = 10f;
    public const float TopSpeed = 9.9f;

    public GameObject? OptionWindowObj;
    public Slider? bgmSlider;
    public Slider? seSlider;
    public Slider? voiceSlider;
    public GameObject? effectOnGray;
    public GameObject? effectOffGray;
    public InputField? nameInput;
    public NumImageDecimal? highSpeedVal;
    public NumImageDecimal? offsetVal;
    public Text? pointObj;
    public AudioSource? voiceMicCheck;
    public AudioSource? SEclick;
    public AudioMixer? audioMixer;

    private static SaveData Data => GameSetting.data ??= new SaveData();

    public void EnableOptionWindow()
    {
        var d = Data;
        // Set as a player would, so the bars that follow the sliders move with them.
        if (bgmSlider != null) bgmSlider.value = d.volumeMusic;
        if (seSlider != null) seSlider.value = d.volumeSE;
        if (voiceSlider != null) voiceSlider.value = d.volumeVoice;
        ShowEffect(d.effectOn);
        nameInput?.SetTextWithoutNotify(d.playerName);
        if (highSpeedVal != null) highSpeedVal.num = d.highSpeed;
        if (offsetVal != null) offsetVal.num = d.timingOffset;
        if (pointObj != null) pointObj.text = d.point.ToString(CultureInfo.InvariantCulture);
        OptionWindowObj?.SetActive(true);
        // The counters draw what they hold when the window shows; redraw in case it was open already.
        highSpeedVal?.Refresh();
        offsetVal?.Refresh();
    }

    public void SetBGM(float volume)
    {
        Data.volumeMusic = volume;
        audioMixer?.SetFloat("BGMVol", Decibels.FromVolume(volume));
    }

    public void SetSE(float volume)
    {
        Data.volumeSE = volume;
        audioMixer?.SetFloat("SEVol", Decibels.FromVolume(volume));
    }

    public void SetVoice(float volume)
    {
        Data.volumeVoice = volume;
        audioMixer?.SetFloat("VoiceVol", Decibels.FromVolume(volume));
    }

    public void CheckVoice()
    {
        if (voiceMicCheck != null && !voiceMicCheck.isPlaying) voiceMicCheck.Play();
    }

    public void CheckSE()
    {
        if (SEclick != null && !SEclick.isPlaying) SEclick.Play();
    }

    public void ChangeHighSpeed(float val)
    {
        Data.highSpeed = NextSpeed(Data.highSpeed, val);
        Redraw(highSpeedVal, Data.highSpeed);
    }

    public void ReturnDefault()
    {
        Data.highSpeed = 1f;
        Redraw(highSpeedVal, Data.highSpeed);
    }

    public void ChangeOffset(float val)
    {
        Data.timingOffset = Steps(Data.timingOffset + val);
        Redraw(offsetVal, Data.timingOffset);
    }

    public void SetOffset(float val)
    {
        Data.timingOffset = val;
        Redraw(offsetVal, Data.timingOffset);
    }

    public void ResetOffset()
    {
        Data.timingOffset = 0f;
        Redraw(offsetVal, Data.timingOffset);
    }

    public void SetEffect(bool boolVal)
    {
        Data.effectOn = boolVal;
        ShowEffect(boolVal);
    }

    public void ChangeName(string str) => Data.playerName = str;

    public void SaveSetting() => GameSetting.Save();

    /// <summary>The note speed after a step: at least 0.5, and 9.9 for anything that reaches 10.</summary>
    public static float NextSpeed(float speed, float step)
    {
        var v = Steps(speed + step);
        if (v < MinSpeed) v = MinSpeed;
        if (v >= SpeedLimit) v = TopSpeed;
        return v;
    }

    // Steps are tenths and thousandths: rounding to a ten-thousandth keeps a long run of them from
    // drifting (ninety steps of 0.1 land on 9.9, not 9.8999996, whose next step would stay below 10).
    public static float Steps(float value) => MathF.Round(value * 10_000f) / 10_000f;

    private void ShowEffect(bool on)
    {
        effectOnGray?.SetActive(!on);
        effectOffGray?.SetActive(on);
    }

    private static void Redraw(NumImageDecimal? counter, float value)
    {
        if (counter == null) return;
        counter.num = value;
        counter.Refresh();
    }
}

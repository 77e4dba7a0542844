using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The offset calibration of the options window: a metronome of the dry hit sound at a steady tempo;
/// after a count-in the player taps 16 beats with any lane key, Space or the pad; the median error is
/// proposed as the timing offset, which APPLY sets and saves and CANCEL leaves alone. Taps are timed by
/// the metronome's own clock, at the moment of the press where the host stamps it.
/// </summary>
public sealed class CalibrationRun : Component
{
    public GameObject? window;
    public AudioSource? metronome;
    public Text? status;
    public Text? count;
    public Image? light;
    public Button? apply;
    public OptionSystem? option;
    /// <summary>Called once an offset was applied, so the options window shows it.</summary>
    public Action? applied;

    private static readonly Color Idle = new(0.12f, 0.13f, 0.28f);

    public readonly List<float> errors = new(CalibrationRules.TapsWanted);
    public bool running;
    public (float median, float offset)? proposal;

    private AudioSource? previousStampClock;
    private Key[] laneKeys = KeyboardLaneTouchSource.DefaultKeys;

    public void Open()
    {
        window?.SetActive(true);
        Begin();
    }

    /// <summary>Starts the metronome from the top; earlier taps are forgotten.</summary>
    public void Begin()
    {
        errors.Clear();
        proposal = null;
        if (apply != null) apply.interactable = false;
        laneKeys = PreferencesFile.Load(Storage.PersistentDataPath).LaneKeys();
        if (metronome == null) return;
        metronome.clip ??= MetronomeClip();
        metronome.Stop();
        metronome.time = 0f;
        metronome.Play();
        var input = GameRuntime.Current.Input;
        if (!running) previousStampClock = input.StampClock;
        input.StampClock = metronome;
        running = true;
        Say("listen to four clicks, then tap on every beat");
    }

    public void Apply()
    {
        if (proposal is not { } p || GameSetting.data is not { } data) return;
        if (option != null) option.SetOffset(p.offset);
        else data.timingOffset = p.offset;
        GameSetting.Save();
        applied?.Invoke();
        Close();
    }

    public void Cancel() => Close();

    private void Close()
    {
        Stop();
        window?.SetActive(false);
    }

    private void Stop()
    {
        metronome?.Stop();
        if (running) GameRuntime.Current.Input.StampClock = previousStampClock;
        running = false;
    }

    protected override void OnDisable() => Stop();

    // Leaving the scene mid-run must not leave the input stamped by a clock that is gone.
    protected override void OnDestroy() => Stop();

    /// <summary>A click on the pad: at the stamped moment of the press where the host stamps it.</summary>
    public void TapMouse()
    {
        var stamp = GameRuntime.Current.Input.MouseDownStamp;
        Tap(stamp is { } s ? (float)s : Now);
    }

    private float Now => metronome?.time ?? 0f;

    /// <summary>A tap at <paramref name="time"/> of the metronome's clock.</summary>
    public void Tap(float time)
    {
        if (!running || !CalibrationRules.Counts(time)) return;
        errors.Add(CalibrationRules.TapError(time, CalibrationRules.LeadIn, CalibrationRules.Period));
        if (errors.Count >= CalibrationRules.TapsWanted) Finish();
        else Say("taps " + errors.Count.ToString(CultureInfo.InvariantCulture) + " / " + CalibrationRules.TapsWanted.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (!running) return;
        var input = GameRuntime.Current.Input;
        foreach (var key in laneKeys) TapKey(input, key);
        TapKey(input, Key.Space);
        if (!running) return;
        var t = Now;
        ShowBeat(t);
        if (metronome != null && !metronome.isPlaying) Finish();
    }

    private void TapKey(InputState input, Key key)
    {
        if (!running || !input.GetKeyDown(key)) return;
        Tap(input.GetKeyDownStamp(key) is { } s ? (float)s : Now);
    }

    private void Finish()
    {
        Stop();
        if (light != null) light.color = Idle;
        if (count != null) count.text = "";
        if (errors.Count < CalibrationRules.TapsWanted)
        {
            Say("only " + errors.Count.ToString(CultureInfo.InvariantCulture) + " taps: press AGAIN to start over");
            return;
        }
        var now = GameSetting.data?.timingOffset ?? 0f;
        proposal = CalibrationRules.Propose(errors, now);
        if (proposal is not { } p) return;
        if (apply != null) apply.interactable = true;
        var side = MathF.Abs(p.median) < HitErrorSummary.OnTime ? "on time" : p.median < 0 ? "early" : "late";
        Say("your taps: " + HitErrorSummary.Milliseconds(p.median) + " " + side + "\noffset " + Seconds(now) + " → " + Seconds(p.offset) + " s");
    }

    public static string Seconds(float s) => s.ToString("+0.000;-0.000;0.000", CultureInfo.InvariantCulture);

    // The light flashes on each click and fades over the beat; the count-in counts down.
    private void ShowBeat(float t)
    {
        var beat = (t - CalibrationRules.LeadIn) / CalibrationRules.Period;
        var index = (int)MathF.Floor(beat + 0.001f);
        var phase = beat - MathF.Floor(beat);
        if (light != null)
            light.color = index < 0 ? Idle : Color.Lerp(NeonUi.Cyan, Idle, Math.Clamp(phase * 1.6f, 0f, 1f));
        if (count != null)
            count.text = index >= 0 && index < CalibrationRules.CountIn
                ? (CalibrationRules.CountIn - index).ToString(CultureInfo.InvariantCulture)
                : index >= CalibrationRules.CountIn ? "TAP" : "";
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>The click track: the dry hit on every beat; silence of the same length when the sound is missing.</summary>
    public static AudioClip MetronomeClip()
    {
        var length = CalibrationRules.BeatTime(CalibrationRules.Beats) + 0.2f;
        var rate = AudioEngine.SampleRate;
        var frames = (int)(length * rate);
        var mix = new float[frames * AudioClip.Channels];
        if (ClipBank.Get("SE/DryHit") is { } hit)
        {
            hit.Decoded.Wait();
            var click = hit.Samples;
            for (var beat = 0; beat < CalibrationRules.Beats; beat++)
            {
                var at = (int)MathF.Round(CalibrationRules.BeatTime(beat) * rate) * AudioClip.Channels;
                var n = Math.Min(click.Length, mix.Length - at);
                for (var i = 0; i < n; i++) mix[at + i] += click[i];
            }
        }
        return AudioClip.FromSamples("metronome", mix, AudioClip.Channels, rate);
    }
}

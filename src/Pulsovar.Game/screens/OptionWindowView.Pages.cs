/*
 * Builds the two full-size pages that lie over the options window: key bindings with feel
 * settings, and offset calibration. Each builder makes a page, adds the component that runs it,
 * fills that component's fields with the widgets it updates, registers the keyboard order and
 * hides the page last. The calibration page must be built first, because the keys page binds a
 * button to its Open method and passes its window to ScreenKit.Keys.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

internal static partial class OptionWindowView
{
    public const string KeysPageName = "KeysPage";
    public const string CalibrationPageName = "CalibrationPage";

    // A page the size of the window, over it; hidden until its button opens it.
    private static GameObject Page(GameObject w, string name, string heading)
    {
        // Same size as the options window but fully opaque, so nothing beneath shows through. The
        // page is returned visible; the two builders hide it when they are done.
        var page = NeonUi.Panel(w, name, Vector2.Zero, new(700, 1180), new Color(0.04f, 0.035f, 0.12f, 1f));
        NeonUi.Panel(page.GameObject, "Outline", Vector2.Zero, new(700, 1180), NeonUi.Cyan, NeonUi.Ring).raycastTarget = false;
        NeonUi.Label(page.GameObject, "Heading", new(0, 545), new(600, 60), heading, 44, TextAnchor.MiddleCenter, NeonUi.Ink).bold = true;
        return page.GameObject;
    }

    /// <summary>Keys &amp; feel: the ten key slots, the hold rule, the meter, the hit sounds and the way to calibration.</summary>
    private static KeyBindingSystem BuildKeysPage(GameObject w, CalibrationRun calibration)
    {
        var p = Page(w, KeysPageName, "<color=#33F2FF>KEYS</color> & FEEL");
        var bindings = p.AddComponent<KeyBindingSystem>();
        bindings.window = p;
        // Collects the page's buttons in the order the keyboard walks them, so the order of the
        // Add and Toggle calls below is also the navigation order.
        var keys = new List<Button>();

        Caption(p, "LaneCaption", 470, "LANE KEYS");
        for (var lane = 0; lane < 8; lane++)
        {
            // Centres eight columns on x 0: lane 0 lands at -280, lane 7 at 280. With buttons 72
            // wide and 80 apart, a gap of 8 remains.
            var x = (lane - 3.5f) * 80f;
            NeonUi.Label(p, "LaneNumber" + lane, new(x, 425), new(70, 30), (lane + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, TextAnchor.MiddleCenter, NeonUi.Dim);
            // Lanes use their own index, 0 to 7, as the slot, while the label above shows it
            // counted from 1. Pause and retry take their slots from KeyBindings.
            keys.Add(SlotButton(p, bindings, lane, new(x, 375), new(72, 64)));
        }
        NeonUi.Label(p, "PauseCaption", new(-150, 285), new(300, 44), "PAUSE", 26, TextAnchor.MiddleLeft, NeonUi.Ink);
        keys.Add(SlotButton(p, bindings, KeyBindings.PauseSlot, new(200, 285), new(180, 60)));
        NeonUi.Label(p, "RetryCaption", new(-150, 210), new(300, 44), "QUICK RETRY (hold)", 26, TextAnchor.MiddleLeft, NeonUi.Ink);
        keys.Add(SlotButton(p, bindings, KeyBindings.RetrySlot, new(200, 210), new(180, 60)));
        bindings.message = NeonUi.Label(p, "BindingMessage", new(0, 145), new(640, 40), KeyBindingSystem.Ready, 22, TextAnchor.MiddleCenter, NeonUi.Magenta);
        keys.Add(Small(p, "ButtonResetKeys", new(0, 85), "RESET KEYS", bindings.ResetKeys, 220));

        Caption(p, "HoldCaption", 10, "KEYS END HOLDS ON RELEASE");
        // Toggle returns the grey cover, not the button; the button itself goes into keys.
        bindings.holdReleaseOnGray = Toggle(p, "ButtonHoldReleaseOn", new(-110, -45), "ON", () => bindings.SetHoldRelease(true), keys);
        bindings.holdReleaseOffGray = Toggle(p, "ButtonHoldReleaseOff", new(110, -45), "OFF", () => bindings.SetHoldRelease(false), keys);
        Caption(p, "MeterCaption", -115, "HIT-ERROR METER");
        bindings.meterOnGray = Toggle(p, "ButtonMeterOn", new(-110, -170), "ON", () => bindings.SetHitErrorMeter(true), keys);
        bindings.meterOffGray = Toggle(p, "ButtonMeterOff", new(110, -170), "OFF", () => bindings.SetHitErrorMeter(false), keys);

        NeonUi.Label(p, "HitSoundCaption", new(-230, -255), new(180, 44), "HIT SOUNDS", 24, TextAnchor.MiddleLeft, NeonUi.Ink);
        keys.Add(Small(p, "ButtonHitSoundDown", new(-95, -255), "−", () => bindings.StepHitSoundVolume(-KeyBindingSystem.VolumeStep), 60));
        bindings.hitSoundSlider = Bar(p, "HitSoundSlider", new(100, -255), 0f, 1f, bindings.SetHitSoundVolume);
        // Narrowed from Bar's 300 so that it fits between the two step buttons: it now spans -30
        // to 230, and the plus button begins at 255.
        RectTransform.Of(bindings.hitSoundSlider.GameObject).sizeDelta = new Vector2(260, 30);
        keys.Add(Small(p, "ButtonHitSoundUp", new(285, -255), "+", () => bindings.StepHitSoundVolume(KeyBindingSystem.VolumeStep), 60));

        keys.Add(Small(p, "ButtonOpenCalibration", new(0, -345), "CALIBRATE OFFSET", calibration.Open, 300));

        // While a key is awaited the page's keys stand still; the awaited key goes to the binding alone.
        var waiting = new GameObject("AwaitingKey", p);
        waiting.SetActive(false);
        bindings.waiting = waiting;
        var back = NeonUi.Button(p, "ButtonKeysBack", new(0, -520), new(240, 76), "BACK", NeonUi.Magenta, bindings.Close);
        // BACK leads the order and is also the Escape button. The last two arguments are the
        // objects that hold this page's keys still while they are active.
        ScreenKit.Keys(p, [back, .. keys], back, waiting, calibration.window);
        p.SetActive(false);
        return bindings;
    }

    /// <summary>
    /// The caption starts empty and is stored under the slot number, so the binding component can
    /// write the key's name there. As a parameter, slot is separate for each call, so the handler
    /// keeps the right one without a copy.
    /// </summary>
    private static Button SlotButton(GameObject p, KeyBindingSystem bindings, int slot, Vector2 centre, Vector2 size)
    {
        var button = NeonUi.Button(p, "ButtonBind" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture), centre, size, "", NeonUi.Cyan, () => bindings.BeginBinding(slot));
        var caption = button.GameObject.GetComponentInChildren<Text>(true)!;
        caption.fontSize = 30;
        bindings.slotCaptions[slot] = caption;
        return button;
    }

    /// <summary>The metronome page: a light that flashes on the beat (and takes clicks), the taps' count, the proposal, APPLY and CANCEL.</summary>
    private static CalibrationRun BuildCalibration(GameObject w, OptionSystem option, Action applied)
    {
        var p = Page(w, CalibrationPageName, "<color=#33F2FF>CALIBRATION</color>");
        // The figures come from CalibrationRules, so the instructions follow a change of tempo or
        // tap count.
        NeonUi.Label(p, "Explain", new(0, 455), new(640, 80),
            CalibrationRules.Bpm.ToString(System.Globalization.CultureInfo.InvariantCulture) + " BPM: after four clicks, tap " +
            CalibrationRules.TapsWanted.ToString(System.Globalization.CultureInfo.InvariantCulture) + " beats\nwith a lane key, Space or a click on the light",
            24, TextAnchor.MiddleCenter, NeonUi.Dim);
        var run = p.AddComponent<CalibrationRun>();
        run.window = p;
        run.option = option;
        // Passed in by the window's builder, which uses it to bring its offset slider in line with
        // the stored offset.
        run.applied = applied;
        run.metronome = new GameObject("Metronome", p).AddComponent<AudioSource>();
        run.metronome.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("SE");
        var light = NeonUi.Panel(p, "BeatLight", new(0, 170), new(300, 300), new Color(0.12f, 0.13f, 0.28f), NeonUi.Round);
        // The pad sits on the light itself, so a click there can count as a tap for this run.
        light.GameObject.AddComponent<CalibrationPad>().run = run;
        run.light = light;
        run.count = NeonUi.Label(light.GameObject, "Count", Vector2.Zero, new(300, 300), "", 96, TextAnchor.MiddleCenter, Color.White);
        // The label covers the whole light; with raycasts left on, it would take the clicks meant
        // for the pad.
        run.count.raycastTarget = false;
        run.status = NeonUi.Label(p, "CalibrationStatus", new(0, -80), new(640, 110), "", 28, TextAnchor.MiddleCenter, NeonUi.Ink);
        var again = NeonUi.Button(p, "ButtonCalibrateAgain", new(0, -250), new(240, 70), "AGAIN", NeonUi.Cyan, run.Begin);
        var apply = NeonUi.Button(p, "ButtonCalibrationApply", new(-140, -520), new(240, 76), "APPLY", NeonUi.Cyan, run.Apply);
        var cancel = NeonUi.Button(p, "ButtonCalibrationCancel", new(140, -520), new(240, 76), "CANCEL", NeonUi.Magenta, run.Cancel);
        run.apply = apply;
        // CANCEL is the Escape button. No blocking objects are passed, unlike for the keys page
        // and the window.
        ScreenKit.Keys(p, [again, apply, cancel], cancel);
        p.SetActive(false);
        return run;
    }
}

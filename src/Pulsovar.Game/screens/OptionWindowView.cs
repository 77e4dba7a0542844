/*
 * Builds the options window and connects its widgets to an OptionSystem. Build goes from top to
 * bottom, using the small factories at the end for captions, sliders, step buttons and toggles,
 * and gathers buttons in a shared keys list that sets the keyboard order. Sliders and buttons call
 * the option's methods directly, while the fields assigned here give the option the widgets it has
 * to update. The calibration and keys pages are created last, over the window, which is then
 * hidden until EnableOptionWindow is called.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// Builds the options window (hidden) and its <see cref="OptionSystem"/>, wired as a scene would wire it:
/// three volume sliders with their bars and test sounds, note speed and offset steps, a direct offset
/// slider, effects on and off, the name, the point total, save and close. Screens add a button that
/// calls <see cref="OptionSystem.EnableOptionWindow"/>.
/// </summary>
internal static partial class OptionWindowView
{
    public const string WindowName = "OptionWindow";
    /// <summary>
    /// Negative steps come first because Steps places them from left to right, two on each side of
    /// the readout; it has positions for four.
    /// </summary>
    public static readonly float[] SpeedSteps = [-0.5f, -0.1f, 0.1f, 0.5f];
    public static readonly float[] OffsetSteps = [-0.01f, -0.001f, 0.001f, 0.01f];
    public const float OffsetSliderRange = 0.3f;

    public static OptionSystem Build(GameObject canvas)
    {
        // The component lives beside the window, not inside it, so hiding the window does not
        // deactivate it.
        var holder = new GameObject("OptionSystem", canvas);
        var option = holder.AddComponent<OptionSystem>();
        option.audioMixer = GameSetting.audioMixer ?? AudioEngine.Current.Mixer;
        var window = NeonUi.Panel(canvas, WindowName, Vector2.Zero, new(700, 1180), new Color(0.04f, 0.035f, 0.12f, 0.98f));
        NeonUi.Panel(window.GameObject, "Outline", Vector2.Zero, new(700, 1180), NeonUi.Cyan, NeonUi.Ring).raycastTarget = false;
        var w = window.GameObject;
        option.OptionWindowObj = w;
        NeonUi.Label(w, "Heading", new(0, 545), new(600, 60), "<color=#33F2FF>OPTION</color>", 44, TextAnchor.MiddleCenter, NeonUi.Ink).bold = true;

        var pack = GameSetting.data?.voicePack == 1 ? "1" : "0";
        option.voiceMicCheck = MusicSelectScene.Sound(w, "VoiceMicCheck", "Voice/" + pack + "/VoiceTest", "Voice");
        option.SEclick = MusicSelectScene.Sound(w, "SEclick", "SE/ButtonSelect", "SE");
        // The keys move through the window's buttons in reading order; Escape closes it.
        var keys = new List<Button>();
        // Music has no test sound, so null is passed and no TEST button is made.
        option.bgmSlider = Volume(w, "BGM", "MUSIC", 460, option.SetBGM, null, keys);
        option.seSlider = Volume(w, "SE", "EFFECTS", 370, option.SetSE, option.CheckSE, keys);
        option.voiceSlider = Volume(w, "Voice", "VOICE", 280, option.SetVoice, option.CheckVoice, keys);

        Caption(w, "SpeedCaption", 200, "NOTE SPEED");
        option.highSpeedVal = DigitWidgets.Decimal(w, "HighSpeedVal", new(0, 145), 1, 0.8f);
        // Steps is lazy: its buttons come into being only as AddRange walks through it. Calling it
        // without using the result would create nothing.
        keys.AddRange(Steps(w, "Speed", 145, SpeedSteps, "0.0", option.ChangeHighSpeed));
        keys.Add(Small(w, "ButtonSpeedReset", new(0, 85), "RESET", option.ReturnDefault));

        Caption(w, "OffsetCaption", 20, "TIMING OFFSET (s)");
        option.offsetVal = DigitWidgets.Decimal(w, "OffsetVal", new(0, -35), 3, 0.7f);
        keys.AddRange(Steps(w, "Offset", -35, OffsetSteps, "0.000", option.ChangeOffset));
        var direct = Bar(w, "OffsetSlider", new(-110, -100), -OffsetSliderRange, OffsetSliderRange, option.SetOffset);
        // Shows the stored offset without raising the change event, which would send the value
        // back through SetOffset.
        direct.SetValueWithoutNotify(GameSetting.data?.timingOffset ?? 0f);
        keys.Add(Small(w, "ButtonOffsetReset", new(270, -100), "RESET", () =>
        {
            // The option resets the setting; the slider is then moved silently, so SetOffset does
            // not run a second time.
            option.ResetOffset();
            direct.SetValueWithoutNotify(0f);
        }));

        Caption(w, "EffectCaption", -170, "EFFECTS");
        option.effectOnGray = Toggle(w, "ButtonEffectOn", new(-110, -225), "ON", () => option.SetEffect(true), keys);
        option.effectOffGray = Toggle(w, "ButtonEffectOff", new(110, -225), "OFF", () => option.SetEffect(false), keys);

        Caption(w, "NameCaption", -300, "PLAYER NAME");
        var name = NeonUi.Field(w, "NameInput", new(0, -355), new(560, 70), "your name", InputField.ContentType.Standard);
        name.onValueChanged.AddListener(option.ChangeName);
        option.nameInput = name;

        NeonUi.Label(w, "PointCaption", new(-120, -430), new(300, 44), "POINTS", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        option.pointObj = NeonUi.Label(w, "Point", new(130, -430), new(260, 44), "0", 30, TextAnchor.MiddleRight, NeonUi.Cyan);

        var save = NeonUi.Button(w, "ButtonSave", new(-225, -520), new(200, 76), "SAVE", NeonUi.Cyan, option.SaveSetting);
        var close = NeonUi.Button(w, "ButtonClose", new(225, -520), new(200, 76), "CLOSE", NeonUi.Magenta, () => w.SetActive(false));
        // Declared empty here because the button handlers capture them before the pages exist. The
        // handlers read the variables when pressed, after both have been assigned below.
        KeyBindingSystem? page = null;
        CalibrationRun? calibration = null;
        var keysButton = NeonUi.Button(w, "ButtonKeys", new(0, -520), new(220, 76), "KEYS & FEEL", NeonUi.Cyan, () => page?.Open());
        keysButton.GameObject.GetComponentInChildren<Text>(true)!.fontSize = 28;
        // Keeps reading order. At this point keys holds 14 buttons, the last three being offset
        // RESET, effects ON and effects OFF, so index 11 puts CALIBRATE just before RESET, as on
        // screen. Adding another button after RESET means changing the 3.
        keys.Insert(keys.Count - 3, Small(w, "ButtonCalibrate", new(125, -100), "CALIBRATE", () => calibration?.Open(), 150));
        // The pages over the window come last, so they draw on top of it.
        calibration = BuildCalibration(w, option, () => direct.SetValueWithoutNotify(GameSetting.data?.timingOffset ?? 0f));
        page = BuildKeysPage(w, calibration);
        // The bottom row leads the order, CLOSE doubles as the Escape button, and the window's
        // keys rest while either page is open.
        ScreenKit.Keys(w, [save, keysButton, close, .. keys], close, page.window, calibration.window);
        w.SetActive(false);
        return option;
    }

    private static void Caption(GameObject w, string name, float y, string text) =>
        NeonUi.Label(w, name, new(0, y), new(600, 40), text, 24, TextAnchor.MiddleCenter, NeonUi.Dim);

    /// <summary>
    /// The name is also the stem for the object names, for example SECaption, SESlider and
    /// ButtonTestSE, so it must differ between rows.
    /// </summary>
    private static Slider Volume(GameObject w, string name, string caption, float y, Action<float> set, Action? test, List<Button> keys)
    {
        NeonUi.Label(w, name + "Caption", new(-230, y), new(180, 44), caption, 26, TextAnchor.MiddleLeft, NeonUi.Ink);
        var slider = Bar(w, name + "Slider", new(20, y), 0f, 1f, set);
        if (test != null) keys.Add(Small(w, "ButtonTest" + name, new(270, y), "TEST", test));
        return slider;
    }

    /// <summary>A slider whose filled bar follows it through an <see cref="ImageFillCustom"/>.</summary>
    private static Slider Bar(GameObject w, string name, Vector2 centre, float min, float max, Action<float> set)
    {
        var track = NeonUi.Panel(w, name, centre, new(300, 30), new Color(0.12f, 0.13f, 0.28f));
        var fill = new GameObject("Fill", track.GameObject).AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.color = NeonUi.Cyan.WithAlpha(0.8f);
        // Lets the pointer through to the track, so a press on the filled part still reaches the
        // slider.
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var handleArea = RectTransform.Of(new GameObject("Handle Slide Area", track.GameObject));
        handleArea.Stretch();
        var handle = new GameObject("Handle", handleArea.GameObject).AddComponent<Image>();
        handle.sprite = NeonUi.Round;
        handle.color = Color.White;
        // Anchored to the full height of the track, so sizeDelta's 14 is added to it: a track 30
        // high gives a handle 44 high, standing out 7 above and below. The width is a plain 24.
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        handle.rectTransform.sizeDelta = new Vector2(24, 14);
        handle.rectTransform.anchoredPosition = Vector2.Zero;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        var follow = track.GameObject.AddComponent<ImageFillCustom>();
        follow.image = fill;
        follow.slider = slider;
        // Attached after the range is set, so setting minimum and maximum cannot call the setter
        // with a value nobody chose.
        slider.onValueChanged.AddListener(set);
        slider.onValueChanged.AddListener(_ => follow.SetImageFliiVal());
        // Draws the fill for the starting value, since no change event has been raised yet.
        follow.SetImageFliiVal();
        return slider;
    }

    private static IEnumerable<Button> Steps(GameObject w, string name, float y, float[] steps, string format, Action<float> change)
    {
        // The gap between -170 and 170 leaves room for the digits. More than four steps would run
        // past the end of this array.
        float[] xs = [-270, -170, 170, 270];
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            // The sign is written separately from the absolute value, to use a true minus sign:
            // -0.01 with "0.000" becomes −0.010, and 0.5 with "0.0" becomes +0.5. The invariant
            // culture keeps the decimal point.
            var caption = (step > 0 ? "+" : "−") + MathF.Abs(step).ToString(format, System.Globalization.CultureInfo.InvariantCulture);
            yield return Small(w, "Button" + name + i, new(xs[i], y), caption, () => change(step));
        }
    }

    private static Button Small(GameObject w, string name, Vector2 centre, string caption, Action onClick, float width = 96)
    {
        var button = NeonUi.Button(w, name, centre, new(width, 52), caption, NeonUi.Cyan, onClick);
        button.GameObject.GetComponentInChildren<Text>(true)!.fontSize = 22;
        return button;
    }

    /// <summary>A button with the grey cover that the window shows over the choice not in force.</summary>
    private static GameObject Toggle(GameObject w, string name, Vector2 centre, string caption, Action onClick, List<Button> keys)
    {
        // Adds the button to keys itself and returns only the cover, which the caller stores so
        // that it can be shown or hidden.
        var button = NeonUi.Button(w, name, centre, new(200, 64), caption, NeonUi.Magenta, onClick);
        keys.Add(button);
        var gray = NeonUi.Panel(button.GameObject, "Gray", Vector2.Zero, new(200, 64), new Color(0.2f, 0.2f, 0.25f, 0.75f));
        // The cover ignores the pointer, so the greyed choice can still be clicked, which is how
        // it gets chosen.
        gray.raycastTarget = false;
        return gray.GameObject;
    }
}

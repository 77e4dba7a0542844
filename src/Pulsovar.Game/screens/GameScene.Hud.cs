/*
 * Builds the canvas of the play scene: score, combo, progress meters, debug texts, hit error
 * meter, keyboard hint and pause window. BuildHud makes the canvas first and calls a builder for
 * each part, storing on the controller the components it is to update during play. Element creates
 * and places the parts under the canvas, and the other helpers build on it. The controller needs
 * its preferences and its audio source before BuildHud runs, since the builders read them at once.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    private static GameObject BuildHud(GameController controller, bool showDebugText)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject);
        // Loaded once and shared by the score and the combo; entries may be null where a picture
        // is missing.
        var digits = DigitSprites("Sprites/Digits/");
        var glow = DigitSprites("Sprites/Digits/Glow/");

        controller.scoreObj = ScoreCounter(canvasObject, digits, glow);
        controller.comboObj = ComboCounter(canvasObject, digits, glow);
        controller.timeMater = Meter(canvasObject, "TimeMeter", new Vector2(0.5f, 1f), new Vector2(700f, 8f), new Vector2(0f, -14f), new Color(0.4f, 0.9f, 1f));
        controller.scoreMater = Meter(canvasObject, "ScoreMeter", new Vector2(0.5f, 1f), new Vector2(700f, 8f), new Vector2(0f, -110f), new Color(1f, 0.5f, 0.9f));

        // A fixed caption, 60 units below the centre of the combo counter, which ComboCounter
        // places at 230.
        var maxCombo = Element(canvasObject, "MaxCombo", new Vector2(0.5f, 0.5f), new Vector2(300f, 40f), new Vector2(0f, 170f));
        var maxComboText = maxCombo.AddComponent<Text>();
        maxComboText.text = "COMBO";
        maxComboText.alignment = TextAnchor.MiddleCenter;
        maxComboText.fontSize = 26f;
        maxComboText.color = new Color(0.7f, 0.9f, 1f, 0.8f);
        controller.maxComboObj = maxComboText;

        var debug = Element(canvasObject, "DebugText", new Vector2(0f, 0.5f), new Vector2(420f, 500f), new Vector2(12f, 0f), new Vector2(0f, 0.5f));
        var debugText = debug.AddComponent<Text>();
        debugText.fontSize = 22f;
        debugText.color = new Color(0.8f, 1f, 0.8f);
        // Both debug texts are made even when hidden, so controller.DebugText is set either way.
        debug.SetActive(showDebugText);
        controller.DebugText = debugText;
        var fps = Element(canvasObject, "Fps", new Vector2(1f, 0f), new Vector2(260f, 80f), new Vector2(-12f, 12f), new Vector2(1f, 0f));
        var fpsText = fps.AddComponent<Text>();
        fpsText.fontSize = 22f;
        fpsText.color = new Color(0.8f, 1f, 0.8f);
        fps.AddComponent<DebugSystem>().text = fpsText;
        fps.SetActive(showDebugText);

        // Pause is built last, so its window and button lie over the rest of the HUD.
        BuildHitErrorMeter(controller, canvasObject);
        BuildKeyboardHint(controller, canvasObject);
        BuildPause(controller, canvasObject);
        return canvasObject;
    }

    private static NumImageSystem2 ScoreCounter(GameObject canvas, Sprite?[] digits, Sprite?[] glow)
    {
        const int slots = 7;
        // The 7 in the width stands for the slot count and must follow it if that changes: 7 slots
        // 44 units apart take 308.
        var root = Element(canvas, "Score", new Vector2(0.5f, 1f), new Vector2(7 * 44f, 60f), new Vector2(0f, -62f));
        var counter = root.AddComponent<NumImageSystem2>();
        counter.stageThreshold = [500_000, 800_000, 950_000];
        counter.spriteData = digits;
        counter.spriteDataGlow = glow;
        counter.images = new GameObject?[slots];
        for (var k = 0; k < slots; k++)
        {
            // Slots run from right to left: index 0 sits at 6 × 22 = 132, index 3 at 0 and index 6
            // at -132.
            var slot = Element(root, "digit" + k, new Vector2(0.5f, 0.5f), new Vector2(40f, 54f), new Vector2((slots - 1) * 22f - k * 44f, 0f));
            // The glow is made before the number so that the number lies over it. The counter is
            // handed just the slot and not these two images, so keep their names and order.
            var glowSlot = Element(slot, "glow", new Vector2(0.5f, 0.5f), new Vector2(44f, 58f), Vector2.Zero);
            glowSlot.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.35f);
            Element(slot, "num", new Vector2(0.5f, 0.5f), new Vector2(40f, 54f), Vector2.Zero).AddComponent<Image>();
            counter.images[k] = slot;
        }
        counter.glowColor =
        [
            ColourLayer(root, "orange", new Color(1f, 0.6f, 0.2f, 0.35f)),
            ColourLayer(root, "pink", new Color(1f, 0.4f, 0.8f, 0.35f)),
            ColourLayer(root, "rainbow", new Color(0.6f, 1f, 0.9f, 0.45f)),
        ];
        return counter;
    }

    private static NumImageSystem ComboCounter(GameObject canvas, Sprite?[] digits, Sprite?[] glow)
    {
        // The counter lays its digits out 20 units apart: the whole counter is scaled up instead of each digit.
        var root = Element(canvas, "Combo", new Vector2(0.5f, 0.5f), new Vector2(90f, 40f), new Vector2(0f, 230f));
        // Brings the digits 20 × 2.4 = 48 canvas units apart. The sizes and offsets of everything
        // below this root grow by the same factor.
        root.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        var counter = root.AddComponent<NumImageSystem>();
        counter.spriteData = digits;
        counter.spriteDataGlow = glow;
        for (var k = 0; k < 4; k++)
        {
            var slot = Element(root, "digit" + k, new Vector2(0.5f, 0.5f), new Vector2(19f, 26f), Vector2.Zero);
            // The glow is a sibling of its digit here, not a child as in the score, and both start
            // at the centre. The counter therefore gets separate arrays for digits and glows,
            // matched by index.
            var glowSlot = Element(root, "glow" + k, new Vector2(0.5f, 0.5f), new Vector2(21f, 28f), Vector2.Zero);
            counter.images[k] = slot;
            counter.imagesGlow[k] = glowSlot;
            counter.sprite[k] = slot.AddComponent<Image>();
            var g = glowSlot.AddComponent<Image>();
            g.color = new Color(1f, 1f, 1f, 0.3f);
            counter.spriteGlow[k] = g;
        }
        counter.orange = [ColourLayer(root, "orange", new Color(1f, 0.6f, 0.2f, 0.5f), 17f)];
        counter.pink = [ColourLayer(root, "pink", new Color(1f, 0.4f, 0.8f, 0.5f), 17f)];
        counter.rainbow = [ColourLayer(root, "rainbow", new Color(0.6f, 1f, 0.9f, 0.6f), 17f)];
        return counter;
    }

    /// <summary>
    /// Makes a thin bar centred below its parent, 1.5 times as wide as its distance: 40 below gives
    /// 60 wide. The combo passes 17, which its 2.4 scale turns into 40.8 below and 61.2 wide, close
    /// to the score's bars. The bars of one counter share the same place.
    /// </summary>
    private static GameObject ColourLayer(GameObject parent, string name, Color color, float below = 40f)
    {
        var layer = Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(below * 1.5f, 3f), new Vector2(0f, -below));
        layer.AddComponent<Image>().color = color;
        return layer;
    }

    /// <summary>
    /// Makes a faint track with a fill of the same size centred on it, and returns the fill, since
    /// its fillAmount is what shows progress. It starts empty; moving the meter means moving the
    /// track.
    /// </summary>
    private static Image Meter(GameObject canvas, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var back = Element(canvas, name + "Back", anchor, size, offset);
        back.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.12f);
        var fill = Element(back, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var image = fill.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.color = color;
        image.fillAmount = 0f;
        return image;
    }

    /// <summary>
    /// Takes the song from the AudioSource on the controller's own object, so that component must
    /// be added before the HUD is built.
    /// </summary>
    private static void BuildKeyboardHint(GameController controller, GameObject canvas)
    {
        var hint = Element(canvas, "KeyboardHint", new Vector2(0.5f, 0f), new Vector2(720f, 64f), new Vector2(0f, 150f));
        hint.AddComponent<Image>().color = new Color(0.02f, 0.02f, 0.08f, 0.6f);
        var label = Element(hint, "Text", new Vector2(0.5f, 0.5f), new Vector2(710f, 64f), Vector2.Zero).AddComponent<Text>();
        label.alignment = TextAnchor.MiddleCenter;
        label.fontSize = 21f;
        label.color = new Color(0.75f, 0.85f, 1f, 0.9f);
        label.raycastTarget = false;
        var component = hint.AddComponent<KeyboardHint>();
        component.controller = controller;
        component.song = controller.GameObject.GetComponent<Pulsovar.Engine.Audio.AudioSource>();
        component.text = label;
    }

    /// <summary>
    /// Creates a child and places it by anchor, size and offset. Without a pivot the offset moves
    /// the element's centre; a corner pivot measures from that corner instead, as with the fps
    /// text, whose (1, 0) pivot keeps its lower right corner 12 units in from the canvas corner.
    /// </summary>
    internal static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Place(anchor, size, offset, pivot ?? new Vector2(0.5f, 0.5f));
        return obj;
    }

    /// <summary>
    /// Builds the hidden pause window and the three ways to act on it: the on-screen button, the
    /// pause key and the quick retry. They share the one window object, which the resume and pause
    /// calls hand back to the controller.
    /// </summary>
    private static void BuildPause(GameController controller, GameObject canvas)
    {
        var window = Element(canvas, "PauseWindow", new Vector2(0.5f, 0.5f), new Vector2(520f, 560f), Vector2.Zero);
        window.AddComponent<Image>().color = new Color(0.05f, 0.03f, 0.15f, 0.92f);
        var heading = Element(window, "Heading", new Vector2(0.5f, 1f), new Vector2(480f, 70f), new Vector2(0f, -50f));
        var headingText = heading.AddComponent<Text>();
        headingText.text = "PAUSE";
        headingText.alignment = TextAnchor.MiddleCenter;
        headingText.fontSize = 44f;
        headingText.color = new Color(0.4f, 0.95f, 1f);
        // The buttons are 76 high and 100 apart, which leaves gaps of 24. The lowest ends at -170
        // - 38 = -208, inside the window's lower edge at -280.
        var buttons = new[]
        {
            AddButton(window, "Resume", "つづける", 130f, () => controller.ReturnGame(window)),
            AddButton(window, "Retry", "リトライ", 30f, controller.ReloadScene),
            AddButton(window, "SongSelect", "曲選択へ", -70f, controller.ReturnSelectMusic),
            AddButton(window, "Menu", "メニューへ", -170f, controller.GoMenu),
        };
        // The pause key itself resumes (see PauseKey), so the window's keys take no way back of their own.
        ScreenKit.Keys(window, buttons.Select(b => b.GetComponent<Button>()).ToArray(), null);
        window.SetActive(false);

        AddButton(canvas, "PauseButton", "II", () => controller.PauseMusic(window), new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-20f, -20f), new Vector2(1f, 1f));
        // The key components sit on the canvas and not on the window, because the window starts
        // inactive and they have to work while it is hidden.
        var key = canvas.AddComponent<PauseKey>();
        key.controller = controller;
        key.window = window;
        var retry = canvas.AddComponent<QuickRetry>();
        retry.controller = controller;
        // Read once here, so a key changed in the preferences applies from the next time the HUD
        // is built.
        retry.key = controller.preferences.RetryKey();
        retry.pauseWindow = window;
    }

    /// <summary>
    /// Makes a button of the pause window's standard size; y is measured from the window's centre,
    /// upwards.
    /// </summary>
    private static GameObject AddButton(GameObject parent, string name, string label, float y, Action onClick) =>
        AddButton(parent, name, label, onClick, new Vector2(0.5f, 0.5f), new Vector2(380f, 76f), new Vector2(0f, y));

    // Placed before its label is made: a child keeps its local position when its parent is placed again.
    private static GameObject AddButton(GameObject parent, string name, string label, Action onClick, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var obj = Element(parent, name, anchor, size, offset, pivot);
        var image = obj.AddComponent<Image>();
        image.sprite = Resources.LoadSprite("Sprites/UI/Button");
        image.color = new Color(0.3f, 0.5f, 0.9f, 0.9f);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        // The label is inset by 10 units at each side and 3 at top and bottom: a 380 × 76 button
        // gets a 360 × 70 label.
        var text = Element(obj, "Label", new Vector2(0.5f, 0.5f), size - new Vector2(20f, 6f), Vector2.Zero).AddComponent<Text>();
        text.text = label;
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = 32f;
        return obj;
    }
}

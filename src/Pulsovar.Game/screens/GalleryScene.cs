/*
 * Lays out a showcase scene by hand: Build first makes the shared sprites, then the camera and
 * world objects, then a canvas with one helper per group of widgets. The wipe players are made
 * before the button, since its click handler drives them; after that the wipes run by their own
 * end-of-clip events, cover handing over to uncover. Starting values are set silently and the
 * matching label texts are written as literals, so the two must be changed together. Panel and
 * Label only forward to NeonUi with this scene's argument order.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// Every widget and world element of the engine on one screen, in the game's dark neon style: a button, a
/// toggle, a slider, name and password fields, images with fill, rich text, a scrolling list of 20 entries,
/// and in the world a quad, a sprite, a band and a looping burst. The screen opens with the uncovering wipe;
/// the button plays the covering wipe and then uncovers again.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// The rich text in this scene repeats some of these colours as hex: Cyan is #33F2FF (0.2 * 255
    /// = 51 = 33 hex) and Magenta is #FF59D9. Changing a colour here does not change those tags.
    /// </summary>
    private static readonly Color Cyan = new(0.2f, 0.95f, 1f);
    private static readonly Color Magenta = new(1f, 0.35f, 0.85f);
    private static readonly Color Violet = new(0.45f, 0.22f, 0.95f);
    private static readonly Color PanelFill = new(0.06f, 0.07f, 0.17f, 0.92f);
    private static readonly Color Ink = new(0.86f, 0.9f, 1f);
    private static readonly Color Dim = new(0.5f, 0.55f, 0.75f);

    /// <summary>
    /// Kept in static fields so that building the scene again reuses the sprites. They are null
    /// until Build has run its first lines, which is why the helpers can use them with a
    /// null-forgiving mark only when called from there.
    /// </summary>
    private static Sprite? round;
    private static Sprite? ring;
    private static Sprite? disc;
    private static Sprite? glow;
    private static Sprite? gradient;

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        // Four of the shapes are plain white so that one sprite can take a different tint on each
        // widget; the gradient carries its own colours and is therefore used with white or no
        // tint.
        round ??= UiSprites.RoundedRect("gallery-round", 64, 20, Color.White);
        ring ??= UiSprites.RoundedRect("gallery-ring", 64, 20, Color.White.WithAlpha(0.06f), Color.White, 3f);
        disc ??= UiSprites.Disc("gallery-disc", 64, Color.White);
        glow ??= UiSprites.Disc("gallery-glow", 64, Color.White, 0.6f);
        gradient ??= UiSprites.Gradient("gallery-gradient", 64, 4, Magenta, Cyan);

        BuildWorld();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = canvas.GameObject;
        Label(root, "Title", new(0, 600), new(720, 90),
            "<color=#33F2FF>PULSO</color><color=#FF59D9>VAR</color> <size=30><color=#8C96C8>widget gallery</color></size>", 64, TextAnchor.MiddleCenter, Ink);

        // Must come before the button is built: its click handler captures both players.
        var (exitWipe, enterWipe) = BuildVideos();
        BuildButtonAndToggle(root, exitWipe, enterWipe);
        BuildSlider(root);
        BuildFields(root);
        BuildFills(root);
        Label(root, "RichText", new(0, -80), new(700, 60),
            "<color=#FF59D9>日本語のテキスト</color> · <b>bold</b> · <size=40>size</size> · <color=yellow>colour</color>", 32, TextAnchor.MiddleCenter, Ink);
        BuildList(root);
        // Only an outline over the world objects, which are drawn by the camera and not by the
        // canvas. It takes no raycasts, so it does not catch presses.
        Panel(root, "WorldFrame", new(185, -400), new(340, 460), ring!, Cyan.WithAlpha(0.5f)).raycastTarget = false;
        Label(root, "WorldCaption", new(185, -195), new(300, 40), "world elements", 22, TextAnchor.MiddleCenter, Dim);
    }

    private static void BuildWorld()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.fieldOfView = 60f;
        // At distance 10 with a 60 degree field of view, the plane z = 0 shows about 5.8 units
        // above and below the centre. The objects below are placed by eye of that view, inside the
        // canvas panel WorldFrame, so moving the camera also means moving them or the panel.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.backgroundColor = new Color(0.02f, 0.02f, 0.06f);

        // Two soft glows far behind everything give the dark backdrop some depth.
        foreach (var (name, at, tint, size) in new[]
        {
            ("GlowMagenta", new Vector3(-3.5f, 6f, 8), Magenta.WithAlpha(0.3f), 20f),
            ("GlowCyan", new Vector3(4.5f, -1.5f, 8), Cyan.WithAlpha(0.2f), 18f),
        })
        {
            var backdrop = new GameObject(name).AddComponent<SpriteRenderer>();
            backdrop.sprite = glow;
            backdrop.color = tint;
            // The objects in front leave their sorting order alone, so a negative order keeps the
            // glows behind them.
            backdrop.sortingOrder = -10;
            backdrop.Transform.Position = at;
            backdrop.Transform.LocalScale = new Vector3(size, size, 1);
        }

        var quad = new GameObject("Quad").AddComponent<QuadRenderer>();
        quad.size = new Vector2(2.6f, 0.45f);
        quad.color = Violet;
        quad.Transform.Position = new Vector3(1.6f, -2.3f, 0);

        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = glow;
        sprite.color = Cyan;
        sprite.Transform.Position = new Vector3(0.85f, -2.95f, 0);
        sprite.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);

        var band = new GameObject("Band").AddComponent<LineRenderer>();
        // Two points make one straight band rising to the right, tapering from 0.55 to 0.15 while
        // its colour runs from cyan to magenta.
        band.positions = [new Vector3(0.45f, -4.85f, 0), new Vector3(2.75f, -3.85f, 0)];
        band.startWidth = 0.55f;
        band.endWidth = 0.15f;
        band.startColor = Cyan.WithAlpha(0.9f);
        band.endColor = Magenta.WithAlpha(0.9f);

        var burst = new GameObject("Burst").AddComponent<BurstEffect>();
        burst.Transform.Position = new Vector3(2.35f, -2.95f, 0);
        burst.radius = 0.6f;
        burst.duration = 1.2f;
        burst.loop = true;
    }

    /// <summary>
    /// Makes the two halves of the transition. The uncovering wipe lasts 16 / 40 = 0.4 seconds and
    /// plays when the scene opens; the covering one lasts 24 / 40 = 0.6 seconds and waits,
    /// inactive, for the button.
    /// </summary>
    private static (VideoPlayer exit, VideoPlayer enter) BuildVideos()
    {
        var exit = new GameObject("VideoOut").AddComponent<VideoPlayer>();
        exit.clip = new WipeTransitionClip(covering: false, frameCount: 16, frameRate: 40f);
        exit.playOnAwake = true;
        // Hides the player once the screen is uncovered; whoever plays it again has to activate
        // its object first.
        exit.loopPointReached += v => v.GameObject.SetActive(false);

        var enter = new GameObject("VideoIn").AddComponent<VideoPlayer>();
        enter.clip = new WipeTransitionClip(covering: true, frameCount: 24, frameRate: 40f);
        // When the screen is fully covered, the covering player is put away and the uncovering one
        // takes over. Its object is activated before Play, and the frame is set back to 0 because
        // it has normally run to its end already.
        enter.loopPointReached += v =>
        {
            v.Stop();
            v.GameObject.SetActive(false);
            exit.GameObject.SetActive(true);
            exit.frame = 0;
            exit.Play();
        };
        enter.GameObject.SetActive(false);
        return (exit, enter);
    }

    private static void BuildButtonAndToggle(GameObject root, VideoPlayer exitWipe, VideoPlayer enterWipe)
    {
        var buttonFrame = Panel(root, "Button", new(-190, 490), new(300, 100), round!, new Color(0.05f, 0.35f, 0.5f));
        var outline = Panel(buttonFrame.GameObject, "Outline", Vector2.Zero, new(300, 100), ring!, Cyan);
        outline.raycastTarget = false;
        Label(buttonFrame.GameObject, "Label", Vector2.Zero, new(300, 100), "<b>WIPE</b>", 40, TextAnchor.MiddleCenter, Color.White);
        var button = buttonFrame.GameObject.AddComponent<Button>();
        var clicks = Label(root, "Clicks", new(-190, 418), new(300, 36), "tap to play the transition", 22, TextAnchor.MiddleCenter, Dim);
        var count = 0;
        // The counter is a local captured by this handler, so it starts at zero with each build of
        // the scene, and the first press shows 1.
        button.onClick.AddListener(() =>
        {
            clicks.text = "played " + (++count).ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";
            // Stops an uncovering wipe that is still showing from overlapping the new one.
            // Rewinding the covering player means a press in the middle of a wipe starts it over.
            exitWipe.GameObject.SetActive(false);
            enterWipe.GameObject.SetActive(true);
            enterWipe.frame = 0;
            enterWipe.Play();
        });

        var box = Panel(root, "Toggle", new(90, 490), new(72, 72), ring!, Magenta);
        var check = Panel(box.GameObject, "Checkmark", Vector2.Zero, new(40, 40), disc!, Magenta);
        check.raycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        // Sets the starting state without raising onValueChanged, so the label below has to begin
        // with the "on" text by itself.
        toggle.SetIsOnWithoutNotify(true);
        var state = Label(root, "ToggleLabel", new(250, 490), new(200, 60), "effects <color=#FF59D9>on</color>", 30, TextAnchor.MiddleLeft, Ink);
        toggle.onValueChanged.AddListener(on => state.text = on ? "effects <color=#FF59D9>on</color>" : "effects <color=#8C96C8>off</color>");
    }

    /// <summary>
    /// The fill and the handle sit in areas stretched over the track, and the Slider moves them
    /// through fillRect and handleRect. The track's own object carries the Slider component.
    /// </summary>
    private static void BuildSlider(GameObject root)
    {
        Label(root, "SliderCaption", new(-110, 362), new(400, 40), "music volume", 26, TextAnchor.MiddleLeft, Dim);
        var track = Panel(root, "Slider", new(-55, 318), new(520, 26), round!, new Color(0.12f, 0.13f, 0.28f));
        var fillArea = RectTransform.Of(new GameObject("Fill Area", track.GameObject));
        fillArea.Stretch();
        var fill = new GameObject("Fill", fillArea.GameObject).AddComponent<Image>();
        fill.sprite = gradient;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var handleArea = RectTransform.Of(new GameObject("Handle Slide Area", track.GameObject));
        handleArea.Stretch();
        var handle = new GameObject("Handle", handleArea.GameObject).AddComponent<Image>();
        handle.sprite = disc;
        handle.color = Color.White;
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        // With the vertical anchors at 0 and 1 the height is added to the track's: 26 + 26 = 52,
        // which makes the handle a round 52 by 52 disc that overhangs the bar.
        handle.rectTransform.sizeDelta = new Vector2(52, 26);
        handle.rectTransform.anchoredPosition = Vector2.Zero;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        // Set silently, so the value label starts with a literal 70% that must match; later
        // changes reach it through the listener, rounded to a whole percent (0.706 shows 71%).
        slider.SetValueWithoutNotify(0.7f);
        var value = Label(root, "SliderValue", new(290, 318), new(130, 50), "70%", 30, TextAnchor.MiddleLeft, Cyan);
        slider.onValueChanged.AddListener(v => value.text = ((int)MathF.Round(v * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    private static void BuildFields(GameObject root)
    {
        MakeField(root, "NameField", new(0, 225), "Player name", "Pulsovar", InputField.ContentType.Standard);
        MakeField(root, "PasswordField", new(0, 132), "Password", "neon-lights", InputField.ContentType.Password);
    }

    private static void MakeField(GameObject root, string name, Vector2 centre, string hint, string initial, InputField.ContentType type)
    {
        var field = NeonUi.Field(root, name, centre, new(640, 78), hint, type);
        field.characterLimit = 24;
        // Filled in without a change event. The starting text should stay within the 24-character
        // limit set just before.
        field.SetTextWithoutNotify(initial);
    }

    /// <summary>
    /// Shows the three fill methods. A gauge is two images at the same centre, the dark track made
    /// first and the coloured fill after it, with raycasts off because they are display only. The
    /// percentages in the labels are literals and do not follow fillAmount.
    /// </summary>
    private static void BuildFills(GameObject root)
    {
        Panel(root, "BarTrack", new(-190, 25), new(300, 34), round!, new Color(0.12f, 0.13f, 0.28f)).raycastTarget = false;
        var bar = Panel(root, "BarFill", new(-190, 25), new(300, 34), gradient!, Color.White);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.7f;
        bar.raycastTarget = false;
        Label(root, "BarLabel", new(-190, -20), new(300, 30), "horizontal fill 70%", 22, TextAnchor.MiddleCenter, Dim);

        Panel(root, "ColumnTrack", new(40, 25), new(44, 110), round!, new Color(0.12f, 0.13f, 0.28f)).raycastTarget = false;
        var column = Panel(root, "ColumnFill", new(40, 25), new(44, 110), round!, Magenta);
        column.type = Image.Type.Filled;
        column.fillMethod = Image.FillMethod.Vertical;
        column.fillAmount = 0.55f;
        column.raycastTarget = false;

        // Built directly, not through Panel, and given no sprite. Track and fill share size,
        // position and inner radius so that the coloured arc covers the track exactly; the track
        // keeps the default fill amount.
        var dialTrack = new GameObject("RadialTrack", root).AddComponent<Image>();
        dialTrack.rectTransform.sizeDelta = new Vector2(100, 100);
        dialTrack.rectTransform.localPosition = new Vector3(200, 25, 0);
        dialTrack.color = new Color(0.12f, 0.13f, 0.28f);
        dialTrack.type = Image.Type.Filled;
        dialTrack.fillMethod = Image.FillMethod.Radial360;
        dialTrack.radialInnerRadius = 0.72f;
        dialTrack.raycastTarget = false;
        var dial = new GameObject("RadialFill", root).AddComponent<Image>();
        dial.rectTransform.sizeDelta = new Vector2(100, 100);
        dial.rectTransform.localPosition = new Vector3(200, 25, 0);
        dial.color = Violet;
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillAmount = 0.65f;
        dial.radialInnerRadius = 0.72f;
        dial.raycastTarget = false;
        Label(root, "DialLabel", new(200, 25), new(100, 100), "65%", 26, TextAnchor.MiddleCenter, Color.White);
    }

    private static void BuildList(GameObject root)
    {
        var view = Panel(root, "ScrollView", new(-185, -400), new(340, 460), round!, PanelFill);
        // Clips the rows to the panel: the content is 1328 high and the view only 460.
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Of(new GameObject("Content", view.GameObject));
        const float rowHeight = 66;
        // Anchored to the view's top edge with the pivot on top, so the content spans the full
        // width, grows downwards and starts with the first entry in sight.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // Twenty rows of 66 plus a closing margin of 8 give 1328. The last row ends at 8 + 19 * 66
        // + 58 = 1320, so the gap below it equals the gap above the first.
        content.sizeDelta = new Vector2(0, rowHeight * 20 + 8);
        content.anchoredPosition = Vector2.Zero;
        string[] names = ["Neon Causeway", "Circuit Bloom", "Paper Satellites", "Midnight Arcade", "Low Tide Lanterns"];
        for (var i = 0; i < 20; i++)
        {
            var row = new GameObject("Entry" + (i + 1), content.GameObject).AddComponent<Image>();
            row.sprite = round;
            row.type = Image.Type.Sliced;
            // The border equals the corner radius of 20 used for the sprite, so slicing stretches
            // only the straight parts between the corners.
            row.border = new Vector4(20, 20, 20, 20);
            row.borderScale = 0.5f;
            row.color = i % 2 == 0 ? new Color(0.1f, 0.12f, 0.3f) : new Color(0.08f, 0.09f, 0.22f);
            var rt = row.rectTransform;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            // The width is relative to the content: 16 less leaves 8 on either side. The height of
            // 58 leaves a gap of 8 between rows.
            rt.sizeDelta = new Vector2(-16, rowHeight - 8);
            rt.anchoredPosition = new Vector2(0, -8 - i * rowHeight);
            row.GameObject.AddComponent<Button>();
            var number = (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            // Five names serve twenty rows, so entry 06 starts again with the first. The zero
            // sizes are placeholders that the stretch below replaces.
            var label = Label(row.GameObject, "Text", Vector2.Zero, Vector2.Zero,
                $"<color=#33F2FF>{number}</color>  {names[i % names.Length]}", 26, TextAnchor.MiddleLeft, Ink);
            label.rectTransform.Stretch();
            // Applied after Stretch, this insets the text by 16 on the left and right.
            label.rectTransform.sizeDelta = new Vector2(-32, 0);
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
    }

    /// <summary>
    /// Takes the sprite before the colour, the reverse of NeonUi.Panel, and makes the sprite
    /// mandatory.
    /// </summary>
    private static Image Panel(GameObject parent, string name, Vector2 centre, Vector2 size, Sprite sprite, Color color) =>
        NeonUi.Panel(parent, name, centre, size, color, sprite);

    private static Text Label(GameObject parent, string name, Vector2 centre, Vector2 size, string text, float fontSize, TextAnchor alignment, Color color) =>
        NeonUi.Label(parent, name, centre, size, text, fontSize, alignment, color);
}

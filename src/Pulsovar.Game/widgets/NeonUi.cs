/*
 * Builds screens from code by creating game objects, adding a component to each and handing that
 * component back for further set-up. Screen comes first, since the canvas object it returns serves
 * as the parent for the rest. Panel and Label are the building blocks, and Button and Field stack
 * them: a filled frame, a ring outline and text, with the interactive component on the frame.
 * Every panel without a sprite of its own shares one cached rounded shape, coloured per image.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>Panels, labels, buttons and fields in the game's dark neon style, for screens built in code.</summary>
internal static class NeonUi
{
    public static readonly Color Cyan = new(0.2f, 0.95f, 1f);
    public static readonly Color Magenta = new(1f, 0.35f, 0.85f);
    public static readonly Color PanelFill = new(0.06f, 0.07f, 0.17f, 0.92f);
    public static readonly Color RowEven = new(0.1f, 0.12f, 0.3f);
    public static readonly Color RowOdd = new(0.08f, 0.09f, 0.22f);
    public static readonly Color Ink = new(0.86f, 0.9f, 1f);
    public static readonly Color Dim = new(0.5f, 0.55f, 0.75f);
    public static readonly Color Backdrop = new(0.02f, 0.02f, 0.06f);

    /// <summary>
    /// Both sprites are made on first use and then shared, so a change to one shows on every panel
    /// using it.
    /// </summary>
    private static Sprite? round;
    private static Sprite? ring;

    public static Sprite Round => round ??= UiSprites.RoundedRect("neon-round", 64, 20, Color.White);
    public static Sprite Ring => ring ??= UiSprites.RoundedRect("neon-ring", 64, 20, Color.White.WithAlpha(0.06f), Color.White, 3f);

    /// <summary>A camera that clears to the backdrop and a canvas to put the screen on.</summary>
    public static GameObject Screen(string canvasName)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.backgroundColor = Backdrop;
        var canvas = new GameObject(canvasName).AddComponent<Canvas>();
        // Same colour as the camera's clear, so the bars around the canvas blend into the
        // background.
        canvas.letterboxColor = Backdrop;
        return canvas.GameObject;
    }

    public static Image Panel(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.sprite = sprite ?? Round;
        image.type = Image.Type.Sliced;
        // Matches the corner radius of 20 given to the shared sprites, so slicing stretches only
        // the straight parts. A sprite passed in is sliced at 20 as well.
        image.border = new Vector4(20, 20, 20, 20);
        // Two borders of 20 need 40 units, so smaller panels shrink their corners: a 100 by 24
        // panel gets 24 / 40 = 0.6, making corners of 12 that just fill its height.
        image.borderScale = MathF.Min(1f, MathF.Min(size.X, size.Y) / 40f);
        image.color = color;
        image.rectTransform.sizeDelta = size;
        image.rectTransform.localPosition = new Vector3(centre, 0);
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 centre, Vector2 size, string text, float fontSize,
        TextAnchor alignment, Color color)
    {
        var label = new GameObject(name, parent).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color;
        label.rectTransform.sizeDelta = size;
        label.rectTransform.localPosition = new Vector3(centre, 0);
        return label;
    }

    public static Button Button(GameObject parent, string name, Vector2 centre, Vector2 size, string caption, Color tint, Action onClick)
    {
        var frame = Panel(parent, name, centre, size, tint.WithAlpha(0.35f));
        // The outline covers the whole frame, so it must not take the pointer; the frame below is
        // the button's target graphic.
        Panel(frame.GameObject, "Outline", Vector2.Zero, size, tint, Ring).raycastTarget = false;
        Label(frame.GameObject, "Label", Vector2.Zero, size, caption, 36, TextAnchor.MiddleCenter, Color.White);
        var button = frame.GameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        button.onClick.AddListener(onClick);
        return button;
    }

    public static InputField Field(GameObject parent, string name, Vector2 centre, Vector2 size, string hint, InputField.ContentType type)
    {
        var frame = Panel(parent, name, centre, size, PanelFill);
        Panel(frame.GameObject, "Outline", Vector2.Zero, size, Cyan.WithAlpha(0.7f), Ring).raycastTarget = false;
        var text = Label(frame.GameObject, "Text", Vector2.Zero, Vector2.Zero, "", 32, TextAnchor.MiddleLeft, Ink);
        text.rectTransform.Stretch();
        // Relative to the stretched frame, -40 leaves a margin of 20 on each side, clear of the
        // rounded corners. The placeholder uses the same inset so that hint and typed text line
        // up.
        text.rectTransform.sizeDelta = new Vector2(-40, 0);
        var placeholder = Label(frame.GameObject, "Placeholder", Vector2.Zero, Vector2.Zero, hint, 32, TextAnchor.MiddleLeft, Dim.WithAlpha(0.7f));
        placeholder.rectTransform.Stretch();
        placeholder.rectTransform.sizeDelta = new Vector2(-40, 0);
        var field = frame.GameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.contentType = type;
        // Applies to every content type; a caller needing another limit can set it on the returned
        // field.
        field.characterLimit = 100;
        return field;
    }
}

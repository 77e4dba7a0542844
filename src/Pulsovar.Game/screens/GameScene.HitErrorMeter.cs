/*
 * Builds the timing meter near the bottom of the canvas: a dark backing, a coloured band for each
 * judgement window, a centre line, a set of hidden ticks and a word above them. The parts are
 * centred on one root, and the HitErrorMeter component receives the same half width that the bands
 * are drawn with, so change it in one place. Parts made later lie over earlier ones, so the order
 * of creation matters.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    /// <summary>
    /// The number of tick objects made in advance, and the length of both tick arrays.
    /// </summary>
    private const int MeterTicks = 32;

    // The bands in the judgement labels' colours, widest first so the narrower ones lie on top.
    private static readonly (float window, Color color)[] MeterBands =
    [
        (Judgement.BadWindow, new Color(0.8f, 0.5f, 1f, 0.55f)),
        (Judgement.GoodWindow, new Color(0.5f, 1f, 0.6f, 0.6f)),
        (Judgement.GreatWindow, new Color(0.4f, 0.9f, 1f, 0.65f)),
        (Judgement.PerfectWindow, new Color(1f, 0.9f, 0.4f, 0.75f)),
    ];

    /// <summary>
    /// Needs the controller's preferences to be loaded. The meter is built in full even when the
    /// player has turned it off; the setting decides just whether the root is active.
    /// </summary>
    private static void BuildHitErrorMeter(GameController controller, GameObject canvas)
    {
        const float halfWidth = 240f;
        var root = Element(canvas, "HitErrorMeter", new Vector2(0.5f, 0f), new Vector2(halfWidth * 2f, 60f), new Vector2(0f, 230f));
        var backing = Element(root, "Backing", new Vector2(0.5f, 0.5f), new Vector2(halfWidth * 2f + 16f, 22f), Vector2.Zero);
        backing.AddComponent<Image>().color = new Color(0.02f, 0.02f, 0.08f, 0.7f);
        foreach (var (window, color) in MeterBands)
        {
            // Linear in time, with BadWindow filling the full 480 units: a window half as long
            // gives a band of 240, or 120 to each side of the centre.
            var width = window / Judgement.BadWindow * halfWidth * 2f;
            Element(root, "Band", new Vector2(0.5f, 0.5f), new Vector2(width, 10f), Vector2.Zero).AddComponent<Image>().color = color;
        }
        Element(root, "Centre", new Vector2(0.5f, 0.5f), new Vector2(3f, 34f), Vector2.Zero).AddComponent<Image>().color = Color.White;

        var meter = root.AddComponent<HitErrorMeter>();
        meter.controller = controller;
        meter.halfWidth = halfWidth;
        meter.ticks = new RectTransform?[MeterTicks];
        meter.tickImages = new Image?[MeterTicks];
        for (var i = 0; i < MeterTicks; i++)
        {
            var tick = Element(root, "Tick" + i, new Vector2(0.5f, 0.5f), new Vector2(4f, 28f), Vector2.Zero);
            var image = tick.AddComponent<Image>();
            // A tick starts both transparent and inactive, so showing one takes an alpha above
            // zero as well as activation.
            image.color = new Color(1f, 1f, 1f, 0f);
            tick.SetActive(false);
            // The two arrays run in parallel: index i is the same tick in both.
            meter.ticks[i] = RectTransform.Of(tick);
            meter.tickImages[i] = image;
        }

        var word = Element(root, "EarlyLate", new Vector2(0.5f, 0.5f), new Vector2(220f, 44f), new Vector2(0f, 44f));
        var text = word.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = 34f;
        text.bold = true;
        word.SetActive(false);
        meter.word = text;
        root.SetActive(controller.preferences.hitErrorMeter);
    }
}

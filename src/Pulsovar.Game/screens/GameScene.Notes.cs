/*
 * Builds the template objects for notes and bar lines under a common parent. NoteTemplates makes
 * the four kinds of note and returns them; BuildNoteTemplates stores those on the controller and
 * adds the bar line. Hold and mash notes come from the same LongTemplate and differ in name, head
 * picture and colour.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    private static readonly Color TapColor = new(0.55f, 0.95f, 1f);
    private static readonly Color OuterColor = new(1f, 0.45f, 0.85f);
    /// <summary>
    /// This colour and MashColor also tint the lane effects, so a change shows both on the notes
    /// and on their effects.
    /// </summary>
    private static readonly Color HoldColor = new(0.35f, 0.8f, 1f);
    private static readonly Color MashColor = new(1f, 0.75f, 0.25f);

    /// <summary>
    /// A tenth narrower than the lane; the heads and end markers of long notes use the same size as
    /// taps.
    /// </summary>
    private static readonly Vector2 NoteSize = new(LaneWidth * 0.9f, 0.045f);

    /// <summary>The play scene's note templates (tap, outer-lane tap, hold, mash) under <paramref name="templates"/>.</summary>
    internal static (GameObject tap, GameObject outer, GameObject hold, GameObject mash) NoteTemplates(GameObject templates)
    {
        var tap = new GameObject("normalObj", templates);
        Visual(tap, "Sprites/Notes/Tap", NoteSize, TapColor, QuadPlane.XZ, 2);
        var outer = new GameObject("djObj", templates);
        Visual(outer, "Sprites/Notes/Outer", NoteSize, OuterColor, QuadPlane.XZ, 2);
        var hold = LongTemplate("longObj", templates, "Sprites/Notes/HoldHead", "Sprites/Notes/HoldEnd", HoldColor);
        var mash = LongTemplate("mashObj", templates, "Sprites/Notes/Mash", "Sprites/Notes/HoldEnd", MashColor);
        return (tap, outer, hold, mash);
    }

    /// <summary>
    /// The tuple must be taken apart in the order NoteTemplates returns it: the four values have
    /// the same type, so the compiler would not notice a swap.
    /// </summary>
    private static void BuildNoteTemplates(GameController controller, GameObject templates)
    {
        (controller.normalObj, controller.djObj, controller.longObj, controller.mashObj) = NoteTemplates(templates);

        var bar = new GameObject("barLine", templates);
        Visual(bar, "Sprites/Notes/BarLine", new Vector2(LaneWidth * 8f, 0.004f), new Color(0.6f, 0.6f, 0.9f, 0.5f), QuadPlane.XZ, 1);
        controller.barLine = bar;
    }

    // The end marker must be the first child: placement puts it at the end time.
    private static GameObject LongTemplate(string name, GameObject templates, string head, string end, Color color)
    {
        var root = new GameObject(name, templates);
        var endMarker = new GameObject("end", root);
        Visual(endMarker, end, NoteSize, color, QuadPlane.XZ, 2);
        var headMarker = new GameObject("head", root);
        Visual(headMarker, head, NoteSize, color, QuadPlane.XZ, 3);
        var band = root.AddComponent<LineRenderer>();
        // The band's points are relative to the note, so the band moves along with its root.
        band.useWorldSpace = false;
        band.startColor = color.WithAlpha(0.55f);
        band.endColor = color.WithAlpha(0.55f);
        band.sortingOrder = 1;
        var system = root.AddComponent<LongNotesSystem>();
        system.line = band;
        // The markers are also passed by reference, so both these fields and the child order must
        // stay right if a marker is added or replaced.
        system.startObj = headMarker;
        system.endObj = endMarker;
        return root;
    }
}

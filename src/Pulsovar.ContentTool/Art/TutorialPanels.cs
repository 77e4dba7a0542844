/*
 * Draws the tutorial panels as 800 by 450 images. All turns each row of Panels into an asset whose
 * callback paints the background, frame, title, diagram and two lines of text, in that order. The
 * diagram methods share one picture of the playfield: Lanes draws it, Note places a note by lane
 * number and Arrow shows the finger's movement. Their coordinates are fixed pixels on that canvas,
 * so moving the lanes means moving the notes, hold bodies and arrows too.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>The five explanation panels of the tutorial, each with a small drawing of the move.</summary>
public static class TutorialPanels
{
    /// <summary>
    /// The position in this array gives the panel number in the asset name, so reordering rows
    /// changes which name each panel gets.
    /// </summary>
    private static readonly (string Title, string Line1, string Line2, Action<Canvas> Diagram)[] Panels =
    [
        ("TAP", "TAP THE LANE WHEN", "THE NOTE MEETS THE LINE", TapDiagram),
        ("SLIDE", "SLIDE YOUR FINGER ONTO", "THE OUTER LANES", SlideDiagram),
        ("HOLD", "SLIDE ONTO THE HEAD, HOLD,", "THEN TAP AGAIN AT THE END", HoldDiagram),
        ("MASH", "RUB BACK AND FORTH", "ACROSS THE LANE", MashDiagram),
        ("READY!", "NOW ALL TOGETHER.", "GOOD LUCK!", ReadyDiagram),
    ];

    public static IEnumerable<Asset> All() => Panels.Select((p, i) =>
        Asset.Png($"Tutorial/Panel{i + 1}", $"tutorial panel {i + 1}: {p.Title}", 800, 450, c =>
        {
            // The bounds follow from the box: centre (400, 225) with half sizes 380 and 205 spans
            // 20 to 780 and 20 to 430.
            c.Shape((x, y) => Sdf.RoundedBox(x, y, 400, 225, 380, 205, 28), (20, 20, 780, 430),
                Rgba.Lerp(Palette.Navy, Palette.DeepViolet, 0.6).WithAlpha(0.93));
            // Taking the absolute distance to the edge and subtracting 2.5 leaves a 5 pixel
            // outline instead of a filled box. Half of it lies outside the box, so the bounds are
            // 4 pixels wider on each side.
            c.Shape((x, y) => Math.Abs(Sdf.RoundedBox(x, y, 400, 225, 380, 205, 28)) - 2.5, (16, 16, 784, 434), Palette.Cyan, 10);
            Neon.Text(c, p.Title, 400, 46, 60, 9, Palette.Magenta, 12);
            p.Diagram(c);
            Neon.Text(c, p.Line1, 400, 326, Neon.FitHeight(p.Line1, 700, 30), 4.5, Palette.Cyan, 5, Palette.White);
            Neon.Text(c, p.Line2, 400, 374, Neon.FitHeight(p.Line2, 700, 30), 4.5, Palette.Cyan, 5, Palette.White);
        }));

    private static void Lanes(Canvas c, double top, double bottom)
    {
        // Nine lines enclose eight lanes, from x = 240 to 560. Lane n is centred on 260 + 40n,
        // which Note relies on.
        for (int lane = 0; lane <= 8; lane++)
        {
            double x = 240 + lane * 40;
            c.Shape((px, py) => Sdf.Segment(px, py, x, top, x, bottom) - 0.8, (x - 2, top, x + 2, bottom), Palette.Violet.WithAlpha(0.8));
        }
        c.Shape((px, py) => Sdf.Segment(px, py, 236, bottom - 10, 564, bottom - 10) - 2, (236, bottom - 14, 564, bottom - 6), Palette.Cyan, 6);
    }

    private static void Note(Canvas c, int lane, double y, Rgba color) =>
        c.Shape((px, py) => Sdf.RoundedBox(px, py, 260 + lane * 40, y, 17, 6, 6), (230 + lane * 40, y - 8, 290 + lane * 40, y + 8), color, 5);

    private static void Arrow(Canvas c, double x0, double y0, double x1, double y1)
    {
        // The two head strokes run 14 pixels back from the tip, each turned 0.5 radians away from
        // the shaft, so the head fits an arrow in any direction.
        double angle = Math.Atan2(y1 - y0, x1 - x0);
        Neon.Strokes(c, [(x0, y0, x1, y1),
            (x1, y1, x1 - 14 * Math.Cos(angle - 0.5), y1 - 14 * Math.Sin(angle - 0.5)),
            (x1, y1, x1 - 14 * Math.Cos(angle + 0.5), y1 - 14 * Math.Sin(angle + 0.5))], 4, Palette.White, 4);
    }

    private static void TapDiagram(Canvas c)
    {
        Lanes(c, 130, 300);
        Note(c, 3, 230, Palette.Cyan);
        Arrow(c, 380, 150, 380, 215);
    }

    private static void SlideDiagram(Canvas c)
    {
        // The arrows start over inner lanes 2 and 5 and end over outer lanes 0 and 7, level with a
        // point 20 pixels above each note.
        Lanes(c, 130, 300);
        Note(c, 0, 270, Palette.Magenta);
        Note(c, 7, 200, Palette.Magenta);
        Arrow(c, 330, 250, 270, 250);
        Arrow(c, 470, 180, 530, 180);
    }

    private static void HoldDiagram(Canvas c)
    {
        Lanes(c, 130, 300);
        // The body runs from y = 140 to 280 in lane 3, so the two notes below sit on its ends: the
        // head at 280, nearest the line, and the end at 142.
        c.Shape((px, py) => Sdf.RoundedBox(px, py, 380, 210, 12, 70, 4), (366, 138, 394, 282), Palette.Lime.WithAlpha(0.4));
        Note(c, 3, 280, Palette.Lime);
        Note(c, 3, 142, Palette.Lime);
    }

    private static void MashDiagram(Canvas c)
    {
        Lanes(c, 130, 300);
        c.Shape((px, py) => Sdf.RoundedBox(px, py, 380, 220, 14, 70, 4), (364, 148, 396, 292), Palette.Gold.WithAlpha(0.45), 6);
        // The two arrows cross lane 3 in opposite directions at different heights, which shows the
        // rubbing movement.
        Arrow(c, 330, 240, 430, 240);
        Arrow(c, 430, 200, 330, 200);
    }

    private static void ReadyDiagram(Canvas c)
    {
        Lanes(c, 130, 300);
        Note(c, 0, 150, Palette.Magenta);
        Note(c, 2, 270, Palette.Cyan);
        Note(c, 5, 220, Palette.Cyan);
        c.Shape((px, py) => Sdf.RoundedBox(px, py, 420, 190, 12, 40, 4), (406, 148, 434, 232), Palette.Lime.WithAlpha(0.4));
        Note(c, 4, 230, Palette.Lime);
        Note(c, 7, 180, Palette.Magenta);
    }
}

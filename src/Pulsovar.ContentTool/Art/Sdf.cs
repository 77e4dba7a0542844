/*
 * Gives the distance from a point to a shape's edge, from which Canvas.Shape derives both smooth
 * edges and glow. Ring builds on Circle and Polygon on Segment; callers reshape results by
 * subtracting a half width to thicken or taking the absolute value to outline.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>Signed distances of simple shapes (negative inside), in pixels.</summary>
public static class Sdf
{
    public static double Circle(double x, double y, double cx, double cy, double r) =>
        Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static double Ring(double x, double y, double cx, double cy, double r, double thickness) =>
        Math.Abs(Circle(x, y, cx, cy, r)) - thickness / 2;

    /// <summary>
    /// A segment has no inside, so the result is never below 0 and callers subtract half the stroke
    /// width.
    /// </summary>
    public static double Segment(double x, double y, double ax, double ay, double bx, double by)
    {
        double px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        double lengthSquared = dx * dx + dy * dy;
        // The clamp gives round ends. A segment of almost no length counts as a point, which
        // avoids a division by zero.
        double h = lengthSquared < 1e-12 ? 0 : Math.Clamp((px * dx + py * dy) / lengthSquared, 0, 1);
        double ex = px - dx * h, ey = py - dy * h;
        return Math.Sqrt(ex * ex + ey * ey);
    }

    public static double RoundedBox(double x, double y, double cx, double cy, double halfWidth, double halfHeight, double radius)
    {
        // The half sizes include the rounding: with half height 10 and radius 10, a point 10 above
        // the centre gives exactly 0.
        double qx = Math.Abs(x - cx) - halfWidth + radius, qy = Math.Abs(y - cy) - halfHeight + radius;
        double outside = Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
        return outside + Math.Min(Math.Max(qx, qy), 0) - radius;
    }

    /// <summary>Distance to a closed polygon (any shape), negative inside by the even-odd rule.</summary>
    public static double Polygon(double x, double y, IReadOnlyList<(double X, double Y)> points)
    {
        double best = double.MaxValue;
        bool inside = false;
        // Starting j at the last point closes the outline.
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            best = Math.Min(best, Segment(x, y, xj, yj, xi, yi));
            // Comparing both ends with the same strict test skips horizontal edges, so yj - yi is
            // never 0 here, and a shared corner isn't counted twice.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>Regular polygon with a vertex pointing up.</summary>
    public static (double X, double Y)[] RegularPolygon(double cx, double cy, double radius, int sides, double rotation = 0) =>
        Enumerable.Range(0, sides)
            .Select(k => rotation - Math.PI / 2 + 2 * Math.PI * k / sides)
            .Select(a => (cx + radius * Math.Cos(a), cy + radius * Math.Sin(a)))
            .ToArray();
}

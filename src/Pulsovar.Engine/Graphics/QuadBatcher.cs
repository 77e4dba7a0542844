using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// Quads of a frame, kept in drawing order and grouped into runs of one texture, so the window draws each
/// run in one call. A quad joins an earlier run of its texture only when it touches none of the pixels of
/// the runs it would jump over: every pixel is still blended in the same order, so the picture is the
/// same as when each quad is drawn as it comes.
/// </summary>
public sealed class QuadBatcher
{
    /// <summary>How many runs back a quad looks for its texture.</summary>
    public const int Reach = 64;

    // Room for a busy frame from the start, so a frame that draws more than the last one rarely allocates.
    private readonly List<Quad> quads = new(1024);
    private readonly List<Run> runs = new(256);
    private int[] next = new int[1024];

    /// <summary>One quad: corners in order around it, a colour and a texture position at each.</summary>
    public readonly record struct Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Color ca, Color cb, Color cc, Color cd, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td);

    private struct Run
    {
        public uint texture;
        public int first, last;
        public PixelBox box;
    }

    public int Count => quads.Count;

    /// <summary>Runs of one texture in the order they are drawn (for benchmarks and tests).</summary>
    public int RunCount => runs.Count;

    public void Add(in Quad quad)
    {
        var box = PixelBox.Of(quad.a, quad.b, quad.c, quad.d);
        var index = quads.Count;
        quads.Add(quad);
        if (next.Length <= index) Array.Resize(ref next, next.Length * 2);
        next[index] = -1;
        var stop = Math.Max(0, runs.Count - Reach);
        for (var r = runs.Count - 1; r >= stop; r--)
        {
            var run = runs[r];
            if (run.texture == quad.texture)
            {
                next[run.last] = index;
                run.last = index;
                run.box = run.box.Union(box);
                runs[r] = run;
                return;
            }
            if (run.box.Overlaps(box)) break;
        }
        runs.Add(new Run { texture = quad.texture, first = index, last = index, box = box });
    }

    /// <summary>Hands every quad over run by run (the run's texture first), and starts an empty frame.</summary>
    public void Drain(IQuadSink sink)
    {
        foreach (var run in runs)
        {
            sink.BeginRun(run.texture);
            for (var i = run.first; i >= 0; i = next[i]) sink.Draw(quads[i]);
        }
        Clear();
    }

    public void Clear()
    {
        quads.Clear();
        runs.Clear();
    }

    /// <summary>The whole pixels a quad can touch, origin top-left; a quad with a corner off any number covers everything.</summary>
    private readonly record struct PixelBox(float x0, float y0, float x1, float y1)
    {
        private static readonly PixelBox Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public static PixelBox Of(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return Everything;
            // One pixel of margin around the whole pixels: rounding at an edge never hides a shared pixel.
            return new PixelBox(MathF.Floor(min.X) - 1, MathF.Floor(min.Y) - 1, MathF.Ceiling(max.X) + 1, MathF.Ceiling(max.Y) + 1);
        }

        public bool Overlaps(PixelBox o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

        public PixelBox Union(PixelBox o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    }
}

/// <summary>Where a <see cref="QuadBatcher"/> hands its quads: the window's drawing.</summary>
public interface IQuadSink
{
    void BeginRun(uint texture);
    void Draw(in QuadBatcher.Quad quad);
}

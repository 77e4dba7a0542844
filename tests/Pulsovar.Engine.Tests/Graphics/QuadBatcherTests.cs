/*
 * Tests the batching of textured quads into runs, where a quad may move back to an earlier run of
 * its texture only if it touches nothing it jumps over. Quads are added with their index hidden in
 * a colour, drained into a recording sink, and the index is read back to see the drawing order.
 * Fixed cases pin exact runs and orders; a random test then checks the overlap rule pair by pair.
 */
using System.Numerics;

namespace Pulsovar.Engine.Tests.Graphics;

public class QuadBatcherTests
{
    /// <summary>
    /// Keeps runs and quads in two separate lists, so a test sees how many runs were opened and the
    /// overall order, but not which quad fell into which run.
    /// </summary>
    private sealed class Recorder : IQuadSink
    {
        public readonly List<uint> Runs = new();
        public readonly List<QuadBatcher.Quad> Drawn = new();
        public void BeginRun(uint texture) => Runs.Add(texture);
        public void Draw(in QuadBatcher.Quad quad) => Drawn.Add(quad);
    }

    // A quad is told apart by its first corner's colour: its place in the order it was added.
    private static QuadBatcher.Quad Quad(uint texture, float x, float y, float w, float h, int order) =>
        new(texture, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h),
            new Color(order, 0, 0), Color.White, Color.White, Color.White, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);

    private static (List<uint> runs, int[] order) Drain(params (uint texture, float x, float y, float w, float h)[] quads)
    {
        var batcher = new QuadBatcher();
        for (var i = 0; i < quads.Length; i++) batcher.Add(Quad(quads[i].texture, quads[i].x, quads[i].y, quads[i].w, quads[i].h, i));
        var sink = new Recorder();
        batcher.Drain(sink);
        // Draining must also empty the batcher, so that nothing is drawn again with the next
        // batch.
        Assert.Equal(0, batcher.Count);
        return (sink.Runs, sink.Drawn.Select(q => (int)q.ca.r).ToArray());
    }

    /// <summary>
    /// Each row gives the quads as texture, x, y, width and height, then the expected runs and
    /// order. In the touching case the third quad starts at x 20, where the second ends (10 + 10),
    /// so it may not pass it and opens a third run. In the NaN case a plain overlap comparison
    /// would be false and read as "apart", yet the expected runs [1, 2, 1] demand that the quad
    /// blocks.
    /// </summary>
    public static TheoryData<string, (uint, float, float, float, float)[], uint[], int[]> Cases => new()
    {
        { "apart: one run a texture", [(1, 0, 0, 10, 10), (2, 50, 0, 10, 10), (1, 100, 0, 10, 10), (2, 150, 0, 10, 10)], [1, 2], [0, 2, 1, 3] },
        { "a quad between them on its pixels keeps them apart", [(1, 0, 0, 10, 10), (2, 5, 5, 10, 10), (1, 8, 8, 10, 10)], [1, 2, 1], [0, 1, 2] },
        { "touching edges count as shared", [(1, 0, 0, 10, 10), (2, 10, 0, 10, 10), (1, 20, 0, 10, 10)], [1, 2, 1], [0, 1, 2] },
        { "the same texture on top of itself stays one run in order", [(1, 0, 0, 10, 10), (1, 2, 2, 10, 10)], [1], [0, 1] },
        { "a quad jumps back over several runs it does not touch", [(1, 0, 0, 10, 10), (2, 100, 0, 5, 5), (3, 200, 0, 5, 5), (1, 300, 0, 10, 10)], [1, 2, 3], [0, 3, 1, 2] },
        { "a quad off the numbers jumps over nothing", [(1, 0, 0, 10, 10), (2, float.NaN, 0, 5, 5), (1, 300, 0, 10, 10)], [1, 2, 1], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void QuadsOfOneTextureJoinAnEarlierRunOnlyOverRunsTheyDoNotTouch(string _, (uint, float, float, float, float)[] quads, uint[] runs, int[] order)
    {
        var (gotRuns, gotOrder) = Drain(quads);
        Assert.Equal(runs, gotRuns);
        Assert.Equal(order, gotOrder);
    }

    [Fact]
    public void EveryTwoQuadsThatShareAPixelAreDrawnInTheOrderTheyCame()
    {
        // The fixed seed gives the same quads on each run of the same runtime, so a failure can be
        // repeated.
        var random = new Random(7);
        for (var round = 0; round < 50; round++)
        {
            // Textures are 1 to 5, since the upper bound is exclusive, and sides are at least 1,
            // so no quad is empty.
            var quads = Enumerable.Range(0, 300).Select(_ => ((uint)random.Next(1, 6), random.NextSingle() * 500, random.NextSingle() * 900,
                1 + random.NextSingle() * 60, 1 + random.NextSingle() * 60)).ToArray();
            var (runs, order) = Drain(quads);
            // Sorted, the order must be 0 to 299: no quad lost and none drawn twice.
            Assert.Equal(Enumerable.Range(0, quads.Length), order.Order());
            // Drawing every quad in its own run would satisfy the order check, so this demands
            // real merging: fewer than 150 runs for 300 quads.
            Assert.True(runs.Count < quads.Length / 2, $"{runs.Count} runs for {quads.Length} quads");
            var place = new int[quads.Length];
            // Inverts the order: if order is [0, 2, 1], quad 2 was drawn second, so place[2] is 1.
            for (var i = 0; i < order.Length; i++) place[order[i]] = i;
            for (var i = 0; i < quads.Length; i++)
            for (var j = i + 1; j < quads.Length; j++)
            {
                var (_, xi, yi, wi, hi) = quads[i];
                var (_, xj, yj, wj, hj) = quads[j];
                // Counts quads up to one unit apart as sharing a pixel. With x 0 and width 10, a
                // neighbour at x 11 still shares (11 <= 0 + 10 + 1), while one at 12 does not.
                var share = xi <= xj + wj + 1 && xj <= xi + wi + 1 && yi <= yj + hj + 1 && yj <= yi + hi + 1;
                if (share) Assert.True(place[i] < place[j], $"quads {i} and {j} overlap but were swapped");
            }
        }
    }
}

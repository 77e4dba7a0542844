/*
 * Checks which components get their per-frame and fixed steps, and in what order, while objects
 * are hidden, shown, disabled or destroyed. Every recorder writes its number into lists shared by
 * the whole world, so the lists show order, gaps and repeats at once. Tests change the world,
 * clear the lists, run a frame and compare.
 */
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

/// <summary>Per-frame and fixed steps reach exactly the shown components, once each, in creation order.</summary>
public class StepOrderTests
{
    private sealed class Recorder : Component
    {
        public int Id;
        public List<int>? UpdateLog;
        public List<int>? FixedLog;
        /// <summary>
        /// Runs inside this component's Update, after its number is logged, so a test can change
        /// the world in the middle of a pass.
        /// </summary>
        public Action? During;

        protected override void Update()
        {
            UpdateLog!.Add(Id);
            During?.Invoke();
        }

        protected override void FixedUpdate() => FixedLog!.Add(Id);
    }

    /// <summary>
    /// Numbers follow creation order, so the expected order is simply ascending. The lists are
    /// returned for clearing in place, because the recorders hold the same instances.
    /// </summary>
    private static (HeadlessHost host, GameObject[] objects, Recorder[] recorders, List<int> updates, List<int> fixeds) World(int count)
    {
        // One fixed step per frame.
        var host = new HeadlessHost(frameDuration: 0.02);
        var updates = new List<int>();
        var fixeds = new List<int>();
        var objects = new GameObject[count];
        var recorders = new Recorder[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = new GameObject("o" + i);
            recorders[i] = objects[i].AddComponent<Recorder>();
            recorders[i].Id = i;
            recorders[i].UpdateLog = updates;
            recorders[i].FixedLog = fixeds;
        }
        // One frame lets every component start and join the passes; its entries are then cleared
        // so tests begin with empty lists.
        host.RunFrame();
        updates.Clear();
        fixeds.Clear();
        return (host, objects, recorders, updates, fixeds);
    }

    // Each step is "h3" (hide object 3), "s3" (show it), "d3" (disable its component), "e3" (enable it), "x3" (destroy it).
    [Theory]
    [InlineData("h1 h4", new[] { 0, 2, 3, 5 })]
    [InlineData("h1 h4 s4 s1", new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData("h5 h0 s5", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("d2 e2 d2", new[] { 0, 1, 3, 4, 5 })]
    [InlineData("h3 s3 h3 s3", new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData("d1 h1 e1", new[] { 0, 2, 3, 4, 5 })]
    [InlineData("x2 h4 s4", new[] { 0, 1, 3, 4, 5 })]
    public void StepsFollowCreationOrderWhateverOrderObjectsWereShownIn(string steps, int[] expected)
    {
        var (host, objects, recorders, updates, fixeds) = World(6);
        // Hidden first for a frame, so that showing again really rejoins the lists.
        foreach (var step in steps.Split(' '))
        {
            // Turns the digit character into its value, so indices are limited to one digit: '3' -
            // '0' is 3.
            var i = step[1] - '0';
            switch (step[0])
            {
                // In "d1 h1 e1" the component is enabled again while its object is still hidden,
                // so 1 stays out of the expected list.
                case 'h': objects[i].SetActive(false); host.RunFrame(); break;
                case 's': objects[i].SetActive(true); break;
                case 'd': recorders[i].Enabled = false; host.RunFrame(); break;
                case 'e': recorders[i].Enabled = true; break;
                case 'x': GameObject.Destroy(objects[i]); host.RunFrame(); break;
            }
        }
        // The frames run after hiding, disabling and destroying have logged entries of their own,
        // which must not mix with the result.
        updates.Clear();
        fixeds.Clear();
        host.RunFrame();
        Assert.Equal(expected, updates);
        Assert.Equal(expected, fixeds);
        host.RunFrame();
        // The update list was not cleared, so two equal frames must give the expected order twice
        // over.
        Assert.Equal(expected.Concat(expected), updates);
    }

    [Fact]
    public void ShowingAndHidingDuringAPassNeverRunsAComponentTwiceOrAfterItWasHidden()
    {
        var (host, objects, recorders, updates, _) = World(6);
        objects[4].SetActive(false);
        host.RunFrame();
        updates.Clear();
        // When this runs, 0, 1 and 2 have had their update, 3 is inside its own, and 4 and 5 are
        // still to come.
        recorders[3].During = () =>
        {
            objects[1].SetActive(false);
            objects[5].SetActive(false);
            objects[4].SetActive(true);
            objects[1].SetActive(true);
            objects[1].SetActive(false);
        };
        host.RunFrame();
        // Object 5 was hidden before its turn, so it must be skipped within the same pass.
        Assert.DoesNotContain(5, updates);
        Assert.Equal(updates.Distinct().Count(), updates.Count);
        // Only the first four are fixed: 4, shown during the pass, may or may not run in this
        // frame, but not twice.
        Assert.Equal([0, 1, 2, 3], updates.Take(4));

        recorders[3].During = null;
        updates.Clear();
        host.RunFrame();
        // After the pass the final states count: 1 and 5 are hidden and 4 is back in its place by
        // creation order.
        Assert.Equal([0, 2, 3, 4], updates);
    }
}

/*
 * Checks how GameObjects behave as a tree: world placement, activity, lookup and destruction. The
 * placement tests change transforms at various levels and compare the result with values worked
 * out by hand. The lifecycle tests attach Probe components, which record their calls and count
 * updates, and run frames on a HeadlessHost between changes. The order of setup matters in them:
 * an object is hidden before its probe is added, for example, so that the first activation can be
 * observed.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Compares by distance because rotations and scales leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldPlacementOnlyWhenAsked(bool keepWorld)
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        // Taken before SetParent, since afterwards there would be no independent value to compare
        // with.
        var worldRotation = child.Transform.Rotation;

        child.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
            // Compares the forward direction and not the quaternion, because q and −q stand for
            // the same rotation.
            AssertNear(Vector3.Transform(Vector3.UnitZ, worldRotation), child.Transform.Forward);
            // The parent is scaled by 2, so a world scale of one means that the child's local
            // scale was adjusted to make up for it.
            AssertNear(Vector3.One, child.Transform.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            // Local (1,2,3) scaled by 2 and turned 90 degrees about y: (x, y, z) -> (z, y, -x).
            AssertNear(new Vector3(10 + 6, 4, 5 - 2), child.Transform.Position);
        }
    }

    [Fact]
    public void WorldPlacementFollowsEveryChangeUpTheChain()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var container = new GameObject("container", root);
        var note = new GameObject("note", container);
        note.Transform.LocalPosition = new Vector3(0.1f, 0, 2.4f);
        // This read matters: it gives a cached world position the chance to exist before the
        // parents move.
        AssertNear(new Vector3(0.1f, 0, 2.4f), note.Transform.Position);

        // A scrolling container moves every note under it; reading in between must not keep old values.
        container.Transform.Position = new Vector3(0, 0, -1f);
        AssertNear(new Vector3(0.1f, 0, 1.4f), note.Transform.Position);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // The root scales the container's offset too: x = 0.1 * 2 and z = (2.4 − 1) * 2 = 2.8.
        AssertNear(new Vector3(0.2f, 0, 2.8f), note.Transform.Position);
        root.Transform.LocalScale = Vector3.One;
        // Reads only the container, so the note is not read between two changes of the root. The
        // next move must still reach it: x = 5 + 0.1, and z = 2.4 − 1.
        _ = container.Transform.Position;
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5.1f, 0, 1.4f), note.Transform.Position);

        var other = new GameObject("other");
        other.Transform.Position = new Vector3(0, 3, 0);
        // The local offset (0.1, 0, 2.4) is kept, so the note lands at y = 3 and the old
        // container's −1 no longer counts.
        note.SetParent(other, worldPositionStays: false);
        AssertNear(new Vector3(0.1f, 3, 2.4f), note.Transform.Position);
        other.Transform.Position = new Vector3(0, 4, 0);
        // A move of the new parent must reach the note as well, so the link for updates has
        // changed along with the parent.
        AssertNear(new Vector3(0.1f, 4, 2.4f), note.Transform.Position);
    }

    [Fact]
    public void ObjectCannotBecomeItsOwnDescendant()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a);
        // b is already below a, so this would close a loop, and a walk up the parents would never
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ActivityFollowsTheWholeChainAndCreationStepWaitsForFirstActivation()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root);
        var leaf = new GameObject("leaf", mid);
        // Hidden before the probe is added, so the probe starts its life under an inactive
        // ancestor.
        mid.SetActive(false);
        var probe = leaf.AddComponent<Probe>();

        host.RunFrames(3);
        Assert.False(leaf.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and stays true; only ActiveInHierarchy takes the
        // ancestors into account.
        Assert.True(leaf.ActiveSelf);
        Assert.Empty(probe.Calls);
        Assert.Equal(0, probe.Updates);

        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        host.RunFrame();
        Assert.Equal(["enable", "start"], probe.Calls);
        // The first update comes in the same frame as start, not one frame later.
        Assert.Equal(1, probe.Updates);

        root.SetActive(false);
        host.RunFrame();
        // The frame ran, but hiding the root, two levels up, kept the count at 1.
        Assert.Equal(1, probe.Updates);
        Assert.Equal("disable", probe.Calls[^1]);

        // Hidden and shown again in one frame: the component is told twice, so effects can restart.
        root.SetActive(true);
        root.SetActive(false);
        root.SetActive(true);
        // Start appears once however often the object is shown again, while enable and disable
        // follow each change at once, without a frame in between.
        Assert.Equal(["enable", "start", "disable", "enable", "disable", "enable"], probe.Calls);
    }

    [Fact]
    public void FindSeesOnlyActiveObjectsAndFindChildSeesInactiveChildren()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Canvas");
        var hidden = new GameObject("Panel", root);
        hidden.SetActive(false);
        Assert.Same(root, GameObject.Find("Canvas"));
        Assert.Null(GameObject.Find("Panel"));
        // FindChild is asked on a known parent and returns the hidden panel that Find has just
        // missed.
        Assert.Same(hidden, root.FindChild("Panel"));
        Assert.Null(root.FindChild("Nothing"));
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameAndAThrowingComponentDoesNotStopOthers()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        // Disposed with the test, so later tests don't write into this list.
        using var sink = Log.AddSink(lines.Add);
        var thrower = new GameObject("bad").AddComponent<Probe>();
        // Throws in every frame. If the exception left the frame loop, RunFrame itself would throw
        // and the test would fail there.
        thrower.OnUpdate = () => throw new InvalidOperationException("boom");
        var victim = new GameObject("victim");
        var probe = victim.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Probe>();
        bool? destroyedAtOnce = null;
        killer.OnUpdate = () =>
        {
            // Updates already counts the current call, so 1 means the first frame; later frames
            // must not destroy the victim again.
            if (killer.Updates != 1) return;
            GameObject.Destroy(victim);
            destroyedAtOnce = victim.IsDestroyed;
        };

        host.RunFrame();
        // The victim still has its update in the frame in which it is destroyed.
        Assert.Equal(1, probe.Updates);
        // The value is null until the killer has run, and Assert.False rejects null, so this also
        // proves that Destroy was reached.
        Assert.False(destroyedAtOnce);
        Assert.True(victim.IsDestroyed);
        Assert.Contains(lines, l => l.Contains("boom"));
        host.RunFrame();
        Assert.Equal("destroy", probe.Calls[^1]);
        // Still 1 after a second frame, so a destroyed object gets no more updates, while the
        // killer goes on to 2.
        Assert.Equal(1, probe.Updates);
        Assert.Equal(2, killer.Updates);
    }
}

/*
 * Checks what GameObject.Instantiate does with references, activity and event listeners. The tests
 * build a small tree, copy it, and compare the copy with the source by identity, then look at the
 * source again to see that it did not change. Links to things inside the copied tree must point at
 * their counterparts in the copy, while links to things outside stay shared. Each test creates a
 * HeadlessHost before its first GameObject.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// Holds one field for each shape a reference can take (object, transform, component, array,
    /// list), plus plain values, so the copy has to handle them all.
    /// </summary>
    private sealed class Linker : Component
    {
        public GameObject? target;
        public Transform? targetTransform;
        public Linker? peer;
        public GameObject[] many = [];
        public List<Component> list = new();
        public int[] values = [];
        public string label = "";
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        _ = new HeadlessHost();
        var outside = new GameObject("outside");
        var note = new GameObject("note");
        note.Transform.LocalPosition = new Vector3(1, 2, 3);
        var end = new GameObject("end", note);
        var endLinker = end.AddComponent<Linker>();
        var linker = note.AddComponent<Linker>();
        linker.target = end;
        linker.targetTransform = end.Transform;
        linker.peer = endLinker;
        linker.many = [end, outside];
        linker.list = [endLinker];
        linker.values = [1, 2, 3];
        linker.label = "tap";
        // The child points outside the tree and back at its parent's linker. Together with
        // linker.peer this forms a cycle, which the copy must reproduce without endless recursion.
        endLinker.target = outside;
        endLinker.peer = linker;

        var copy = GameObject.Instantiate(note);
        var copyEnd = copy.FindChild("end")!;
        var c = copy.GetComponent<Linker>()!;
        var ce = copyEnd.GetComponent<Linker>()!;

        Assert.NotSame(note, copy);
        Assert.Same(copyEnd, c.target);
        Assert.Same(copyEnd.Transform, c.targetTransform);
        Assert.Same(ce, c.peer);
        Assert.Same(c, ce.peer);
        Assert.Same(outside, ce.target);
        // Remapping works per element: the first entry lies inside the tree and is replaced, the
        // second lies outside and is kept.
        Assert.Equal(new object[] { copyEnd, outside }, c.many);
        Assert.Same(ce, Assert.Single(c.list));
        Assert.Equal("tap", c.label);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);

        // Arrays are the copy's own: changing one leaves the other alone.
        c.values[0] = 99;
        Assert.Equal(1, linker.values[0]);
        Assert.NotSame(linker.many, c.many);
        // The original is untouched.
        Assert.Same(end, linker.target);
        Assert.Same(endLinker, linker.peer);
    }

    [Fact]
    public void CopyOfAnInactiveTemplateStaysInactiveAndStartsWhenShown()
    {
        var host = new HeadlessHost();
        var template = new GameObject("template");
        // Deactivated before the probe is added, so the template's own probe has no active moment
        // that could blur the result.
        template.SetActive(false);
        template.AddComponent<Probe>();
        var parent = new GameObject("parent");

        var copy = GameObject.Instantiate(template, parent);
        Assert.Same(parent, copy.Parent);
        Assert.False(copy.ActiveInHierarchy);
        host.RunFrame();
        var probe = copy.GetComponent<Probe>()!;
        // A frame has run with the copy hidden, yet neither enable nor start was called.
        Assert.Empty(probe.Calls);
        copy.SetActive(true);
        host.RunFrame();
        Assert.Equal(["enable", "start"], probe.Calls);
        Assert.Equal(1, probe.Updates);
    }

    private sealed class Counter : Component
    {
        public int presses;
        public void Press() => presses++;
    }

    [Fact]
    public void ACopiedButtonCallsTheCopysOwnHandlerAndLeavesOtherListenersShared()
    {
        _ = new HeadlessHost();
        var calls = 0;
        var template = new GameObject("button");
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Pulsovar.Engine.UI.Button>();
        // This delegate's target is a component on the template, so the copy can redirect it to
        // its own Counter. The lambda below targets a closure, which has no counterpart in the
        // copy and stays shared.
        button.onClick.AddListener(counter.Press);
        button.onClick.AddListener(() => calls++);

        var copy = GameObject.Instantiate(template);
        copy.GetComponent<Pulsovar.Engine.UI.Button>()!.onClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Counter>()!.presses);
        // Zero here shows that the copied button did not press the template's counter.
        Assert.Equal(0, counter.presses);
        Assert.Equal(1, calls);
        // The template's own listeners are untouched by the copy.
        button.onClick.Invoke();
        Assert.Equal(1, counter.presses);
        Assert.Equal(2, button.onClick.ListenerCount);
        // One call came from the copy's click and one from the template's, both through the shared
        // lambda.
        Assert.Equal(2, calls);
    }
}

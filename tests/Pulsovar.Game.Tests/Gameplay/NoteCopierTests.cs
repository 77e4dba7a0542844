/*
 * Checks NoteCopier against GameObject.Instantiate by copying one template of a started play scene
 * both ways and comparing the two copies as trees. CompareTrees walks them in step and collects
 * differences as text paths, so that one failure shows them together. It reads component fields by
 * reflection through DesignerFields and matches the values with SameValue. References to objects
 * go on to SamePlace, which compares their paths below each copy's own root, since two separate
 * copies hold different inner objects. The two roots therefore pass unchanged through the
 * recursion.
 */
using System.Collections;
using System.Reflection;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The note copier gives what the engine's general copy gives, on every note template of the play scene.</summary>
public class NoteCopierTests
{
    /// <summary>
    /// Names of public fields of GameController, looked up by GetField. A renamed field ends the
    /// test with a null reference, so keep these strings in step.
    /// </summary>
    public static TheoryData<string> Templates => new() { "normalObj", "djObj", "longObj", "mashObj", "barLine" };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_copied_note_matches_the_engines_copy_field_by_field(string field)
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:");
        var template = (GameObject)typeof(GameController).GetField(field)!.GetValue(play.Play)!;
        var container = new GameObject("container");

        // Both copies get the same parent, so their local placements can be compared and a
        // reference to the container is one object on both sides.
        var copied = new NoteCopier().Copy(template, container);
        var expected = GameObject.Instantiate(template, container, worldPositionStays: true);

        var differences = new List<string>();
        CompareTrees(copied, expected, copied, expected, template.Name, differences);
        Assert.Empty(differences);
    }

    // Walks both trees together. A reference into a tree must point at the same place in the other tree;
    // a reference out of it (a sprite, a camera) must be the very same object.
    private static void CompareTrees(GameObject a, GameObject b, GameObject rootA, GameObject rootB, string path, List<string> differences)
    {
        if ((a.Name, a.Layer, a.ActiveSelf) != (b.Name, b.Layer, b.ActiveSelf)) differences.Add(path + ": name, layer or active flag");
        if (a.Transform.LocalPosition != b.Transform.LocalPosition || a.Transform.LocalRotation != b.Transform.LocalRotation ||
            a.Transform.LocalScale != b.Transform.LocalScale)
            differences.Add(path + ": placement");
        var ca = a.Components.ToList();
        var cb = b.Components.ToList();
        // The loop below pairs components by index, so types must agree in order. The return stops
        // it from reading fields of unrelated types or running past the shorter list.
        if (!ca.Select(c => c.GetType()).SequenceEqual(cb.Select(c => c.GetType())))
        {
            differences.Add(path + ": component types");
            return;
        }
        for (var i = 0; i < ca.Count; i++)
        {
            if (ca[i].Enabled != cb[i].Enabled) differences.Add(path + "/" + ca[i].GetType().Name + ": enabled");
            foreach (var f in DesignerFields(ca[i].GetType()))
                if (!SameValue(f.GetValue(ca[i]), f.GetValue(cb[i]), rootA, rootB))
                    differences.Add(path + "/" + ca[i].GetType().Name + "." + f.Name);
        }
        var childrenA = a.Children.ToList();
        var childrenB = b.Children.ToList();
        if (childrenA.Count != childrenB.Count)
        {
            differences.Add(path + ": child count");
            return;
        }
        for (var i = 0; i < childrenA.Count; i++) CompareTrees(childrenA[i], childrenB[i], rootA, rootB, path + "/" + childrenA[i].Name, differences);
    }

    // The fields a scene sets on a component: public fields of the component's own classes.
    private static IEnumerable<FieldInfo> DesignerFields(Type type)
    {
        // DeclaredOnly gives the fields of one class at a time, so the climb yields a field once,
        // and stopping at Component leaves out what the engine base declares.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static bool SameValue(object? x, object? y, GameObject rootA, GameObject rootB)
    {
        if (x == null || y == null) return x == null && y == null;
        switch (x)
        {
            case GameObject go: return y is GameObject otherObject && SamePlace(go, otherObject, rootA, rootB);
            case Transform t: return y is Transform otherTransform && SamePlace(t.GameObject, otherTransform.GameObject, rootA, rootB);
            case Component c:
                return y is Component otherComponent && c.GetType() == otherComponent.GetType() &&
                       SamePlace(c.GameObject, otherComponent.GameObject, rootA, rootB);
            case string: return x.Equals(y);
            // Covers arrays as well as lists, element by element, so a list of references into the
            // tree is matched by place. If y is not a list, the case is skipped and the last line
            // decides.
            case IList list when y is IList otherList:
                if (list.Count != otherList.Count) return false;
                for (var i = 0; i < list.Count; i++)
                    if (!SameValue(list[i], otherList[i], rootA, rootB)) return false;
                return true;
        }
        // Boxed values are different objects even when equal, so they need Equals. Other classes
        // must be one shared instance.
        return x.GetType().IsValueType ? x.Equals(y) : ReferenceEquals(x, y);
    }

    private static bool SamePlace(GameObject a, GameObject b, GameObject rootA, GameObject rootB)
    {
        var pathA = PathIn(a, rootA);
        var pathB = PathIn(b, rootB);
        // A null path means outside the tree. If just one side is outside, null against a path is
        // unequal, which reports a reference that still points into the template.
        return pathA == null && pathB == null ? ReferenceEquals(a, b) : pathA == pathB;
    }

    /// <summary>
    /// Gives the place below the root, or null if the climb never meets it. A child "body" that is
    /// second under the root gives "body#1"; the index tells apart siblings of the same name. The
    /// root itself gives "", which differs from null.
    /// </summary>
    private static string? PathIn(GameObject obj, GameObject root)
    {
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent)
        {
            // Tested before the name is added, because the two roots have different indexes in the
            // container and would never match.
            if (ReferenceEquals(o, root)) return string.Join("/", Enumerable.Reverse(names));
            names.Add(o.Name + "#" + (o.Parent?.Children.ToList().IndexOf(o) ?? 0));
        }
        return null;
    }
}

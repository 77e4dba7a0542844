/*
 * Copies an object tree in passes whose order matters. CopyTree first builds the objects and
 * shallow component copies, all inactive, and records each original with its copy in a map.
 * RemapFields then uses that map to redirect the fields of the copied components, the Copied step
 * runs on each of them, and only then does RefreshActivity let them become enabled. A component
 * therefore gets no enable step while its fields still point into the original tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pulsovar.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// A deep copy of <paramref name="original"/> with its children and components, placed under
    /// <paramref name="parent"/> (or at the root of the scene being built or active). Component fields
    /// that refer to objects, transforms or components inside the copied tree point to the copies;
    /// references outside the tree stay as they are. Arrays and lists of such references are copied
    /// with their elements remapped; arrays of plain values are copied too, so copies never share them.
    /// </summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null, bool worldPositionStays = false)
    {
        // Keys are compared by identity, so a component type that overrides Equals cannot be
        // mistaken for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, map);
        if (parent != null && worldPositionStays)
            copy.Transform.SetWorld(original.Transform.Position, original.Transform.Rotation, original.Transform.LossyScale);
        // This has to wait for the whole tree, because a field may refer to an object that
        // CopyTree reaches later.
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) RemapFields(c, map);
        // A separate loop, so that a component handling this step finds the fields of the other
        // copies remapped too.
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) copy.Runtime.Call(c, ComponentStep.Copied);
        copy.RefreshActivity();
        return copy;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, parent) { Layer = source.Layer };
        copy.activeSelf = source.activeSelf;
        // The constructor may have set this to true under an active parent. RefreshActivity acts
        // only on a change, so without the reset the copied components would not get their enable
        // step.
        copy.activeInHierarchy = false;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            // The memberwise clone also carries over the owner and the life-cycle flags, which
            // must be reset or the copy would count as already started and enabled. The
            // component's own Enabled setting is kept.
            var cc = c.ShallowCopy();
            cc.owner = copy;
            cc.started = false;
            cc.startQueued = false;
            cc.enableNotified = false;
            cc.destroyed = false;
            copy.components.Add(cc);
            copy.Runtime.Register(cc);
            map[c] = cc;
        }
        foreach (var child in source.children)
            if (!child.destroyed) CopyTree(child, copy, map);
        return copy;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CopyFieldsByType = new();

    /// <summary>
    /// Reflection on a derived type leaves out private fields of its base classes, so each level is
    /// asked for its own. The walk stops before Component, whose owner field CopyTree has already
    /// set. The result is cached per type.
    /// </summary>
    private static FieldInfo[] FieldsToRemap(Type type) => CopyFieldsByType.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (NeedsRemap(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// The declared type of the field decides, not the value in it. A field declared as object,
    /// say, is not visited and keeps the reference it was cloned with.
    /// </summary>
    private static bool NeedsRemap(Type t) =>
        IsReference(t) || t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || typeof(ICopiedWithTree).IsAssignableFrom(t);

    private static bool IsReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsToRemap(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        // Direct references to copied objects end here. Those to objects outside the tree normally
        // fall through to the default case and stay as they are.
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case ICopiedWithTree own:
                // The lookup handed over gives null for a target outside the copied tree.
                return own.CopyFor(target => map.TryGetValue(target, out var m) ? m : null);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (IsReference(array.GetType().GetElementType()!))
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                // The count is passed as the capacity, so the new list starts empty and Add fills
                // it in the same order, nulls included.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var remapElements = IsReference(value.GetType().GetGenericArguments()[0]);
                foreach (var e in list)
                    copy.Add(remapElements && e != null && map.TryGetValue(e, out var m) ? m : e);
                return copy;
            }
            default:
                return value;
        }
    }
}

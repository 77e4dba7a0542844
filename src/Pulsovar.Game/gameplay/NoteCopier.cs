using System.Runtime.CompilerServices;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Copies note templates. A chart may hold tens of thousands of notes, and the engine's general copy
/// (which finds and remaps references by reflection) costs several microseconds an object; templates made
/// only of the renderers and the hold-note component are copied here field by field instead, with the same
/// result: the same tree, names, layers, active flags, placement and component values, references inside
/// the tree pointing into the copy. Any other template goes through the general copy.
/// </summary>
internal sealed class NoteCopier
{
    private readonly Dictionary<GameObject, (bool plain, bool worldIsLocal)> templates = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> map = new(ReferenceEqualityComparer.Instance);
    private GameObject? placedUnder;
    private bool parentIsIdentity;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, at the template's world placement.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GameObject Copy(GameObject template, GameObject parent)
    {
        if (!templates.TryGetValue(template, out var kind))
            templates[template] = kind = (IsPlain(template), template.Transform.Parent?.LocalToWorldMatrix.IsIdentity ?? true);
        if (!kind.plain) return GameObject.Instantiate(template, parent, worldPositionStays: true);

        map.Clear();
        var copy = CopyTree(template, parent);
        if (parent != placedUnder)
        {
            placedUnder = parent;
            parentIsIdentity = parent.Transform.LocalToWorldMatrix.IsIdentity;
        }
        // Under a parent at the origin (the usual case: a fresh tempo container) world values are local values.
        var t = template.Transform;
        if (parentIsIdentity && kind.worldIsLocal)
        {
            copy.Transform.LocalPosition = t.LocalPosition;
            copy.Transform.LocalRotation = t.LocalRotation;
            copy.Transform.LocalScale = t.LocalScale;
        }
        else
        {
            copy.Transform.Position = t.Position;
            copy.Transform.Rotation = t.Rotation;
            var parentScale = parent.Transform.LossyScale;
            var scale = t.LossyScale;
            copy.Transform.LocalScale = new(Ratio(scale.X, parentScale.X), Ratio(scale.Y, parentScale.Y), Ratio(scale.Z, parentScale.Z));
        }
        foreach (var (from, to) in map) CopyComponents(from, to);
        return copy;
    }

    private static float Ratio(float a, float b) => b == 0 ? 0 : a / b;

    private static bool IsPlain(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c is not (SpriteRenderer or QuadRenderer or LineRenderer or LongNotesSystem)) return false;
        foreach (var child in obj.Children)
            if (!IsPlain(child)) return false;
        return true;
    }

    private GameObject CopyTree(GameObject source, GameObject parent)
    {
        var copy = new GameObject(source.Name, parent) { Layer = source.Layer };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        foreach (var child in source.Children) CopyTree(child, copy);
        if (!source.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    private void CopyComponents(GameObject from, GameObject to)
    {
        foreach (var c in from.Components)
        {
            Component copy = c switch
            {
                SpriteRenderer s => Add(to, new SpriteRenderer { sprite = s.sprite, color = s.color, plane = s.plane, flipX = s.flipX, sortingOrder = s.sortingOrder }),
                QuadRenderer q => Add(to, new QuadRenderer { size = q.size, color = q.color, plane = q.plane, sortingOrder = q.sortingOrder }),
                LineRenderer l => Add(to, new LineRenderer
                {
                    positions = (System.Numerics.Vector3[])l.positions.Clone(), startWidth = l.startWidth, endWidth = l.endWidth,
                    startColor = l.startColor, endColor = l.endColor, useWorldSpace = l.useWorldSpace, sortingOrder = l.sortingOrder,
                }),
                LongNotesSystem n => Add(to, new LongNotesSystem
                {
                    startObj = Mapped(n.startObj), startArrow = Mapped(n.startArrow), endObj = Mapped(n.endObj),
                    pushed = n.pushed, flag = n.flag, missFlag = n.missFlag, LineLength = n.LineLength, mashTime = n.mashTime,
                    missColor = n.missColor, missColorLine = n.missColorLine,
                }),
                _ => throw new InvalidOperationException("not a plain note part: " + c.GetType().Name),
            };
            copy.Enabled = c.Enabled;
        }
        // The band of a hold note is a renderer on the same tree: point the copy at the copied one.
        if (to.GetComponent<LongNotesSystem>() is { } system && from.GetComponent<LongNotesSystem>() is { line: { } line })
            system.line = Mapped(line.GameObject)?.GetComponent<LineRenderer>();
    }

    private static Component Add(GameObject to, Component c) => to.AddComponent(c);

    private GameObject? Mapped(GameObject? obj) => obj != null && map.TryGetValue(obj, out var copy) ? copy : obj;
}

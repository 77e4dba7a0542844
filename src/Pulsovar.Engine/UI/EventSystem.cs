using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// Turns the frame's touches into pointer events for the canvases: down, up and click, and after the pointer
/// has moved <see cref="pixelDragThreshold"/> pixels from the press, begin drag, drag and end drag. A pointer
/// hits the top-most raycast target under it (highest canvas sorting order, then the last drawn); each event
/// goes to the first object from the hit upwards that has a handler for it.
///
/// One event system serves a runtime. The first canvas that becomes active creates one (an object
/// "EventSystem" kept across scene loads) unless one exists; a scene may add its own, which then takes over
/// while it is enabled. Events are sent from its per-frame step.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> enabledSystems = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly HashSet<int> seen = new();
    private readonly List<int> vanished = new();
    private readonly List<Graphic> hits = new();
    private readonly List<Canvas> canvases = new();
    private GameObject? selected;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float pixelDragThreshold = 10f;

    /// <summary>The event system of the current runtime, if any is enabled.</summary>
    public static EventSystem? current
    {
        get
        {
            if (!GameRuntime.HasCurrent) return null;
            var runtime = GameRuntime.Current;
            // Only one runtime runs at a time; systems left from earlier ones are dropped.
            for (var i = enabledSystems.Count - 1; i >= 0; i--)
                if (enabledSystems[i].destroyed || enabledSystems[i].owner.Runtime != runtime) enabledSystems.RemoveAt(i);
            for (var i = enabledSystems.Count - 1; i >= 0; i--)
            {
                var s = enabledSystems[i];
                if (s.IsActiveAndEnabled) return s;
            }
            return null;
        }
    }

    /// <summary>The event system of the current runtime, created when there is none.</summary>
    public static EventSystem EnsureExists()
    {
        var existing = current;
        if (existing != null) return existing;
        var obj = new GameObject("EventSystem");
        var system = obj.AddComponent<EventSystem>();
        SceneManager.DontDestroyOnLoad(obj);
        return system;
    }

    public GameObject? currentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;

    protected override void OnEnable()
    {
        enabledSystems.Remove(this);
        enabledSystems.Add(this);
    }

    protected override void OnDisable() => enabledSystems.Remove(this);

    /// <summary>Selects an object (telling the one selected before); none deselects.</summary>
    public void SetSelectedGameObject(GameObject? obj)
    {
        if (obj == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        selected = obj;
        if (old != null) Execute<IDeselectHandler>(old, h => h.OnDeselect(), climb: false);
        if (obj != null) Execute<ISelectHandler>(obj, h => h.OnSelect(), climb: false);
    }

    /// <summary>Whether a pointer that is down now pressed on a user-interface element.</summary>
    public bool IsPointerOverGameObject(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.rawPointerPress != null;

    /// <summary>The top-most raycast target under a screen point (pixels, origin bottom-left), if any.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        canvases.Clear();
        GameRuntime.Current.CollectActive(canvases);
        // Stable by sorting order: among equal orders the later canvas draws later, so it is on top.
        var ordered = canvases.Select((c, i) => (c, i)).OrderByDescending(x => x.c.sortingOrder).ThenByDescending(x => x.i);
        foreach (var (canvas, _) in ordered)
        {
            hits.Clear();
            canvas.Raycast(screenPoint, hits);
            if (hits.Count > 0) return hits[^1].GameObject;
        }
        return null;
    }

    protected override void Update()
    {
        if (current != this) return;
        seen.Clear();
        var touches = GameRuntime.Current.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!seen.Add(t.fingerId)) continue;
            pointers.TryGetValue(t.fingerId, out var p);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (p != null) Release(p, click: false);
                    Press(t.fingerId, t.position);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (p == null) Press(t.fingerId, t.position);
                    else Move(p, t.position);
                    break;
                case TouchPhase.Ended:
                    if (p != null) { Move(p, t.position); Release(p, click: true); }
                    break;
                case TouchPhase.Cancelled:
                    if (p != null) Release(p, click: false);
                    break;
            }
        }
        // A pointer whose touch vanished without ending is released without a click.
        vanished.Clear();
        foreach (var id in pointers.Keys)
            if (!seen.Contains(id)) vanished.Add(id);
        foreach (var id in vanished) Release(pointers[id], click: false);
    }

    private void Press(int id, Vector2 position)
    {
        var p = new PointerEventData(id) { position = position, pressPosition = position, eligibleForClick = true };
        pointers[id] = p;
        var hit = RaycastTop(position);
        p.pointerCurrentRaycast = hit;
        p.rawPointerPress = hit;
        SetSelectedGameObject(hit == null ? null : FindHandler<ISelectHandler>(hit));
        if (hit == null) return;
        p.pointerPress = Execute<IPointerDownHandler>(hit, h => h.OnPointerDown(p)) ?? FindHandler<IPointerClickHandler>(hit);
        p.pointerDrag = FindHandler<IDragHandler>(hit);
        if (p.pointerDrag != null) Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p), climb: false);
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.delta = position - p.position;
        if (p.delta == Vector2.Zero && !p.dragging && p.pointerDrag == null) return;
        p.position = position;
        if (p.pointerDrag == null) return;
        if (!p.dragging && (!p.useDragThreshold ? p.delta != Vector2.Zero : Vector2.Distance(position, p.pressPosition) >= pixelDragThreshold))
        {
            p.dragging = true;
            Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p), climb: false);
            if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
            {
                Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p), climb: false);
                p.eligibleForClick = false;
                p.pointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag != null)
            Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p), climb: false);
    }

    private void Release(PointerEventData p, bool click)
    {
        pointers.Remove(p.pointerId);
        var press = p.pointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p), climb: false);
        if (click && press != null && p.eligibleForClick)
        {
            var hit = RaycastTop(p.position);
            p.pointerCurrentRaycast = hit;
            if (hit != null && FindHandler<IPointerClickHandler>(hit) == press)
                Execute<IPointerClickHandler>(press, h => h.OnPointerClick(p), climb: false);
        }
        if (p.dragging && p.pointerDrag != null) Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p), climb: false);
        p.dragging = false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an active handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    private static bool HasHandler<T>(GameObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is T && c.Enabled && !c.destroyed) return true;
        return false;
    }

    /// <summary>Calls the handlers of the first object that has any (from <paramref name="start"/> upwards unless told not to climb); that object, or none.</summary>
    public static GameObject? Execute<T>(GameObject start, Action<T> call, bool climb = true) where T : class
    {
        var target = climb ? FindHandler<T>(start) : HasHandler<T>(start) ? start : null;
        if (target == null) return null;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.Enabled || c.destroyed) continue;
            try { call(handler); }
            catch (Exception e) { Log.Write($"ui handler failed: {c.GetType().Name} on {target.Name}: {e.GetType().Name}: {e.Message}"); }
        }
        return target;
    }
}

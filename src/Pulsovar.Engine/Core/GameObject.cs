/*
 * Holds the object tree and turns changes in it into enable and disable steps for components. An
 * object sits in its parent's child list or, without a parent, in its scene's roots. SetActive,
 * SetParent and MoveToScene all end in RefreshActivity, which compares the cached activity with a
 * fresh result and passes changes to NotifyEnable or NotifyDisable before it goes down to the
 * children. Destruction takes two steps: MarkDestroyed flags the tree and collects its components,
 * and DetachAfterDestroy later unlinks the object.
 */
namespace Pulsovar.Engine;

/// <summary>
/// A scene object: a name, an active flag, a place in the hierarchy, a <see cref="Transform"/>,
/// a layer name and components. Objects belong to the scene that was being built or was active
/// when they were created; objects marked to survive belong to the persistent scene.
/// </summary>
public sealed partial class GameObject
{
    /// <summary>
    /// The order here is the sibling order that SetSiblingIndex changes.
    /// </summary>
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActiveInHierarchy. RefreshActivity finds changes by comparing with
    /// it, so assigning it directly skips the enable and disable steps.
    /// </summary>
    private bool activeInHierarchy;
    internal bool destroyed;
    internal Scene scene;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var runtime = GameRuntime.Current;
        scene = parent?.scene ?? runtime.Scenes.SceneForNewObjects;
        Runtime = runtime;
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
            Layer = parent.Layer;
        }
        else
        {
            scene.roots.Add(this);
        }
        // Comes last because it reads the scene and Parent. No component exists yet, so there is
        // nobody to notify.
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    internal GameRuntime Runtime { get; }

    /// <summary>Layer by name; cameras cull by a set of layer names. "Default" unless set.</summary>
    public string Layer { get; set; } = "Default";

    public Scene Scene => scene;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        // Under an inactive parent this finds no change; the new flag takes effect once the parent
        // becomes active.
        RefreshActivity();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // The owner is set first because the component's Transform, Name and GetComponent go
        // through it, and its enable step may need them.
        component.owner = this;
        components.Add(component);
        Runtime.Register(component);
        if (activeInHierarchy && component.Enabled) NotifyEnable(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The component added first wins. T may also be an interface, since the match is by type
        // test.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Only the activity of the object counts here; a component that is itself disabled is
        // still found.
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        // The whole branch can be skipped, since an object below an inactive one is inactive too.
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in children) child.CollectComponents(list, includeInactive);
    }

    /// <summary>The direct child with this name, active or not; none when absent.</summary>
    public GameObject? FindChild(string name)
    {
        // Destroyed children stay in the list until they are detached, hence the check.
        foreach (var child in children)
            if (child.Name == name && !child.destroyed) return child;
        return null;
    }

    /// <summary>A descendant by a slash-separated path of child names ("Panel/Button").</summary>
    public GameObject? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // There is no backtracking: with two children named "Panel" only the first is
            // searched, even if just the second holds "Button".
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first active object with this name in any loaded scene (the persistent one included).</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.Scenes.FindActiveObject(name);

    /// <summary>Moves the object to place <paramref name="index"/> among its siblings (clamped); later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Parent != null ? Parent.children : scene.roots;
        var from = siblings.IndexOf(this);
        if (from < 0) return;
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (index == from) return;
        // Removing first makes index the final place: in A, B, C, moving A to 2 leaves B, C and
        // then gives B, C, A.
        siblings.RemoveAt(from);
        siblings.Insert(index, this);
    }

    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : scene.roots.IndexOf(this);

    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // tree intact.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        // The world placement must be read while the old parent still applies; SetWorld restores
        // it under the new one.
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        if (Parent != null) Parent.children.Remove(this);
        else scene.roots.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // Parent is already set at this point, so MoveToScene leaves the root lists alone. An
            // object that loses its parent becomes a root of the scene it is already in.
            if (parent.scene != scene) MoveToScene(parent.scene);
        }
        else
        {
            scene.roots.Add(this);
        }
        Transform.MarkStale();
        if (worldPositionStays) Transform.SetWorld(position, rotation, scale);
        RefreshActivity();
    }

    internal void MoveToScene(Scene target)
    {
        if (Parent == null)
        {
            scene.roots.Remove(this);
            target.roots.Add(this);
        }
        SetSceneRecursive(target);
        // The target scene may differ from the old one in being active, which can switch the whole
        // branch on or off.
        RefreshActivity();
    }

    private void SetSceneRecursive(Scene target)
    {
        scene = target;
        foreach (var child in children) child.SetSceneRecursive(target);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => obj.Runtime.Destroy(obj);

    /// <summary>
    /// Reads the parent's cached value instead of walking up, so a parent must be brought up to
    /// date before its children.
    /// </summary>
    private bool ComputeActiveInHierarchy() =>
        activeSelf && !destroyed && scene.IsActive && (Parent == null || Parent.activeInHierarchy);

    internal void RefreshActivity()
    {
        var now = ComputeActiveInHierarchy();
        if (now != activeInHierarchy)
        {
            // Stored before the notifications, so that component steps already see the new state.
            activeInHierarchy = now;
            foreach (var c in components)
            {
                if (!c.Enabled || c.destroyed) continue;
                if (now) NotifyEnable(c);
                else NotifyDisable(c);
            }
        }
        // Runs even if this object did not change; each child compares with its own cached value.
        // When a parent is switched on, a child whose own flag is off stays inactive.
        foreach (var child in children) child.RefreshActivity();
    }

    internal void RefreshComponentActivity(Component c)
    {
        // On an inactive object nothing needs doing, because RefreshActivity reads Enabled when
        // the object becomes active.
        if (!activeInHierarchy || c.destroyed) return;
        if (c.Enabled) NotifyEnable(c);
        else NotifyDisable(c);
    }

    private void NotifyEnable(Component c)
    {
        if (c.enableNotified) return;
        // Set before the call, so that a nested refresh during the enable step does not notify
        // twice. The flag also pairs the steps: NotifyDisable does nothing without an earlier
        // enable.
        c.enableNotified = true;
        Runtime.Shown(c);
        Runtime.Call(c, ComponentStep.Enable);
        if (!c.started) Runtime.QueueStart(c);
    }

    private void NotifyDisable(Component c)
    {
        if (!c.enableNotified) return;
        c.enableNotified = false;
        Runtime.Hidden(c);
        Runtime.Call(c, ComponentStep.Disable);
    }

    internal void MarkDestroyed(List<Component> removed)
    {
        // A child destroyed before its parent is passed over here, so its components are not put
        // into removed twice.
        if (destroyed) return;
        foreach (var c in components)
        {
            // The disable step comes before the destroyed flags are set, and only for components
            // that had their enable step. Disabled ones are still hidden and collected.
            if (c.enableNotified) { c.enableNotified = false; Runtime.Call(c, ComponentStep.Disable); }
            Runtime.Hidden(c);
            c.destroyed = true;
            removed.Add(c);
        }
        destroyed = true;
        activeInHierarchy = false;
        foreach (var child in children) child.MarkDestroyed(removed);
    }

    internal void DetachAfterDestroy()
    {
        // Cuts only the link from above; the children remain attached to this object.
        if (Parent != null) Parent.children.Remove(this);
        else scene.roots.Remove(this);
    }

    public override string ToString() => Name;
}

namespace Pulsovar.Engine;

/// <summary>A set of root objects. A scene that is still loading in the background is not active, so its objects receive no steps.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool active)
    {
        Name = name;
        IsActive = active;
    }

    public string Name { get; }
    public bool IsActive { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal GameObject? FindActive(string name)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
        {
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>
/// A scene load in progress. With <see cref="allowSceneActivation"/> false the load completes its
/// work but the scene does not replace the active one until activation is allowed.
/// </summary>
public sealed class AsyncOperation
{
    internal readonly List<Task> work = new();
    internal Scene? scene;
    internal bool built;
    internal bool failed;

    internal AsyncOperation(string sceneName, object? argument)
    {
        SceneName = sceneName;
        Argument = argument;
    }

    public string SceneName { get; }

    /// <summary>What the loader handed to the scene's builder (for example what to play), or null.</summary>
    public object? Argument { get; }

    /// <summary>Whether the loaded scene may replace the active one; once true, it does so at the end of the frame in which loading has finished.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>0 to 0.9 while loading, 0.9 while loaded and held back, 1 once active.</summary>
    public float progress
    {
        get
        {
            if (isDone) return 1f;
            if (!built) return 0f;
            if (work.Count == 0) return 0.9f;
            return 0.9f * (0.5f + 0.5f * work.Count(t => t.IsCompleted) / work.Count);
        }
    }

    internal bool IsLoaded => built && work.All(t => t.IsCompleted);

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}

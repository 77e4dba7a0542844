namespace Pulsovar.Engine;

/// <summary>
/// Scenes are built in code: a builder per scene name creates the objects and sets the fields of their
/// components. Loading now replaces the active scene at the end of the current frame (at once when no
/// frame is running). A background load builds the scene into an inactive holder and runs its
/// registered background work (clip decoding and the like); the scene becomes active at the end of the
/// first frame in which its work has finished and activation is allowed. On activation every object of
/// the old scene is destroyed, except those marked to survive scene loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, Action<SceneBuildContext>> builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> loads = new();
    private Scene? building;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("", true);
        Persistent = new Scene("DontDestroyOnLoad", true);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public string ActiveSceneName => Active.Name;

    /// <summary>Raised after a scene has become active, with its name.</summary>
    public event Action<string>? SceneActivated;

    internal Scene SceneForNewObjects => building ?? Active;

    public void Register(string name, Action<SceneBuildContext> builder) => builders[name] = builder;
    public bool Has(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Loads a scene; <paramref name="argument"/> reaches its builder as <see cref="SceneBuildContext.Argument"/>.</summary>
    public void LoadScene(string name, object? argument = null)
    {
        if (runtime.InFrame)
        {
            var op = LoadSceneAsync(name, argument);
            op.allowSceneActivation = true;
        }
        else
        {
            var op = new AsyncOperation(name, argument);
            Build(op);
            foreach (var t in op.work) ((IAsyncResult)t).AsyncWaitHandle.WaitOne();
            if (!op.failed) Activate(op);
        }
    }

    /// <summary>Starts a background load; the scene is built at the end of this frame, off the active scene.</summary>
    public AsyncOperation LoadSceneAsync(string name, object? argument = null)
    {
        var op = new AsyncOperation(name, argument);
        loads.Add(op);
        return op;
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.MoveToScene(obj.Runtime.Scenes.Persistent);
    }

    internal GameObject? FindActiveObject(string name) => Active.FindActive(name) ?? Persistent.FindActive(name);

    /// <summary>End-of-frame work: build requested scenes, then activate the first load that is ready and allowed.</summary>
    internal void EndOfFrame()
    {
        for (var i = 0; i < loads.Count; i++)
            if (!loads[i].built) Build(loads[i]);
        loads.RemoveAll(op => op.failed);
        for (var i = 0; i < loads.Count; i++)
        {
            var op = loads[i];
            if (op.IsLoaded && op.allowSceneActivation)
            {
                loads.RemoveAt(i);
                Activate(op);
                return;
            }
        }
    }

    private void Build(AsyncOperation op)
    {
        op.built = true;
        var scene = new Scene(op.SceneName, false);
        op.scene = scene;
        if (!builders.TryGetValue(op.SceneName, out var builder))
        {
            Log.Write("scene not found: " + op.SceneName);
            op.failed = true;
            return;
        }
        var previous = building;
        building = scene;
        try
        {
            builder(new SceneBuildContext(scene, op.work, op.Argument));
        }
        catch (Exception e)
        {
            Log.Write("scene build failed: " + op.SceneName + ": " + e.Message);
        }
        finally
        {
            building = previous;
        }
    }

    private void Activate(AsyncOperation op)
    {
        // Work that failed leaves what it was to make unmade; the scene opens without it, as it would without the file.
        foreach (var t in op.work)
            if (t.Exception is { } e) Log.Write("scene background work failed: " + op.SceneName + ": " + e.GetBaseException().Message);
        var old = Active;
        foreach (var root in old.roots.ToArray()) runtime.DestroyNow(root);
        var scene = op.scene!;
        scene.IsActive = true;
        Active = scene;
        foreach (var root in scene.roots.ToArray()) root.RefreshActivity();
        op.Complete();
        SceneActivated?.Invoke(scene.Name);
    }
}

/// <summary>What a scene builder gets: the scene being built, the loader's argument, and a way to register background work that the load waits for.</summary>
public sealed class SceneBuildContext
{
    private readonly List<Task> work;

    internal SceneBuildContext(Scene scene, List<Task> work, object? argument)
    {
        Scene = scene;
        this.work = work;
        Argument = argument;
    }

    public Scene Scene { get; }

    /// <summary>The object the loader passed with the scene's name, or null; builders take the type they expect and fall back when it is absent.</summary>
    public object? Argument { get; }

    public void AddBackgroundWork(Task task) => work.Add(task);
}

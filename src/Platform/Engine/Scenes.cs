namespace Platform.Engine;

/// <summary>
/// The loaded scenes: built-in scenes registered by name, loads in single or additive mode, unloads,
/// the active scene, and the scene of objects kept across loads.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> BuiltIn = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<SceneOperation> Operations = new();
    private static readonly Stack<Scene> Building = new();
    private static Scene? _kept;
    private static Scene? _active;
    private static int _nextHandle;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Registers a scene shipped with the executable; <paramref name="build"/> creates its objects.</summary>
    public static void RegisterBuiltIn(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (BuiltIn) BuiltIn[name] = build;
    }

    public static bool IsBuiltIn(string name)
    {
        lock (BuiltIn) return BuiltIn.ContainsKey(name);
    }

    public static Scene ActiveScene => _active ?? CreateDefaultScene();

    /// <summary>Loaded scenes, not counting the scene of kept objects.</summary>
    public static int Count => Loaded.Count;

    public static Scene GetAt(int index) => Loaded[index];

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    public static Scene? GetByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>The scene that holds kept objects (created on first use).</summary>
    public static Scene KeptScene => _kept ??= new Scene("KeepAcrossLoads", ++_nextHandle, kept: true) { IsLoaded = true };

    public static bool SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || scene.IsKeptScene) return false;
        if (_active == scene) return true;
        var old = _active;
        _active = scene;
        var changed = ActiveSceneChanged;
        if (changed != null) LifeCycle.Guard(() => changed(old, scene));
        return true;
    }

    /// <summary>Loads a built-in scene now. Throws for an unknown name.</summary>
    public static Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = BuiltInBuilder(name) ?? throw new ArgumentException($"Scene \"{name}\" is not a built-in scene.", nameof(name));
        return Activate(name, build, mode);
    }

    /// <summary>Loads a built-in scene over the coming frames. An unknown name fails the operation.</summary>
    public static SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = BuiltInBuilder(name);
        var op = new SceneOperation(name, false) { Build = build, Mode = mode };
        if (build == null)
        {
            EngineLog.Error($"Scene \"{name}\" couldn't be loaded: it is not a built-in scene.");
            op.Finish($"Scene \"{name}\" is not a built-in scene.");
            return op;
        }
        Operations.Add(op);
        return op;
    }

    /// <summary>Loads a scene whose objects <paramref name="build"/> creates (scenes delivered as content).</summary>
    public static SceneOperation LoadAsync(string name, Action<Scene> build, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(build);
        var op = new SceneOperation(name, false) { Build = build, Mode = mode };
        Operations.Add(op);
        return op;
    }

    public static SceneOperation UnloadAsync(string name)
    {
        var scene = GetByName(name);
        if (scene == null)
        {
            var op = new SceneOperation(name, true);
            op.Finish($"Scene \"{name}\" is not loaded.");
            return op;
        }
        return UnloadAsync(scene);
    }

    public static SceneOperation UnloadAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name, true) { Target = scene };
        if (!scene.IsLoaded || scene.IsKeptScene)
        {
            op.Finish($"Scene \"{scene.Name}\" is not a loaded scene.");
            return op;
        }
        Operations.Add(op);
        return op;
    }

    /// <summary>Every root object of every loaded scene, the kept ones last.</summary>
    public static IEnumerable<SceneObject> AllRootObjects()
    {
        foreach (var s in Loaded.ToArray())
            foreach (var r in s.GetRootObjects())
                yield return r;
        if (_kept != null)
            foreach (var r in _kept.GetRootObjects())
                yield return r;
    }

    // ---- internals ---------------------------------------------------------------------------------

    private static Action<Scene>? BuiltInBuilder(string name)
    {
        lock (BuiltIn) return BuiltIn.GetValueOrDefault(name);
    }

    internal static Scene TargetForNewObjects() => Building.Count > 0 ? Building.Peek() : ActiveScene;

    internal static void MoveToKept(SceneObject so)
    {
        var kept = KeptScene;
        if (so.RootScene == kept) return;
        so.RootScene?.RemoveRoot(so);
        kept.AddRoot(so);
    }

    /// <summary>Called by the frame loop: moves each pending operation on by one step.</summary>
    internal static void ProgressOperations()
    {
        if (Operations.Count == 0) return;
        var due = Operations.Where(o => o.RequestedFrame < FrameClock.FrameCount)
            .OrderByDescending(o => o.Priority).ToList();
        foreach (var op in due)
        {
            if (op.IsUnload)
            {
                Operations.Remove(op);
                Unload(op.Target!);
                op.Finish();
                continue;
            }
            if (op.Progress < 0.9f) op.Progress = 0.9f;
            if (!op.AllowActivation) continue;
            Operations.Remove(op);
            op.Scene = Activate(op.SceneName, op.Build!, op.Mode);
            op.Finish();
        }
    }

    private static Scene Activate(string name, Action<Scene> build, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var other in Loaded.ToArray())
                Unload(other);

        var scene = new Scene(name, ++_nextHandle) { IsLoaded = true };
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active == null || !_active.IsLoaded) SetActiveScene(scene);
        Building.Push(scene);
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            Building.Pop();
        }
        var loaded = SceneLoaded;
        if (loaded != null) LifeCycle.Guard(() => loaded(scene, mode));
        return scene;
    }

    private static void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.GetRootObjects())
            if (root.IsAlive()) root.DestroyCore();
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene)
        {
            // The unloaded scene stays "active" until a successor takes over, so listeners see it as the old one.
            if (Loaded.Count > 0) SetActiveScene(Loaded[0]);
            else _active = null;
        }
        var unloaded = SceneUnloaded;
        if (unloaded != null) LifeCycle.Guard(() => unloaded(scene));
    }

    /// <summary>Drops every scene without hooks and leaves one empty active scene.</summary>
    internal static void Reset()
    {
        foreach (var s in Loaded)
        {
            foreach (var r in s.GetRootObjects()) r.Discard();
            s.IsLoaded = false;
        }
        if (_kept != null)
            foreach (var r in _kept.GetRootObjects()) r.Discard();
        Loaded.Clear();
        Operations.Clear();
        Building.Clear();
        _kept = null;
        _active = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>The empty scene a fresh player starts in.</summary>
    internal static Scene CreateDefaultScene()
    {
        if (_active != null && _active.IsLoaded) return _active;
        var scene = new Scene("Untitled", ++_nextHandle) { IsLoaded = true };
        Loaded.Add(scene);
        _active = scene;
        return scene;
    }
}

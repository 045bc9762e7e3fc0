using System.Collections;
using Platform.Content;
using Platform.Engine;
using Platform.Tasks;

/// <summary>
/// Scene loading. Content scenes load with activation held back and wait in the scene cache by name, so
/// that one can be prepared behind a loading screen and switched on in one step; built-in scenes load
/// through the engine and are polled until they are in. Main thread only.
/// </summary>
public partial class GameManager
{
    private const string StageCameraName = "Stage Camera";
    private const string WebViewCanvasName = "WebViewCanvas";
    private const string MainCameraName = "Main Camera";

    /// <summary>Attempts of an activating load whose scene does not load, 1 s apart, before it gives up.</summary>
    internal const int ActivateLoadAttempts = 3;

    // Content scenes that loaded and are not unloaded yet.
    private static readonly Dictionary<string, SceneInstance> scenceStateDic = new();

    // Built-in scenes loaded with activation held back, waiting for ActiveLocalScene.
    private static readonly Dictionary<string, SceneOperation> localScenceDic = new();

    // Content loads in flight by name, with the requests that came while they ran: a second request waits
    // for the first instead of loading a second copy that the cache could no longer reach.
    private static readonly Dictionary<string, List<Action>> loadingScenes = new();

    /// <summary>Scenes in the scene cache (for tools and tests).</summary>
    public static IReadOnlyCollection<string> CachedSceneNames => scenceStateDic.Keys;

    /// <summary>Built-in scenes held back before activation.</summary>
    public static IReadOnlyCollection<string> HeldLocalSceneNames => localScenceDic.Keys;

    // ---- content scenes ------------------------------------------------------------------------

    /// <summary>Loads and caches a content scene; <paramref name="percentAction"/> is accepted and not called.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single, bool isActive = true,
        Action? action = null, Action<float>? percentAction = null) =>
        _LoadScene(sceneName, mode, isActive, action, percentAction);

    /// <summary>
    /// A cached scene is activated (isActive) or reported at once. Any other is loaded held back, which
    /// first empties the object pools, and cached when it loads; then activated or reported, the report
    /// coming also after a failed load.
    /// </summary>
    public static void _LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single, bool isActive = true,
        Action? action = null, Action<float>? percentAction = null) =>
        LoadContentScene(sceneName, mode, isActive, action, 1);

    private static void LoadContentScene(string sceneName, LoadSceneMode mode, bool isActive, Action? action, int attempt)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (scenceStateDic.ContainsKey(sceneName))
        {
            if (isActive) ActivatePreloaded(sceneName, action, attempt);
            else action?.Invoke();
            return;
        }
        if (loadingScenes.TryGetValue(sceneName, out var waiting))
        {
            waiting.Add(() => LoadContentScene(sceneName, mode, isActive, action, attempt));
            return;
        }
        loadingScenes[sceneName] = new List<Action>();
        FloorHelper.Instance.ClearCache();
        PoolerManager.Clear();
        var handle = ResManager.LoadSceneAsync(sceneName, mode, false);
        handle.Completed += _ =>
        {
            var loaded = handle.Status == ContentStatus.Succeeded && handle.Result != null;
            if (loaded) scenceStateDic[sceneName] = handle.Result!;
            else EngineLog.Warning($"GameManager: the scene \"{sceneName}\" did not load ({handle.Error}).");
            // A failed activating load counts as an attempt, so that a scene that never loads ends.
            if (isActive) ActivatePreloaded(sceneName, action, loaded ? attempt : attempt + 1);
            else action?.Invoke();
            if (loadingScenes.Remove(sceneName, out var chained))
                foreach (var next in chained) next();
        };
    }

    /// <summary>Activates a cached scene and makes it the active scene, then calls action; loads it first when it is not cached.</summary>
    public static void ActivePreloadScene(string name, Action? action = null) => ActivatePreloaded(name, action, 1);

    private static void ActivatePreloaded(string name, Action? action, int attempt)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (scenceStateDic.TryGetValue(name, out var instance))
        {
            instance.ActivateAsync().Completed += op =>
            {
                if (op.Scene != null) Scenes.SetActiveScene(op.Scene);
                action?.Invoke();
            };
            return;
        }
        if (attempt > ActivateLoadAttempts)
        {
            // The caller's action means "the scene is on"; it is not called for a scene that never came.
            EngineLog.Error($"GameManager: the scene \"{name}\" could not be loaded after {ActivateLoadAttempts} attempts; it is not activated.");
            return;
        }
        void Load() => LoadContentScene(name, LoadSceneMode.Additive, false, () => ActivatePreloaded(name, action, attempt + 1), attempt);
        if (attempt == 1) Load();
        else RetryLater(Load);
    }

    private static void RetryLater(Action retry) =>
        FrameTasks.Run(async () =>
        {
            await FrameTasks.Delay(1f, DelayClock.Realtime);
            retry();
        });

    /// <summary>
    /// Unloads a cached scene: it leaves the cache at once (so a load that comes meanwhile loads it anew
    /// rather than activating what is going away), then, once unloaded, 20 fixed steps later, a collection.
    /// </summary>
    public virtual void UnLoadScene(string name)
    {
        if (name == null || !scenceStateDic.Remove(name, out var instance)) return;
        var handle = ResManager.UnLoadSceneAsync(instance);
        if (CanRunRoutines) StartRoutine(AfterUnload(handle));
        else handle.Completed += h => { if (h.IsValid) h.Release(); };
    }

    private static IEnumerator AfterUnload(ContentHandle<SceneInstance> handle)
    {
        yield return handle;
        if (handle.IsValid) handle.Release();
        for (var i = 0; i < 20; i++) yield return Wait.FixedStep;
        InvokeGC();
    }

    /// <summary>Forgets every cached scene without unloading anything (a single-mode load replaces them all).</summary>
    public static void ClearSceneCache()
    {
        scenceStateDic.Clear();
        loadingScenes.Clear();
    }

    /// <summary>Unloads the test scene "RTest" and, 0.2 s later, loads and activates it again.</summary>
    public virtual GameManager GameScene(Action? done = null)
    {
        UnLoadScene(Game);
        DelayDo(() => LoadScene(Game, LoadSceneMode.Additive, true, done), 0.2f);
        return this;
    }

    // ---- built-in scenes -----------------------------------------------------------------------

    /// <summary>Loads "Splash" alone; every other scene goes.</summary>
    public static void SpalshScene() => Scenes.Load(Splash);

    /// <summary>Loads "Login" alone.</summary>
    public virtual GameManager LoginScene()
    {
        Scenes.Load(Login);
        return this;
    }

    public static void LoadLocalScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single, bool isActive = true, Action? action = null) =>
        _LoadLocalScene(sceneName, mode, isActive, action);

    /// <summary>
    /// Loads a built-in scene, checking every 200 ms of real time. Activating: the action follows the
    /// load. Held back: once ready the load waits under its name for <see cref="ActiveLocalScene"/> and
    /// the action runs.
    /// </summary>
    public static void _LoadLocalScene(string sceneName, LoadSceneMode mode, bool isActive, Action? action) =>
        FrameTasks.Run(async () =>
        {
            var op = Scenes.LoadAsync(sceneName, mode);
            if (!isActive) op.AllowActivation = false;
            while (isActive ? !op.IsDone : !op.IsDone && !op.IsReadyForActivation)
                await FrameTasks.Delay(0.2f, DelayClock.Realtime);
            if (isActive)
            {
                op.Completed += _ => action?.Invoke();
                return;
            }
            if (!op.Failed) localScenceDic[sceneName] = op;
            action?.Invoke();
        });

    /// <summary>Lets a held built-in scene in, calling action when it is; false (and action at once) when none is held.</summary>
    public virtual bool ActiveLocalScene(string sceneName, Action? action = null)
    {
        if (sceneName == null || !localScenceDic.Remove(sceneName, out var op))
        {
            action?.Invoke();
            return false;
        }
        if (action != null) op.Completed += _ => action();
        op.AllowActivation = true;
        return true;
    }

    /// <summary>Forgets a held load of the name, unloads the built-in scene, waits for it, then collects.</summary>
    public static void UnLoadLocalScene(string name) =>
        FrameTasks.Run(async () =>
        {
            localScenceDic.Remove(name);
            var op = Scenes.UnloadAsync(name);
            while (!op.IsDone) await FrameTasks.NextFrame();
            InvokeGC();
        });

    // ---- scene objects -------------------------------------------------------------------------

    /// <summary>
    /// Makes the scene active and shows or hides its root objects, sparing the UI's stage camera and the
    /// web-view canvas; with <paramref name="isDestroyMainCamera"/> its "Main Camera" is destroyed instead.
    /// </summary>
    public virtual void SetPointSceneStatus(string sceneName, bool status, bool isDestroyMainCamera = false)
    {
        var scene = Scenes.GetByName(sceneName);
        if (scene == null) return;
        Scenes.SetActiveScene(scene);
        foreach (var root in scene.GetRootObjects())
        {
            if (root.Name is StageCameraName or WebViewCanvasName) continue;
            if (isDestroyMainCamera && root.Name == MainCameraName) EngineObject.Destroy(root);
            else root.SetActive(status);
        }
    }

    /// <summary>The first root object of that name in the scene; none when either is missing.</summary>
    public virtual SceneObject? FindGameObjectInSceneName(string objName, string sceneName = Main) =>
        Scenes.GetByName(sceneName)?.GetRootObjects().FirstOrDefault(o => o.Name == objName);

    private static void ResetScenes()
    {
        scenceStateDic.Clear();
        localScenceDic.Clear();
        loadingScenes.Clear();
    }
}

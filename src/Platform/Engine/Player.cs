namespace Platform.Engine;

/// <summary>
/// Owns the process-wide engine state and runs frames. The window and the headless player both call
/// <see cref="Step"/>; a frame runs the stages in this order: clocks, input, main-thread queue, fixed
/// steps, starts and per-frame hooks, routines and after-frame systems, late-frame hooks and operations,
/// render, end-of-frame routines, deferred destroys.
/// </summary>
public static class Player
{
    private sealed record SystemEntry(string Name, FrameStage Stage, int Order, Action Tick, Action? Reset);

    private static readonly List<SystemEntry> Systems = new();
    private static SystemEntry[][] _byStage = BuildStages();
    private static bool _paused;
    private static bool _focused = true;

    internal static readonly DeferredDestroyer Destroyer = new();

    /// <summary>Resets of platform statics that live outside the engine core (registered once by each).</summary>
    private static readonly List<Action> StaticResets = new();

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Raised once per frame before anything else, with the frame's delta.</summary>
    public static event Action? FrameStarting;

    /// <summary>
    /// Adds (or replaces, by name) a subsystem tick at a stage. Registrations outlive <see cref="Reset"/>;
    /// the reset action, if any, is called by it.
    /// </summary>
    public static void RegisterSystem(string name, FrameStage stage, Action tick, Action? reset = null, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(tick);
        lock (Systems)
        {
            Systems.RemoveAll(s => s.Name == name);
            Systems.Add(new SystemEntry(name, stage, order, tick, reset));
            _byStage = BuildStages();
        }
    }

    /// <summary>Registers a static reset that <see cref="Reset"/> calls (idempotent per delegate).</summary>
    public static void RegisterReset(Action reset)
    {
        lock (StaticResets)
            if (!StaticResets.Contains(reset)) StaticResets.Add(reset);
    }

    private static SystemEntry[][] BuildStages()
    {
        var stages = new SystemEntry[Enum.GetValues<FrameStage>().Length][];
        for (var i = 0; i < stages.Length; i++)
            stages[i] = Systems.Where(s => (int)s.Stage == i).OrderBy(s => s.Order).ToArray();
        return stages;
    }

    /// <summary>
    /// Drops every scene, object, routine, queued action and clock state, calls every registered reset
    /// and binds the calling thread as the main thread. Objects from before report themselves destroyed.
    /// </summary>
    public static void Reset()
    {
        MainThread.Bind();
        Scenes.Reset();
        LifeCycle.Reset();
        Routines.Reset();
        Destroyer.Clear();
        MainThread.Clear();
        FrameClock.Reset();
        EngineLog.Reset();
        Prefs.Reset();
        AppInfo.Reset();
        AppFolders.Reset();
        Screen.Reset();
        EngineRandom.Reset();
        FrameStarting = null;
        _paused = false;
        _focused = true;
        SystemEntry[] systems;
        lock (Systems) systems = Systems.ToArray();
        foreach (var s in systems)
            if (s.Reset != null) LifeCycle.Guard(s.Reset);
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var r in resets) LifeCycle.Guard(r);
        Scenes.CreateDefaultScene();
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (real time advances by <paramref name="realDeltaSeconds"/>, default the same).</summary>
    public static void Step(float deltaSeconds, float? realDeltaSeconds = null)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        if (!MainThread.IsMainThread) MainThread.Bind();
        InFrame = true;
        AppInfo.IsPlaying = true;
        try
        {
            FrameClock.Advance(deltaSeconds, realDeltaSeconds ?? deltaSeconds);
            Invoke(FrameStarting);
            RunStage(FrameStage.Input);
            EngineLog.DeliverQueued();
            MainThread.Pump();

            var startsRun = false;
            while (FrameClock.NextFixedStep())
            {
                // Components new this frame start before their first fixed step too.
                if (!startsRun)
                {
                    LifeCycle.RunStarts();
                    startsRun = true;
                }
                FrameClock.InFixedStep = true;
                try
                {
                    LifeCycle.FixedStepList.Run(static c => c.OnFixedStep());
                    RunStage(FrameStage.FixedStep);
                    Routines.RunFixedStep();
                }
                finally
                {
                    FrameClock.InFixedStep = false;
                }
            }

            LifeCycle.RunStarts();
            LifeCycle.FrameList.Run(static c => c.OnFrame());
            Routines.RunAfterFrame();
            RunStage(FrameStage.AfterFrame);

            LifeCycle.LateFrameList.Run(static c => c.OnLateFrame());
            Scenes.ProgressOperations();
            RunStage(FrameStage.Operations);

            RunStage(FrameStage.Render);
            Routines.RunEndOfFrame();
            Destroyer.Run();
            RunStage(FrameStage.EndOfFrame);
            Prefs.Flush();
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void RunStage(FrameStage stage)
    {
        foreach (var s in _byStage[(int)stage]) LifeCycle.Guard(s.Tick);
    }

    private static void Invoke(Action? action)
    {
        if (action != null) LifeCycle.Guard(action);
    }

    // ---- application events ------------------------------------------------------------------------

    /// <summary>The application went to (true) or came back from (false) the background.</summary>
    public static void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Broadcast(c => c.OnAppPause(paused));
    }

    public static bool IsPaused => _paused;

    public static void SetFocus(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        Broadcast(c => c.OnAppFocus(focused));
    }

    /// <summary>Tells every active component that the application quits, then saves the preferences.</summary>
    public static void SendQuit()
    {
        Broadcast(static c => c.OnAppQuit());
        Prefs.Flush();
    }

    private static void Broadcast(Action<Component> call)
    {
        foreach (var root in Scenes.AllRootObjects().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>())
                if (c.IsActiveAndEnabled) LifeCycle.Guard(() => call(c));
    }
}

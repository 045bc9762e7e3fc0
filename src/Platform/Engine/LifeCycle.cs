namespace Platform.Engine;

/// <summary>
/// The life-cycle rules of components: creation and enable when an object becomes active, start before
/// the first frame, disable and destroy. Every hook call is guarded so that one failing component never
/// stops the others.
/// </summary>
internal static class LifeCycle
{
    internal static readonly CallbackList FrameList = new(c => c.FrameSlot, (c, s) => c.FrameSlot = s);
    internal static readonly CallbackList LateFrameList = new(c => c.LateFrameSlot, (c, s) => c.LateFrameSlot = s);
    internal static readonly CallbackList FixedStepList = new(c => c.FixedStepSlot, (c, s) => c.FixedStepSlot = s);
    private static List<Component> _pendingStart = new();
    private static List<Component> _startBatch = new();

    /// <summary>Runs a hook and logs what it throws.</summary>
    internal static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>First activation of a component: creation, then enable when it is enabled.</summary>
    internal static void Awaken(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        Guard(c.OnCreate);
        if (c.IsDestroyed) return;
        if (c.IsEnabledSelf && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    internal static void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed) return;
        c.EnabledCalled = true;
        Guard(c.OnEnabled);
        // The hook may have switched it off again or destroyed it.
        if (!c.EnabledCalled || c.IsDestroyed) return;
        if (c.Started) Register(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Unregister(c);
        Guard(c.OnDisabled);
    }

    /// <summary>A component's own enabled flag changed: enable or disable it when it lives on an active object.</summary>
    internal static void Switched(Component c, bool enabled)
    {
        if (!c.Created || !c.SceneObject.ActiveInHierarchy) return;
        if (enabled) Enable(c);
        else Disable(c);
    }

    /// <summary>Object became active in the hierarchy: create or enable its components.</summary>
    internal static void Activated(SceneObject so)
    {
        // A hook may add components; iterate over what was there.
        foreach (var c in so.ComponentsSnapshot())
        {
            if (c.IsDestroyed || !so.ActiveInHierarchy) continue;
            if (!c.Created) Awaken(c);
            else if (c.IsEnabledSelf) Enable(c);
        }
    }

    /// <summary>Object stopped being active in the hierarchy: routines end, components are disabled.</summary>
    internal static void Deactivated(SceneObject so)
    {
        foreach (var c in so.ComponentsSnapshot())
        {
            if (c is Behaviour b) b.StopAllRoutines();
            Disable(c);
        }
    }

    /// <summary>Starts every component that was enabled since the last start pass.</summary>
    internal static void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        foreach (var c in _startBatch)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnabledCalled) continue;
            c.Started = true;
            if (c.Hooks.Start) Guard(c.OnStart);
            if (c.EnabledCalled && !c.IsDestroyed) Register(c);
        }
        _startBatch.Clear();
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) b.StopAllRoutines();
        Disable(c);
        if (c.Created) Guard(c.OnDestroyed);
        c.SceneObject.RemoveComponent(c);
        c.MarkDestroyed();
    }

    private static void Register(Component c)
    {
        if (c.Hooks.Frame) FrameList.Add(c);
        if (c.Hooks.LateFrame) LateFrameList.Add(c);
        if (c.Hooks.FixedStep) FixedStepList.Add(c);
    }

    internal static void Unregister(Component c)
    {
        FrameList.Remove(c);
        LateFrameList.Remove(c);
        FixedStepList.Remove(c);
    }

    internal static void Reset()
    {
        FrameList.Clear();
        LateFrameList.Clear();
        FixedStepList.Clear();
        _pendingStart.Clear();
        _startBatch.Clear();
    }
}

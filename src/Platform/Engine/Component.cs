using Platform.Physics;

namespace Platform.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. Components are made only through
/// <see cref="SceneObject.AddComponent{T}"/>. The life-cycle hooks are virtual; a type is put on the
/// per-frame lists only for the hooks it overrides.
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic] private static SceneObject? _constructingOwner;

    // Life-cycle bookkeeping, owned by the object model and the frame loop.
    internal bool Created;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int FrameSlot = -1;
    internal int LateFrameSlot = -1;
    internal int FixedStepSlot = -1;
    internal readonly ComponentHooks Hooks;

    protected Component()
    {
        SceneObject = _constructingOwner
            ?? throw new InvalidOperationException(
                $"{GetType().Name} must be created with SceneObject.AddComponent, not with new.");
        Hooks = ComponentHooks.For(GetType());
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; }

    public Transform Transform => SceneObject.Transform;

    /// <summary>The component's name is its object's name.</summary>
    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set { if (SceneObject != null) SceneObject.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Whether the object is active in the hierarchy and, for behaviours, enabled.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && SceneObject.ActiveInHierarchy && IsEnabledSelf;

    internal virtual bool IsEnabledSelf => true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- life-cycle hooks -------------------------------------------------------------------------

    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Once, before the first per-frame call.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame after all per-frame calls and routines.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Every fixed step.</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>Each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, when a component that was created is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }

    /// <summary>Creates a component of <paramref name="type"/> owned by <paramref name="owner"/>.</summary>
    internal static Component Construct(Type type, SceneObject owner)
    {
        var previous = _constructingOwner;
        _constructingOwner = owner;
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
        finally
        {
            _constructingOwner = previous;
        }
    }

    internal override void DestroyCore()
    {
        if (this is Transform)
        {
            EngineLog.Error($"A Transform cannot be destroyed on its own; destroy \"{Name}\" instead.");
            return;
        }
        LifeCycle.DestroyComponent(this);
    }
}

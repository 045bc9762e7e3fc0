using Platform.Engine;

/// <summary>
/// The six-callback adapter: creation, enable, first frame, frame, disable and destruction of one scene
/// object, forwarded to a script object. Same rules as <see cref="HotMonoAdapter"/>; an object can carry
/// one of each.
/// </summary>
public class BaseMonoAdapter : Behaviour
{
    private Action? awake;
    private Action? onEnable;
    private Action? start;
    private Action? update;
    private Action? onDisable;
    private Action? onDestroy;

    /// <summary>The object's adapter of this class, added when it has none. The object must be live.</summary>
    public static BaseMonoAdapter AddAdapater(SceneObject go) => ScriptAdapters.GetOrAdd<BaseMonoAdapter>(go);

    /// <summary>Stores the creation callback; <paramref name="isTrigger"/> true runs a set callback once now.</summary>
    public BaseMonoAdapter SetAwake(Action? awake, bool isTrigger)
    {
        ScriptAdapters.Store(ref this.awake, awake, isTrigger);
        return this;
    }

    /// <summary>Stores the enable callback; <paramref name="isTrigger"/> true runs a set callback once now.</summary>
    public BaseMonoAdapter SetOnEnable(Action? onEnable, bool isTrigger)
    {
        ScriptAdapters.Store(ref this.onEnable, onEnable, isTrigger);
        return this;
    }

    public BaseMonoAdapter SetStart(Action? start) { this.start = start; return this; }
    public BaseMonoAdapter SetUpdate(Action? update) { this.update = update; return this; }
    public BaseMonoAdapter SetOnDisable(Action? onDisable) { this.onDisable = onDisable; return this; }
    public BaseMonoAdapter SetOnDestroy(Action? onDestroy) { this.onDestroy = onDestroy; return this; }

    protected override void OnCreate() => awake?.Invoke();
    protected override void OnEnabled() => onEnable?.Invoke();
    protected override void OnStart() => start?.Invoke();
    protected override void OnFrame() => update?.Invoke();
    protected override void OnDisabled() => onDisable?.Invoke();
    protected override void OnDestroyed() => onDestroy?.Invoke();
}

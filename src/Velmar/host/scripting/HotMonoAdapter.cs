using Platform.Engine;
using Platform.Physics;

/// <summary>
/// Gives a script object the engine callbacks of one scene object: one settable callback per callback
/// kind, called with the engine's argument unchanged; an empty slot does nothing. Setters return the
/// adapter so that calls chain. A callback that throws is logged by the engine and ends that call only.
/// </summary>
public class HotMonoAdapter : Behaviour
{
    private Action? awake;
    private Action? onEnable;
    private Action? start;
    private Action? fixedUpdate;
    private Action? update;
    private Action? lateUpdate;
    private Action? onDisable;
    private Action? onDestroy;
    private Action<Collider>? triggerEnter;
    private Action<Collider>? triggerStay;
    private Action<Collider>? triggerExit;
    private Action<Contact>? collisionEnter;
    private Action<Contact>? collisionStay;
    private Action<Contact>? collisionExit;

    /// <summary>The object's adapter of this class, added when it has none. The object must be live.</summary>
    public static HotMonoAdapter AddAdapater(SceneObject go) => ScriptAdapters.GetOrAdd<HotMonoAdapter>(go);

    /// <summary>
    /// Stores the creation callback. An adapter added to an active object has had its creation already,
    /// so <paramref name="isTrigger"/> true runs a set callback once now, before returning.
    /// </summary>
    public HotMonoAdapter SetAwake(Action? awake, bool isTrigger)
    {
        ScriptAdapters.Store(ref this.awake, awake, isTrigger);
        return this;
    }

    /// <summary>Stores the enable callback; <paramref name="isTrigger"/> true runs a set callback once now.</summary>
    public HotMonoAdapter SetOnEnable(Action? onEnable, bool isTrigger)
    {
        ScriptAdapters.Store(ref this.onEnable, onEnable, isTrigger);
        return this;
    }

    public HotMonoAdapter SetStart(Action? start) { this.start = start; return this; }
    public HotMonoAdapter SetFixedUpdate(Action? fixedUpdate) { this.fixedUpdate = fixedUpdate; return this; }
    public HotMonoAdapter SetUpdate(Action? update) { this.update = update; return this; }
    public HotMonoAdapter SetLateUpdate(Action? lateUpdate) { this.lateUpdate = lateUpdate; return this; }
    public HotMonoAdapter SetOnDisable(Action? onDisable) { this.onDisable = onDisable; return this; }
    public HotMonoAdapter SetOnDestroy(Action? onDestroy) { this.onDestroy = onDestroy; return this; }
    public HotMonoAdapter SetOnTriggerEnter(Action<Collider>? triggerEnter) { this.triggerEnter = triggerEnter; return this; }
    public HotMonoAdapter SetOnTriggerStay(Action<Collider>? triggerStay) { this.triggerStay = triggerStay; return this; }
    public HotMonoAdapter SetOnTriggerExit(Action<Collider>? triggerExit) { this.triggerExit = triggerExit; return this; }
    public HotMonoAdapter SetOnCollisionEnter(Action<Contact>? collisionEnter) { this.collisionEnter = collisionEnter; return this; }
    public HotMonoAdapter SetOnCollisionStay(Action<Contact>? collisionStay) { this.collisionStay = collisionStay; return this; }
    public HotMonoAdapter SetOnCollisionExit(Action<Contact>? collisionExit) { this.collisionExit = collisionExit; return this; }

    protected override void OnCreate() => awake?.Invoke();
    protected override void OnEnabled() => onEnable?.Invoke();
    protected override void OnStart() => start?.Invoke();
    protected override void OnFixedStep() => fixedUpdate?.Invoke();
    protected override void OnFrame() => update?.Invoke();
    protected override void OnLateFrame() => lateUpdate?.Invoke();
    protected override void OnDisabled() => onDisable?.Invoke();
    protected override void OnDestroyed() => onDestroy?.Invoke();
    protected override void OnTriggerEnter(Collider other) => triggerEnter?.Invoke(other);
    protected override void OnTriggerStay(Collider other) => triggerStay?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => triggerExit?.Invoke(other);
    protected override void OnContactEnter(Contact contact) => collisionEnter?.Invoke(contact);
    protected override void OnContactStay(Contact contact) => collisionStay?.Invoke(contact);
    protected override void OnContactExit(Contact contact) => collisionExit?.Invoke(contact);
}

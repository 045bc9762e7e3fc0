using Platform.Engine;
using Platform.Physics;

/// <summary>
/// The engine callbacks of one scene object as multicast events that any number of script objects
/// subscribe to. A raise runs the subscribers as they stood when it began, in order of subscription;
/// unsubscribing takes away the most recent subscription of that callback.
/// </summary>
public class CallbackEventComponent : Behaviour
{
    public event Action? awake;
    public event Action? start;
    public event Action? update;
    public event Action? fixedUpdate;
    public event Action? lateUpdate;
    public event Action? onEnable;
    public event Action? onDisable;
    public event Action? onDestroy;
    public event Action<Collider>? onTriggerEnter;
    public event Action<Collider>? onTriggerStay;
    public event Action<Collider>? onTriggerExit;
    public event Action<Contact>? onCollisionEnter;
    public event Action<Contact>? onCollisionStay;
    public event Action<Contact>? onCollisionExit;
    public event Action<bool>? onApplicationFocus;

    protected override void OnCreate() => awake?.Invoke();
    protected override void OnStart() => start?.Invoke();
    protected override void OnFrame() => update?.Invoke();
    protected override void OnFixedStep() => fixedUpdate?.Invoke();
    protected override void OnLateFrame() => lateUpdate?.Invoke();
    protected override void OnEnabled() => onEnable?.Invoke();
    protected override void OnDisabled() => onDisable?.Invoke();
    protected override void OnDestroyed() => onDestroy?.Invoke();
    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);
    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);
    protected override void OnContactEnter(Contact contact) => onCollisionEnter?.Invoke(contact);
    protected override void OnContactStay(Contact contact) => onCollisionStay?.Invoke(contact);
    protected override void OnContactExit(Contact contact) => onCollisionExit?.Invoke(contact);
    protected override void OnAppFocus(bool focused) => onApplicationFocus?.Invoke(focused);
}

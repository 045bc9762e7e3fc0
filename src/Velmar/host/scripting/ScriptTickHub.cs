/// <summary>
/// Runs the script module's per-frame, late-frame and fixed-step actions from the root object, for the
/// life of the process. Each list is an immutable delegate chain that adding and removing replace, so a
/// tick runs the list as it stood when the tick began: changes made during a tick, also by an action of
/// that list, count from the next tick.
/// </summary>
public class ScriptTickHub : MonoSingleton<ScriptTickHub>
{
    private Action? m_updateAction;
    private Action? m_lateUpdateAction;
    private Action? m_fixedUpdateAction;

    /// <summary>Appends to the frame list; an action added twice runs twice.</summary>
    public void AddUpdate(Action action) => m_updateAction += action;

    /// <summary>Takes the most recently added occurrence out of the frame list, if there is one.</summary>
    public void RemoveUpdate(Action action) => m_updateAction -= action;

    public void AddLateUpdate(Action action) => m_lateUpdateAction += action;
    public void RemoveLateUpdate(Action action) => m_lateUpdateAction -= action;
    public void AddFixedUpdate(Action action) => m_fixedUpdateAction += action;
    public void RemoveFixedUpdate(Action action) => m_fixedUpdateAction -= action;

    protected override void OnFrame() => m_updateAction?.Invoke();
    protected override void OnLateFrame() => m_lateUpdateAction?.Invoke();
    protected override void OnFixedStep() => m_fixedUpdateAction?.Invoke();
}

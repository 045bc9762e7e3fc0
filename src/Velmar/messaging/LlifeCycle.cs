using Platform.Engine;

/// <summary>
/// Announces its scene object's enabling and disabling on the string-keyed bus as
/// "&lt;object name&gt;_OnEnable" and "&lt;object name&gt;_OnDisable" (no argument), so listeners can follow
/// an object they hold no reference to.
/// </summary>
public class LlifeCycle : Behaviour
{
    protected override void OnEnabled() => NotiCenter.DispatchEvent(SceneObject.Name + "_OnEnable");

    protected override void OnDisabled() => NotiCenter.DispatchEvent(SceneObject.Name + "_OnDisable");
}

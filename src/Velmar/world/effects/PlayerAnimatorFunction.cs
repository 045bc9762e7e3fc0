using Platform.Engine;

/// <summary>Receives the player model's clip events and passes them on to the script module by name.</summary>
public class PlayerAnimatorFunction : Behaviour
{
    /// <summary>Dispatches <paramref name="eventName"/> on <see cref="NotiCenter"/> without a value.</summary>
    public void AnimationEvents(string eventName)
    {
        if (!string.IsNullOrEmpty(eventName)) NotiCenter.DispatchEvent(eventName);
    }

    public void Skill() { }

    public void EnemyHit() { }
}

namespace Platform.Tween;

/// <summary>
/// Calls an action once, a delay after it was made. Even a delay of 0 waits for the next tween update:
/// the action never runs inside the call that made it.
/// </summary>
public sealed class DelayedCall : TweenHandle
{
    private readonly Action _callback;

    internal DelayedCall(float delay, Action callback)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        Duration = Math.Max(0f, delay);
        Ease = Ease.Linear;
    }

    protected override void OnFinished() => _callback();

    protected override void OnBegin() { }

    protected override void Apply(float easedProgress) { }
}

namespace Platform.Tween;

/// <summary>Chainable settings of a tween; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenHandle
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>
    /// Eases by a curve: the progress runs across the curve's time span (first key to last key) and the
    /// curve's value is the eased progress, so a curve from (0, 0) to (1, 1) is the usual shape. A null
    /// curve goes back to the default ease.
    /// </summary>
    public static T SetEase<T>(this T tween, AnimationCurve? curve) where T : TweenHandle
    {
        tween.EaseCurve = curve;
        return tween;
    }

    /// <summary>Seconds to wait before the first cycle (negative values count as 0).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : TweenHandle
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Number of cycles (-1 without end; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : TweenHandle
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled frame time (true) or on scaled frame time (false).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : TweenHandle
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Reads the duration as a speed in units per second; takes effect when the tween starts.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : TweenHandle
    {
        if (!tween.HasStarted) tween.IsSpeedBased = speedBased;
        return tween;
    }

    /// <summary>The key for <see cref="Tweens.Kill(object, bool)"/> and <see cref="Tweens.Complete(object)"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : TweenHandle
    {
        tween.AssignTarget(target);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action) where T : TweenHandle
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Called after every step that changed the value, and once at the end.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : TweenHandle
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Called at the end of every cycle that is not the last.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : TweenHandle
    {
        tween.StepCompleteCallback = action;
        return tween;
    }

    /// <summary>Called once when the last cycle ends or the tween is completed.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : TweenHandle
    {
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>Called once when the tween ends for any reason other than its target being destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : TweenHandle
    {
        tween.KillCallback = action;
        return tween;
    }
}

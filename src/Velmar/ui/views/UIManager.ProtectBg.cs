using Platform.Tween;

/// <summary>The view manager's topmost input blocker, raised while queued step events wait.</summary>
public partial class UIManager
{
    // The pending delayed hide; only the newest one may act.
    private static TweenHandle? hideProtect2Enumerator;

    /// <summary>
    /// Whether the topmost blocker is up. Stands for the blocker's own visibility until the toolkit's
    /// component exists here; the show and hide below keep it exactly as they will keep that component.
    /// </summary>
    internal static bool IsProtectBg2Shown { get; private set; }

    /// <summary>
    /// Raises the topmost input blocker. An interval above 0 hides it again after that many seconds of
    /// real time; otherwise (and always in guide mode) it stays until <see cref="HideProtectBg2"/>.
    /// </summary>
    public static void ShowProtectBg2(float interval = 3f)
    {
        if (GameManager.isGuideMode) interval = -1f;
        if (interval > 0f) HideProtectBg2(interval);
        else CancelProtectBg2Hide();
        MessagingLog.Log("ShowProtectBg2------");
        IsProtectBg2Shown = true;
    }

    /// <summary>Replaces any pending hide of the topmost blocker by one after <paramref name="inteval"/> seconds of real time (0: the next update, not at once).</summary>
    public static void HideProtectBg2(float inteval = 0.1f)
    {
        CancelProtectBg2Hide();
        TweenHandle? handle = null;
        handle = TweenerManager.DelayDo(inteval, () =>
        {
            MessagingLog.Log("HideProtectBg2------");
            if (!ReferenceEquals(hideProtect2Enumerator, handle)) return;
            hideProtect2Enumerator = null;
            IsProtectBg2Shown = false;
        }, isUnscaletime: true);
        hideProtect2Enumerator = handle;
    }

    private static void CancelProtectBg2Hide()
    {
        TweenerManager.KillTween(hideProtect2Enumerator);
        hideProtect2Enumerator = null;
    }

    internal static void ResetProtectBg2()
    {
        CancelProtectBg2Hide();
        IsProtectBg2Shown = false;
    }
}

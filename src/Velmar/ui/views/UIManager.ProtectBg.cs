using Platform.Tween;
using Platform.UI;

/// <summary>The view manager's topmost input blocker, raised while queued step events wait.</summary>
public partial class UIManager
{
    private const string ProtectPackage = "aaaCommon";
    private const string ProtectComponent = "ProtectBg";
    private const string ProtectBg2Name = "m_ProtectBg_2";

    // The pending delayed hide; only the newest one may act.
    private static TweenHandle? hideProtect2Enumerator;

    /// <summary>The topmost input blocker, made from the common package on first use.</summary>
    public static UiObject? m_ProtectBg2;

    /// <summary>Whether the topmost blocker is up: visible and on the UI root.</summary>
    internal static bool IsProtectBg2Shown =>
        m_ProtectBg2 is { IsDisposed: false, Visible: true } bg && bg.Parent == UiRoot.Instance;

    /// <summary>
    /// Raises the topmost input blocker. An interval above 0 hides it again after that many seconds of
    /// real time; otherwise (and always in guide mode) it stays until <see cref="HideProtectBg2"/>.
    /// </summary>
    public static void ShowProtectBg2(float interval = 3f)
    {
        if (GameManager.isGuideMode) interval = -1f;
        if (interval > 0f) HideProtectBg2(interval);
        else CancelProtectBg2Hide();
        var bg = ProtectBg2();
        LogHelper.Log("ShowProtectBg2------");
        if (bg == null) return;
        // Always on top, also over children added since it was shown.
        UiRoot.Instance.AddChild(bg);
        bg.Visible = true;
    }

    private static UiObject? ProtectBg2()
    {
        if (m_ProtectBg2 is { IsDisposed: false }) return m_ProtectBg2;
        var bg = UiPackage.CreateObject(ProtectPackage, ProtectComponent);
        if (bg == null)
        {
            LogHelper.Log($"ShowProtectBg2: {ProtectPackage}/{ProtectComponent} is not loaded.");
            return null;
        }
        bg.Name = ProtectBg2Name;
        bg.DisplayObject.SceneObject.Name = ProtectBg2Name;
        UiRoot.Instance.AddChild(bg);
        m_ProtectBg2 = bg;
        return bg;
    }

    /// <summary>Replaces any pending hide of the topmost blocker by one after <paramref name="inteval"/> seconds of real time (0: the next update, not at once).</summary>
    public static void HideProtectBg2(float inteval = 0.1f)
    {
        CancelProtectBg2Hide();
        TweenHandle? handle = null;
        handle = TweenerManager.DelayDo(inteval, () =>
        {
            LogHelper.Log("HideProtectBg2------");
            if (!ReferenceEquals(hideProtect2Enumerator, handle)) return;
            hideProtect2Enumerator = null;
            if (m_ProtectBg2 is not { IsDisposed: false } bg) return;
            bg.Visible = false;
            bg.RemoveFromParent();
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
        m_ProtectBg2 = null;
    }
}

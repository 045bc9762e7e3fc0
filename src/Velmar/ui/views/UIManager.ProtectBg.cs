using Platform.Engine;
using Platform.Tween;
using Platform.UI;

/// <summary>
/// The two input blockers, made from the common package on first use. "m_ProtectBg" lies directly beneath
/// a view during its pop transition (or on top of the root when asked for alone); "m_ProtectBg_2" always
/// lies on top, raised while queued step events wait. Each has at most one pending hide: a newer hide or a
/// show replaces it, and only the newest may act.
/// </summary>
public partial class UIManager
{
    private const string ProtectPackage = "aaaCommon";
    private const string ProtectComponent = "ProtectBg";
    private const string ProtectBgName = "m_ProtectBg";
    private const string ProtectBg2Name = "m_ProtectBg_2";

    /// <summary>The blocker beneath popping views.</summary>
    public static UiObject? m_ProtectBg;

    /// <summary>The topmost input blocker.</summary>
    public static UiObject? m_ProtectBg2;

    /// <summary>A blocker's pending delayed hide: a routine on the service object, or a real-time tween before it exists.</summary>
    private sealed class PendingHide
    {
        public object? Handle;
    }

    private static readonly PendingHide hideProtect1Enumerator = new();
    private static readonly PendingHide hideProtect2Enumerator = new();

    /// <summary>Whether the topmost blocker is up: visible and on the UI root.</summary>
    internal static bool IsProtectBg2Shown =>
        m_ProtectBg2 is { IsDisposed: false, Visible: true } bg && bg.Parent == UiRoot.Instance;

    /// <summary>
    /// Shows the blocker directly beneath <paramref name="com"/> (on top of the root with none). An
    /// interval above 0 hides it again after that many seconds of real time; otherwise it stays until
    /// <see cref="HideProtectBg"/>.
    /// </summary>
    public static void ShowProtectBg(UiObject? com = null, float interval = 3f)
    {
        if (interval > 0f) HideProtectBg(interval);
        else CancelHide(hideProtect1Enumerator);
        var bg = ProtectBg(ref m_ProtectBg, ProtectBgName, renameScene: false);
        if (bg == null) return;
        bg.Visible = true;
        if (com == null)
        {
            UiRoot.Instance.AddChild(bg);
            return;
        }
        bg.RemoveFromParent();
        // Without a parent the view is not shown, and neither is the blocker.
        if (com.Parent is { } parent) parent.AddChildAt(bg, com.ChildIndex);
    }

    /// <summary>Replaces any pending hide of the blocker by one after <paramref name="inteval"/> seconds of real time.</summary>
    public static void HideProtectBg(float inteval = 0.1f) => ScheduleHide(hideProtect1Enumerator, inteval, null, () => m_ProtectBg);

    /// <summary>
    /// Raises the topmost input blocker. An interval above 0 hides it again after that many seconds of
    /// real time; otherwise (and always in guide mode) it stays until <see cref="HideProtectBg2"/>.
    /// </summary>
    public static void ShowProtectBg2(float interval = 3f)
    {
        if (GameManager.isGuideMode) interval = -1f;
        if (interval > 0f) HideProtectBg2(interval);
        else CancelHide(hideProtect2Enumerator);
        var bg = ProtectBg(ref m_ProtectBg2, ProtectBg2Name, renameScene: true);
        LogHelper.Log("ShowProtectBg2------");
        if (bg == null) return;
        // Always on top, also over children added since it was shown.
        UiRoot.Instance.AddChild(bg);
        bg.Visible = true;
    }

    /// <summary>Replaces any pending hide of the topmost blocker by one after <paramref name="inteval"/> seconds of real time (0: the next opportunity, not at once).</summary>
    public static void HideProtectBg2(float inteval = 0.1f) =>
        ScheduleHide(hideProtect2Enumerator, inteval, "HideProtectBg2------", () => m_ProtectBg2);

    private static UiObject? ProtectBg(ref UiObject? field, string name, bool renameScene)
    {
        if (field is { IsDisposed: false }) return field;
        var bg = UiPackage.CreateObject(ProtectPackage, ProtectComponent);
        if (bg == null)
        {
            LogHelper.Log($"{name}: {ProtectPackage}/{ProtectComponent} is not loaded.");
            return null;
        }
        bg.Name = name;
        if (renameScene) bg.DisplayObject.SceneObject.Name = name;
        UiRoot.Instance.AddChild(bg);
        field = bg;
        return bg;
    }

    private static void ScheduleHide(PendingHide pending, float seconds, string? log, Func<UiObject?> blocker)
    {
        CancelHide(pending);
        object? mine = null;
        mine = RealTimeDelay(() =>
        {
            if (log != null) LogHelper.Log(log);
            if (!ReferenceEquals(pending.Handle, mine)) return;
            pending.Handle = null;
            if (blocker() is not { IsDisposed: false } bg) return;
            bg.Visible = false;
            bg.RemoveFromParent();
        }, seconds);
        pending.Handle = mine;
    }

    /// <summary>
    /// A call after some seconds of real time on the service object; before the script module has given
    /// one, on the tween service, so that a blocker raised that early still goes.
    /// </summary>
    private static object RealTimeDelay(Action action, float seconds)
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.CanRunRoutines) return gm.DelayDoUnTimeScale(action, seconds);
        return TweenerManager.DelayDo(seconds, action, isUnscaletime: true);
    }

    private static void CancelHide(PendingHide pending)
    {
        switch (pending.Handle)
        {
            case Routine r: r.Owner.StopRoutine(r); break;
            case TweenHandle t: TweenerManager.KillTween(t); break;
        }
        pending.Handle = null;
    }

    internal static void ResetProtectBg()
    {
        CancelHide(hideProtect1Enumerator);
        m_ProtectBg = null;
    }

    internal static void ResetProtectBg2()
    {
        CancelHide(hideProtect2Enumerator);
        m_ProtectBg2 = null;
    }
}

using Platform.Tween;
using Platform.UI;

/// <summary>
/// The empty-list placeholder ("aaaCommon"/"NullBg"), put into a view in place of a list without entries
/// and taken back when its view closes or asks for a new one.
/// </summary>
public partial class UIManager
{
    private const float ParkedX = 1_000_000f;

    /// <summary>The placeholder last handed out.</summary>
    public static UiComponent? mEmptyBg;

    /// <summary>Free placeholders.</summary>
    public static readonly Queue<UiComponent> mEmptyBgQueue = new();

    /// <summary>Placeholders in use, each inside a view.</summary>
    public static readonly Queue<UiComponent> mUseEmptyBgQueue = new();

    /// <summary>The running follow tween.</summary>
    public static TweenHandle? m_FlwTw;

    /// <summary>
    /// Puts the placeholder with <paramref name="text"/> into <paramref name="view"/> over
    /// <paramref name="targetCom"/> when the list has no entries (<paramref name="num"/> 0) and the view is
    /// shown; the view's old placeholder is taken back first in any case.
    /// </summary>
    public UiComponent? AddMyEmptyTip(UiComponent view, UiObject targetCom, int num, string text = "暂无数据！", bool isOnEnable = false)
    {
        RecycleEmptyBg(ObjectName(view));
        if (num != 0 || view.Parent == null) return null;
        UiComponent? bg = null;
        // One freed with a view since it was parked is dropped.
        while (bg == null && mEmptyBgQueue.Count > 0) bg = mEmptyBgQueue.Dequeue() is { IsDisposed: false } free ? free : null;
        bg ??= UiPackage.CreateObject("aaaCommon", "NullBg") as UiComponent;
        if (bg == null) return null;
        mEmptyBg = bg;
        SetTitle(bg, text);
        bg.RemoveFromParent();
        view.AddChild(bg);
        bg.SetScale(targetCom.ScaleX, targetCom.ScaleY);
        bg.SetSize(targetCom.Width, targetCom.Height);
        bg.GetTransition("t1")?.Play();
        mUseEmptyBgQueue.Enqueue(bg);
        var joined = false;
        if (view.GetChild("popGroup") is UiGroup group)
        {
            bg.Group = group;
            joined = true;
        }
        bg.Touchable = false;
        bg.Visible = true;
        bg.Alpha = isOnEnable && joined ? 0f : 1f;
        bg.SetPosition(targetCom.X, targetCom.Y);
        return bg;
    }

    /// <summary>Takes back every placeholder whose view is closed or is the named one; the others stay in use.</summary>
    public void RecycleEmptyBg(string curViewNmae = "")
    {
        for (var n = mUseEmptyBgQueue.Count; n > 0; n--)
        {
            var bg = mUseEmptyBgQueue.Dequeue();
            if (bg.IsDisposed) continue;
            var owner = bg.Parent == null ? null : ObjectName(bg.Parent);
            if (owner == null || !IsViewOpen(owner) || owner == curViewNmae)
            {
                bg.SetPosition(ParkedX, 0f);
                bg.Group = null;
                bg.RemoveFromParent();
                mEmptyBgQueue.Enqueue(bg);
            }
            else
            {
                mUseEmptyBgQueue.Enqueue(bg);
            }
        }
    }

    /// <summary>Hides the current placeholder when it is visible inside this view.</summary>
    public void CloseEmptyView(UiComponent view)
    {
        if (mEmptyBg is { IsDisposed: false, Visible: true } bg && bg.Parent == view) bg.Visible = false;
    }

    /// <summary>Keeps the current placeholder at <paramref name="targetCom"/>'s position for <paramref name="time"/> seconds.</summary>
    public void EmptyBgFollow(UiObject targetCom, float time)
    {
        EndEmptyBgFollow();
        m_FlwTw = Tweens.To(() => 0, _ => { }, 0, time).OnUpdate(() =>
        {
            if (mEmptyBg is { IsDisposed: false } bg && !targetCom.IsDisposed) bg.SetPosition(targetCom.X, targetCom.Y);
        });
    }

    public void EndEmptyBgFollow()
    {
        TweenerManager.KillTween(m_FlwTw);
        m_FlwTw = null;
    }

    private static void ClearEmptyBgQueues()
    {
        mEmptyBgQueue.Clear();
        mUseEmptyBgQueue.Clear();
    }

    private static void ResetEmptyBg()
    {
        ClearEmptyBgQueues();
        mEmptyBg = null;
        TweenerManager.KillTween(m_FlwTw);
        m_FlwTw = null;
    }
}

using Platform.Json;
using Platform.Tween;
using Platform.UI;

/// <summary>The kind of a task/skill banner; its controller "c1" shows the page of the same name.</summary>
public enum NewTipType
{
    Task = 0,
    Skill = 1,
}

/// <summary>
/// Short notices over every view. Text tips are pooled labels started one after another (a plain tip
/// 0.9 s after the previous one, a typed tip 0.1 s after it and 100 units below it), each on screen for
/// 2.417 s; task and skill banners show one at a time, every 2.417 s. All their delays run on the UI
/// toolkit's timers, so the time scale does not slow them.
/// </summary>
public partial class UIManager
{
    private const string TipPackage = "aaaCommon";
    private const string TipComponent = "TY_TextTip";
    private const float TipLife = 2.417f;
    private const float PlainTipSpacing = 0.9f;
    private const float TypedTipSpacing = 0.1f;
    private const float TypedTipStackTime = 0.2f;
    private const float TypedTipStep = 100f;
    private const float TypedTipLowest = 800f;
    private const int TipSortingOrder = 15002;
    private const int BannerSortingOrder = 12000;
    private const float BannerPlayEnd = 2f;

    /// <summary>A queued text tip.</summary>
    public class TipPopInfo
    {
        public UiObject? tips;

        /// <summary>Centre the tip's title vertically on the screen.</summary>
        public bool isCenter_y;
    }

    internal readonly Queue<TipPopInfo> tipPopQueue = new();

    /// <summary>A tip has started and the queue waits for its release.</summary>
    internal bool tipping;

    /// <summary>The text of the last queued tip; cleared when a tip releases the queue.</summary>
    internal string? lastTip;

    /// <summary>Typed tips in their first 0.2 s: the next tip stacks under the last of them.</summary>
    internal readonly List<UiObject> tipList = new();

    internal readonly Queue<UiComponent> taskSkillPopQueue = new();

    /// <summary>A banner is showing.</summary>
    internal bool newTiping;

    private Action? _errorPanelCallBack;

    // ---- text tips ---------------------------------------------------------------------------------

    /// <summary>
    /// Queues a text tip: its title is <paramref name="tipMsg"/>, its controller 0 shows page
    /// <paramref name="type"/>. A plain tip equal to the last queued one is skipped while
    /// <paramref name="isSkipSameTip"/> is set. With <paramref name="triggerNextEvent"/> the next queued
    /// server event is released afterwards, also for a skipped tip, so that the queue never waits for a
    /// tip that will not come.
    /// </summary>
    public void PopTip(string tipMsg, bool triggerNextEvent = false, int type = 0, bool isSkipSameTip = true, bool isCenter_y = false)
    {
        if (type != 0 || tipMsg != lastTip || !isSkipSameTip) QueueTip(tipMsg, type, isCenter_y);
        if (triggerNextEvent) QueueEventCenter.Dequeue();
    }

    private void QueueTip(string tipMsg, int type, bool isCenter_y)
    {
        var tip = PoolerManager.RGetUI(TipPackage, TipComponent);
        if (tip == null)
        {
            LogHelper.LogError("未找到通用提示组件");
            return;
        }
        SetTitle(tip, tipMsg);
        if (tip is UiComponent { Controllers.Count: > 0 } com) com.GetControllerAt(0).SelectedIndex = type;
        tipPopQueue.Enqueue(new TipPopInfo { tips = tip, isCenter_y = isCenter_y });
        lastTip = tipMsg;
        PopTextTip();
    }

    /// <summary>Starts the next queued tip unless one is waiting for its release.</summary>
    public void PopTextTip()
    {
        if (tipPopQueue.Count == 0 || tipping) return;
        var info = tipPopQueue.Dequeue();
        if (info.tips is not { IsDisposed: false } tip)
        {
            PopTextTip();
            return;
        }
        var root = Root;
        root.AddChildAt(tip, 0);
        var y = 0f;
        if (info.isCenter_y && tip is UiComponent c && c.GetChild("title") is { } title) y = root.Height / 2f - title.Y - title.Height / 2f;
        tip.SetPosition(root.Width / 2f - tip.Width / 2f, y);
        if (tipList.Count > 0)
        {
            var above = tipList[^1];
            tip.SetPosition(above.X, above.Y + TypedTipStep);
            if (tip.Y > TypedTipLowest) CenterOn(tip, root);
        }
        tip.Visible = true;
        tip.SortingOrder = TipSortingOrder;
        tipping = true;
        var released = false;
        void Release()
        {
            if (released) return;
            released = true;
            tipping = false;
            lastTip = null;
            PopTextTip();
        }
        var page = tip is UiComponent { Controllers.Count: > 0 } pc ? pc.GetControllerAt(0).SelectedIndex : 0;
        if (page == 0)
        {
            UiDelay(Release, PlainTipSpacing);
        }
        else
        {
            tipList.Add(tip);
            UiDelay(Release, TypedTipSpacing);
            UiDelay(() => tipList.Remove(tip), TypedTipStackTime);
        }
        if (tip is UiComponent { Transitions.Count: > 0 } tc)
            tc.GetTransitionAt(0).Play(() => { if (tc.Transitions.Count > 1) tc.GetTransitionAt(1).Play(); });
        UiDelay(() => PoolerManager.PutUI(tip), TipLife);
    }

    /// <summary>Drops every queued tip, so that the next one starts at once.</summary>
    public void TipPopQueueClear()
    {
        tipPopQueue.Clear();
        tipList.Clear();
        tipping = false;
    }

    /// <summary>Sets the text of a label's title, or of a component's child "title".</summary>
    private static void SetTitle(UiObject o, string text)
    {
        if (o is UiLabel label) label.Title = text;
        else if (o is UiComponent c && c.GetChild("title") is { } title) title.Text = text;
    }

    private static void CenterOn(UiObject o, UiObject root) => o.SetPosition(root.Width / 2f - o.Width / 2f, root.Height / 2f - o.Height / 2f);

    /// <summary>A delay on the UI toolkit's timers, through the service object when the script module has given one.</summary>
    private static void UiDelay(Action call, float seconds)
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.DelayDoNotTimeAffect(call, seconds);
        else GameManager.UiDelay(call, seconds);
    }

    // ---- task and skill banners --------------------------------------------------------------------

    /// <summary>Queues a banner from "Common"/"NewTip" with the text and the page of its kind.</summary>
    public void PopNewTip(NewTipType type, string str)
    {
        if (UiPackage.CreateObject("Common", "NewTip") is not UiComponent banner) return;
        SetTitle(banner, str);
        banner.GetController("c1")?.SelectedPage = type == NewTipType.Task ? "task" : "skill";
        taskSkillPopQueue.Enqueue(banner);
        PopNewTip();
    }

    /// <summary>Starts the next banner unless one is showing.</summary>
    public void PopNewTip()
    {
        if (taskSkillPopQueue.Count == 0 || newTiping) return;
        var banner = taskSkillPopQueue.Dequeue();
        var root = Root;
        root.AddChildAt(banner, Math.Max(0, root.NumChildren - 1));
        banner.X = root.Width / 2f - banner.Width / 2f;
        banner.Visible = true;
        banner.SortingOrder = BannerSortingOrder;
        banner.Y = root.Height / 4f;
        newTiping = true;
        banner.Touchable = false;
        if (banner.Transitions.Count > 0)
            banner.GetTransitionAt(0).Play(() =>
            {
                banner.Visible = false;
                PoolerManager.PutUI(banner);
            }, endTime: BannerPlayEnd);
        UiDelay(() =>
        {
            newTiping = false;
            PopNewTip();
            if (!banner.IsDisposed) GameManager.DestoryGObject(banner);
        }, TipLife);
    }

    private void ClearBanners()
    {
        foreach (var banner in taskSkillPopQueue) banner.Dispose();
        taskSkillPopQueue.Clear();
        newTiping = false;
    }

    // ---- error panel -------------------------------------------------------------------------------

    /// <summary>Hands a message to the script module's error panel; the callback is handed out once through <see cref="errorPanelCallBack"/>.</summary>
    public void OpenErrorPanel(string msg, Action? callback = null)
    {
        _errorPanelCallBack = callback;
        ScriptModuleHost.Instance.InvokeStaticClass("UIErrorPanle", "Open", [msg]);
    }

    /// <summary>The callback of the last error message, once: reading it clears it.</summary>
    public Action? errorPanelCallBack
    {
        get
        {
            var cb = _errorPanelCallBack;
            _errorPanelCallBack = null;
            return cb;
        }
    }
}

using Platform.Tween;
using Platform.UI;

/// <summary>
/// The pop transition of views with a "popGroup" (the panel) and a "bgGroup" (its dimmed background):
/// both fade, the panel slides 300 units, all in unscaled time; meanwhile the view takes no touches and
/// the blocker lies beneath it. The pop-view stack tells the script module, through
/// "closedOrOpenModCmr", when the first popped view opens and when the last one closes.
/// </summary>
public partial class UIManager
{
    private const float PopFadeTime = 0.2f;
    private const float PopSlideTime = 0.25f;
    private const float PopSlideDistance = 300f;
    private const float PopBlockerInterval = 3f;
    private const float PopBlockerHideDelay = 0.1f;
    private const int PopInSound = 1015;

    /// <summary>The pop-view stack: one view key pushed per pop-in, one popped per pop-out.</summary>
    public Stack<string> mPopViewStack = new();

    /// <summary>Pops a view in; <paramref name="action"/> runs when the panel is in place (at once without the two groups).</summary>
    public void PopViewShowTween(UiComponent com, Action? action, bool isMove = true, bool isClosedCmr = true, float time = -1f)
    {
        var guide = GameManager.isGuideMode;
        var (panel, bg) = PopGroups(com);
        FMODSoundSelector.Instance?.Play2DVoice(PopInSound);
        void Done()
        {
            action?.Invoke();
            NotiCenter.DispatchEvent("TFShowViewDone", com.Name);
        }
        if (panel == null || bg == null)
        {
            Done();
            return;
        }
        var (fade, slide) = PopTimes(time);
        com.Touchable = false;
        ShowProtectBg(com, PopBlockerInterval);
        panel.Alpha = 0f;
        panel.TweenFade(1f, fade).SetUnscaled().OnComplete(() =>
        {
            panel.Alpha = 1f;
            com.Touchable = true;
            Done();
            HideProtectBg(PopBlockerHideDelay);
        });
        if (isMove && !guide)
        {
            var y = panel.Y;
            panel.Y = y + PopSlideDistance;
            panel.TweenMoveY(y, slide).SetUnscaled();
        }
        bg.Alpha = 0f;
        bg.TweenFade(1f, fade).SetUnscaled().OnComplete(() =>
        {
            bg.Alpha = 1f;
            if (!isClosedCmr) return;
            if (mPopViewStack.Count == 0) NotiCenter.DispatchEvent("closedOrOpenModCmr", false);
            mPopViewStack.Push(com.Name);
        });
    }

    /// <summary>
    /// Pops a view out; <paramref name="action"/> runs when it is out (at once without the two groups) and
    /// is what takes the view off the root.
    /// </summary>
    public void PopViewHideTween(UiComponent com, Action? action, bool isMove = true, bool isShowCmr = true, float time = -1f, float interval = 3f)
    {
        NotiCenter.DispatchEvent("TFHideView", com.Name);
        var (panel, bg) = PopGroups(com);
        if (isShowCmr)
        {
            if (GetRootChildNum() == 1) mPopViewStack.Clear();
            if (mPopViewStack.Count > 0) mPopViewStack.Pop();
            if (mPopViewStack.Count == 0) NotiCenter.DispatchEvent("closedOrOpenModCmr", true);
        }
        if (panel == null || bg == null)
        {
            action?.Invoke();
            return;
        }
        var (fade, slide) = PopTimes(time);
        com.Touchable = false;
        ShowProtectBg(com, interval);
        panel.Alpha = 1f;
        var fadeOut = panel.TweenFade(0f, fade).SetUnscaled();
        if (isMove)
        {
            var y = panel.Y;
            panel.TweenMoveY(y + PopSlideDistance, slide).SetUnscaled().OnComplete(() =>
            {
                com.Touchable = true;
                HideProtectBg(PopBlockerHideDelay);
                action?.Invoke();
                // Back in place for the next pop-in; its alpha stays 0, where that one starts anyway.
                panel.Y = y;
            });
        }
        else
        {
            fadeOut.OnComplete(() =>
            {
                panel.Alpha = 1f;
                com.Touchable = true;
                HideProtectBg(PopBlockerHideDelay);
                action?.Invoke();
            });
        }
        bg.Alpha = 1f;
        bg.TweenFade(0f, fade).SetUnscaled();
        CloseEmptyView(com);
    }

    /// <summary>Empties the pop-view stack; no event.</summary>
    public void ClearPopViewStack() => mPopViewStack.Clear();

    private static (UiGroup? Panel, UiGroup? Bg) PopGroups(UiComponent com) =>
        (com.GetChild("popGroup") as UiGroup, com.GetChild("bgGroup") as UiGroup);

    private static (float Fade, float Slide) PopTimes(float time) => time != -1f ? (time, time) : (PopFadeTime, PopSlideTime);
}

/*
 * Drives the pop-in and pop-out animations of views and the full-screen blockers that go with
 * them. Time moves only through Run, so each test stops just before and just after a deadline and
 * compares state. The constructor records three notifications in one list, which lets tests check
 * both their content and their order. Views.mPopViewStack and the UIManager blocker objects are
 * static state that the animations change and the tests read directly.
 */
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public sealed class PopTransitionTests : ViewsFixture
{
    /// <summary>
    /// Notifications in the order they were raised; the prefix tells which of the three events it
    /// was.
    /// </summary>
    private readonly List<string> _events = [];

    public PopTransitionTests()
    {
        Views.AddPack("aaaCommon");
        NotiCenter.AddEventListener<string>("TFShowViewDone", n => _events.Add("done:" + n));
        NotiCenter.AddEventListener<string>("TFHideView", n => _events.Add("hide:" + n));
        NotiCenter.AddEventListener<bool>("closedOrOpenModCmr", b => _events.Add("cmr:" + b));
    }

    /// <summary>
    /// The name in the events joins package, view and class with underscores, so an empty class
    /// leaves a trailing one: "Views_Pop_".
    /// </summary>
    private static UiComponent PopView(string className = "") => Views.ShowView("Views", "Pop", className)!;

    private static float PanelY(UiComponent view) => view.GetChild("panel")!.Y;

    /// <summary>
    /// Being somewhere below is not enough: the blocker must be visible, share the view's parent
    /// and sit exactly one child index under it, so that it covers the other views but not this
    /// one.
    /// </summary>
    private static bool BlockerBeneath(UiComponent view) =>
        UIManager.m_ProtectBg is { Visible: true } bg && bg.Parent == view.Parent && bg.ChildIndex == view.ChildIndex - 1;

    [Fact]
    public void A_pop_in_slides_and_fades_in_unscaled_time_behind_the_blocker()
    {
        // With the time scale at zero a tween in scaled time would never advance, so any progress
        // below proves unscaled time.
        FrameClock.TimeScale = 0f;
        var view = PopView();
        var done = 0;
        Views.PopViewShowTween(view, () => done++);
        var panelGroup = (UiGroup)view.GetChild("popGroup")!;
        // The start state is set in the call itself, before a frame runs: the panel stands 300
        // below its resting place at 500, fully transparent and closed to touches.
        Assert.Equal((800f, 0f, false), (PanelY(view), panelGroup.Alpha, view.Touchable));
        Assert.True(BlockerBeneath(view));

        Run(0.15f, 0.01f);
        Assert.Equal(0, done);
        // 0.21 s in all, just past the 0.2 s fade. The callback, the events and the return of
        // touch come with the end of the fade.
        Run(0.06f, 0.01f);
        Assert.Equal((1, 1f, true), (done, panelGroup.Alpha, view.Touchable));
        Assert.Equal(["done:Views_Pop_", "cmr:False"], _events);
        Assert.Equal("Views_Pop_", Assert.Single(Views.mPopViewStack));
        Run(0.05f, 0.01f);
        Assert.Equal(500f, PanelY(view), 0.01f);
        // At 0.26 s the blocker is still up although the view already takes touches; by 0.36 s it
        // has left its parent.
        Assert.True(BlockerBeneath(view));
        Run(0.1f, 0.01f);
        Assert.Null(UIManager.m_ProtectBg!.Parent);
    }

    /// <summary>
    /// A time of -1 selects the default fade of 0.2 s. The checks lie 0.05 s on either side of the
    /// end: 0.45 s and 0.55 s for a time of 0.5, 0.15 s and 0.25 s for the default.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -1f)]
    public void The_time_stretches_the_pop_in_and_guide_mode_keeps_the_panel_in_place(bool guide, float time)
    {
        GameManager.isGuideMode = guide;
        var view = PopView();
        Views.PopViewShowTween(view, null, time: time);
        Assert.Equal(guide ? 500f : 800f, PanelY(view));
        var fade = time == -1f ? 0.2f : time;
        Run(fade - 0.05f, 0.01f);
        Assert.Empty(_events);
        Run(0.1f, 0.01f);
        Assert.Contains("done:Views_Pop_", _events);
        Assert.Equal(500f, PanelY(view), 0.01f);
    }

    /// <summary>
    /// "cmr:False" is sent once for a whole stack of pops and "cmr:True" when the last one leaves,
    /// so two overlapping views must not send either twice.
    /// </summary>
    [Fact]
    public void The_stack_opens_on_the_first_pop_in_and_closes_on_the_last_pop_out()
    {
        var first = PopView();
        var second = Views.ShowView("Views", "Pop", "RecordingView", "x")!;
        Views.PopViewShowTween(first, null);
        Views.PopViewShowTween(second, null);
        Run(0.3f);
        Assert.Equal(1, _events.Count(e => e == "cmr:False"));
        Assert.Equal(2, Views.mPopViewStack.Count);
        // A pop-in that leaves the camera alone is not stacked.
        Views.PopViewShowTween(second, null, isClosedCmr: false);
        Run(0.3f);
        Assert.Equal(2, Views.mPopViewStack.Count);
        _events.Clear();

        // The hide event and the touch lock come before any time has passed, but the window is
        // closed by the action, which waits for the end of the fade.
        Views.PopViewHideTween(second, () => Views.CloseWindow(second));
        Assert.Equal(["hide:Views_Pop_RecordingView"], _events);
        Assert.False(second.Touchable);
        Run(0.3f);
        Assert.True(second.IsDisposed);
        Assert.Single(Views.mPopViewStack);

        // Only one non-special view is left on the root: the stack empties at once.
        Views.mPopViewStack.Push("stale");
        Views.PopViewHideTween(first, () => Views.CloseWindow(first));
        Assert.Equal(["hide:Views_Pop_RecordingView", "hide:Views_Pop_", "cmr:True"], _events);
        // The stack held the first view's name and "stale", so removing a single entry would have
        // left one behind. Empty means that it was cleared.
        Assert.Empty(Views.mPopViewStack);
    }

    [Fact]
    public void A_pop_out_fades_and_slides_down_and_its_action_runs_when_it_is_out()
    {
        var view = PopView();
        var panelGroup = (UiGroup)view.GetChild("popGroup")!;
        var bgGroup = (UiGroup)view.GetChild("bgGroup")!;
        // The list placeholder is hidden as soon as the pop-out starts instead of fading with the
        // panel.
        var placeholder = Views.AddMyEmptyTip(view, view.GetChild("list")!, 0)!;
        var outs = 0;
        Views.PopViewHideTween(view, () => outs++);
        Assert.True(BlockerBeneath(view));
        Assert.False(placeholder.Visible);
        Run(0.2f, 0.01f);
        Assert.Equal(0, outs);
        Assert.Equal(0f, panelGroup.Alpha, 0.01f);
        Assert.Equal(0f, bgGroup.Alpha, 0.01f);
        // A range is used because the slide is still under way at 0.2 s, somewhere between its
        // rest at 500 and the 300 below it.
        Assert.InRange(PanelY(view), 600f, 800f);
        Run(0.06f, 0.01f);
        Assert.Equal(1, outs);
        // Back in place for the next pop-in, still transparent.
        Assert.Equal(500f, PanelY(view), 0.01f);
        Assert.Equal((0f, true), (panelGroup.Alpha, view.Touchable));
        // The blocker goes a tenth of a second after, not at the end of its three seconds.
        Run(0.15f, 0.01f);
        Assert.Null(UIManager.m_ProtectBg!.Parent);

        // Without the move the panel stays at 500 throughout, and the group ends opaque again,
        // while the moving variant above leaves it at alpha 0.
        Views.PopViewHideTween(view, () => outs++, isMove: false);
        Run(0.1f, 0.01f);
        Assert.Equal(500f, PanelY(view), 0.01f);
        Run(0.11f, 0.01f);
        Assert.Equal((2, 1f, true), (outs, panelGroup.Alpha, view.Touchable));
        Run(0.15f, 0.01f);
        Assert.Null(UIManager.m_ProtectBg.Parent);
    }

    [Fact]
    public void A_pop_out_takes_the_callers_time_and_blocker_interval()
    {
        // At a quarter of normal speed the 0.5 s would take 2 s in scaled time; the action below
        // has run after 0.55 s, so the pop-out ignores the scale.
        FrameClock.TimeScale = 0.25f;
        var view = PopView();
        var panelGroup = (UiGroup)view.GetChild("popGroup")!;
        var outs = 0;
        Views.PopViewHideTween(view, () => outs++, time: 0.5f, interval: 0.1f);
        // The blocker goes at its own interval, while the panel is still on its way.
        Run(0.15f, 0.01f);
        Assert.Null(UIManager.m_ProtectBg!.Parent);
        // The blocker leaving does not reopen the view: touches stay off until the pop-out itself
        // has finished.
        Assert.False(view.Touchable);
        Assert.InRange(panelGroup.Alpha, 0.3f, 0.95f);
        // 0.45 s of the 0.5 s have gone, so the panel is close to its end at 800 but the action
        // has not run.
        Run(0.3f, 0.01f);
        Assert.Equal(0, outs);
        Assert.InRange(PanelY(view), 700f, 799f);
        Run(0.1f, 0.01f);
        Assert.Equal((1, true), (outs, view.Touchable));
        Assert.Equal(500f, PanelY(view), 0.01f);
    }

    [Fact]
    public void A_view_without_the_two_groups_gets_no_animation_and_no_blocker()
    {
        var view = Views.ShowView("Views", "Panel", "")!;
        var calls = 0;
        Views.PopViewShowTween(view, () => calls++);
        // Without an animation the callback runs inside the call, so no Run is needed before
        // checking it.
        Assert.Equal((1, true), (calls, view.Touchable));
        // The view is still announced as shown, but no "cmr:False" follows it.
        Assert.Equal(["done:Views_Panel_"], _events);
        Views.PopViewHideTween(view, () => calls++, isShowCmr: false);
        Assert.Equal(2, calls);
        // One of the two groups is not enough either.
        var half = PopView();
        half.GetChild("bgGroup")!.RemoveFromParent();
        Views.PopViewShowTween(half, () => calls++);
        Views.PopViewHideTween(half, () => calls++, isShowCmr: false);
        Assert.Equal((4, true), (calls, half.Touchable));
        // The field is still null, not merely an object without a parent, so no blocker was put up
        // by any of the four calls.
        Assert.Null(UIManager.m_ProtectBg);
    }

    [Fact]
    public void Only_the_newest_hide_of_the_blocker_acts_and_a_show_without_interval_keeps_it_up()
    {
        var view = PopView();
        // An interval of zero means no automatic hide, which is why the blocker is still in place
        // after five seconds.
        UIManager.ShowProtectBg(view, 0f);
        Run(5f);
        Assert.True(BlockerBeneath(view));
        // This hide is superseded by the show that follows. If it still acted, the blocker would
        // be gone before the 2.9 s check.
        UIManager.HideProtectBg();
        UIManager.ShowProtectBg(null, 3f);
        // With no view given the blocker goes on top of the root instead of beneath a view.
        Assert.Same(UIManager.m_ProtectBg, Root.GetChildAt(Root.NumChildren - 1));
        Assert.Equal("ProtectBg", UIManager.ObjectName(UIManager.m_ProtectBg!));
        Run(2.9f);
        Assert.NotNull(UIManager.m_ProtectBg!.Parent);
        Run(0.2f);
        Assert.Null(UIManager.m_ProtectBg.Parent);
        Assert.False(UIManager.m_ProtectBg.Visible);
    }

    [Fact]
    public void The_topmost_blocker_stays_on_top_through_the_service_objects_real_time_delay()
    {
        // A precondition: the delay of this second blocker runs on the service object, so it has
        // to exist.
        Assert.NotNull(GameManager.Instance);
        FrameClock.TimeScale = 0f;
        UIManager.ShowProtectBg2(0.5f);
        Views.ShowView("Views", "Panel", "");
        // The panel shown in between was added above the blocker, and the second call has to bring
        // it back to the top. The interval also counts from this call.
        UIManager.ShowProtectBg2(0.5f);
        Assert.Same(UIManager.m_ProtectBg2, Root.GetChildAt(Root.NumChildren - 1));
        Run(0.45f);
        Assert.True(UIManager.IsProtectBg2Shown);
        Run(0.1f);
        Assert.False(UIManager.IsProtectBg2Shown);
    }
}

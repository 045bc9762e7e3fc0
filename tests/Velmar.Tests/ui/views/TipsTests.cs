using Platform.Engine;
using Platform.Json;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public sealed class TipsTests : ViewsFixture
{
    public TipsTests()
    {
        Views.AddPack("aaaCommon");
        Views.AddPack("Common");
        // A view under the tips, so that "on the root" means something.
        Views.ShowView("Views", "Panel", "");
    }

    private static List<UiObject> TipsOnRoot() => Root.Children.Where(c => UIManager.ObjectName(c) == "TY_TextTip").ToList();

    private static string? Title(UiObject o) => ((UiLabel)o).Title;

    [Fact]
    public void Plain_tips_start_nine_tenths_of_a_second_apart_and_each_stays_its_time_on_screen()
    {
        FrameClock.TimeScale = 0f;
        foreach (var t in new[] { "一", "二", "三" }) Views.PopTip(t);
        var first = Assert.Single(TipsOnRoot());
        // Inserted at the bottom, its sorting order then lifts it over the views.
        Assert.Equal(("一", Root.NumChildren - 1, 15002), (Title(first), first.ChildIndex, first.SortingOrder));
        Assert.Equal(Root.Width / 2f - first.Width / 2f, first.X);
        // Shown, and its fade-in starts from nothing.
        Assert.Equal((true, 0f), (first.Visible, first.Alpha));
        Run(0.85f);
        Assert.Single(TipsOnRoot());
        Run(0.1f);
        Assert.Equal(["一", "二"], TipsOnRoot().Select(Title));
        Run(0.9f);
        Assert.Equal(3, TipsOnRoot().Count);
        // Its fade-out followed the fade-in and is over before the tip leaves.
        Run(0.5f);
        Assert.Equal(0f, first.Alpha, 0.01f);
        Run(0.1f);
        // 2.45 s: the first tip is back in its pool, parked off the root.
        Assert.Equal(["二", "三"], TipsOnRoot().Select(Title));
        Assert.Null(first.Parent);
        Assert.False(first.IsDisposed);
        Assert.Same(first, PoolerManager.RGetUI("aaaCommon", "TY_TextTip"));
    }

    [Fact]
    public void A_repeated_plain_tip_shows_once_until_the_queue_is_released_yet_still_releases_the_next_event()
    {
        var released = new List<string>();
        NotiCenter.AddQueueEventListener<JsonData?>("reward", d => released.Add(d!.ToString()));
        QueueEventCenter.Enqueue("reward", 1);
        QueueEventCenter.Enqueue("reward", 2);

        Views.PopTip("同一条", true);
        Views.PopTip("同一条", true);
        Assert.Single(TipsOnRoot());
        Assert.Equal(["1", "2"], released);
        // A typed tip is never skipped, nor a plain one once the queue was released.
        Views.PopTip("同一条", false, 1);
        Run(1f);
        Views.PopTip("同一条");
        Assert.Equal(3, TipsOnRoot().Count);
        // Asked not to skip, the same plain text is queued again at once.
        Views.PopTip("同一条", false, 0, false);
        Assert.Equal("同一条", Views.tipPopQueue.Peek().tips is UiLabel l ? l.Title : null);
        Assert.Equal(["1", "2"], released);
    }

    [Fact]
    public void Clearing_the_tip_queue_drops_the_waiting_tips_and_the_next_starts_at_once()
    {
        Views.PopTip("一");
        Views.PopTip("二");
        Views.TipPopQueueClear();
        Assert.Empty(Views.tipPopQueue);
        Views.PopTip("三");
        Assert.Equal(["一", "三"], TipsOnRoot().Select(Title).OrderBy(t => t == "三"));
        Run(2f);
        Assert.DoesNotContain(TipsOnRoot(), t => Title(t) == "二");
    }

    [Fact]
    public void Typed_tips_start_a_tenth_apart_each_a_hundred_below_the_last_and_one_too_low_is_centred()
    {
        Views.PopTip("a", false, 1);
        var first = TipsOnRoot()[0];
        first.Y = 700f;
        Views.PopTip("b", false, 1);
        Views.PopTip("c", false, 2);
        Run(0.11f, 0.01f);
        var second = TipsOnRoot()[^1];
        // 800 is not too low yet.
        Assert.Equal(("b", 800f), (Title(second), second.Y));
        Assert.Equal(1, ((UiComponent)second).GetControllerAt(0).SelectedIndex);
        Run(0.12f, 0.01f);
        var third = TipsOnRoot()[^1];
        Assert.Equal("c", Title(third));
        Assert.Equal((Root.Width / 2f - third.Width / 2f, Root.Height / 2f - third.Height / 2f), (third.X, third.Y));
        // Past its first 0.2 s a typed tip no longer stacks the next one.
        Run(0.3f, 0.01f);
        Views.PopTip("d", false, 1);
        Assert.Equal(("d", 0f), (Title(TipsOnRoot()[^1]), TipsOnRoot()[^1].Y));
    }

    [Fact]
    public void A_centred_tip_puts_its_titles_middle_on_the_screens_middle()
    {
        Views.PopTip("居中", isCenter_y: true);
        var tip = (UiComponent)TipsOnRoot()[0];
        var title = tip.GetChild("title")!;
        Assert.Equal(Root.Height / 2f, tip.Y + title.Y + title.Height / 2f, 0.01f);
    }

    [Fact]
    public void Without_the_common_package_a_tip_logs_and_still_releases_the_next_event()
    {
        LogAsEditor();
        UiPackage.RemoveAllPackages();
        var released = 0;
        NotiCenter.AddQueueEventListener<JsonData?>("reward", _ => released++);
        QueueEventCenter.Enqueue("reward", 1);
        Views.PopTip("无", true);
        Assert.Equal(1, released);
        Assert.Contains(Logged, l => l.Message.Contains("未找到通用提示组件", StringComparison.Ordinal));
    }

    [Fact]
    public void Banners_show_one_at_a_time_a_quarter_down_the_screen_beneath_the_top_child()
    {
        Views.PopNewTip(NewTipType.Task, "击败史莱姆");
        Views.PopNewTip(NewTipType.Skill, "新剑技");
        var first = Root.Children.Single(c => UIManager.ObjectName(c) == "NewTip");
        Assert.Equal(("击败史莱姆", "task", 12000), (Title(first), ((UiComponent)first).GetController("c1")!.SelectedPage, first.SortingOrder));
        Assert.Equal((Root.Width / 2f - first.Width / 2f, Root.Height / 4f), (first.X, first.Y));
        Assert.Equal((true, false), (first.Visible, first.Touchable));
        // Its transition ends at 2 s and takes it down; the next one waits for the 2.417 s.
        Run(1.95f);
        Assert.Single(Root.Children, c => UIManager.ObjectName(c) == "NewTip");
        Run(0.1f);
        Assert.True(first.IsDisposed);
        Assert.DoesNotContain(Root.Children, c => UIManager.ObjectName(c) == "NewTip");
        Run(0.4f);
        var second = Root.Children.Single(c => UIManager.ObjectName(c) == "NewTip");
        Assert.Equal(("新剑技", "skill"), (Title(second), ((UiComponent)second).GetController("c1")!.SelectedPage));
        Assert.Same(second, Root.GetChildAt(Root.NumChildren - 1));
    }

    [Fact]
    public void After_the_teardown_tips_and_banners_start_afresh()
    {
        Views.PopTip("登出前", false, 1);
        Views.PopTip("排队", false, 1);
        Views.PopNewTip(NewTipType.Task, "登出前");
        Views.PopNewTip(NewTipType.Task, "排队");
        var queuedBanner = Views.taskSkillPopQueue.Peek();
        Views.DestroyAllWindow();
        Views.Dispose();
        UiTimers.RemoveAll();

        Views.PopTip("登录后");
        Views.PopNewTip(NewTipType.Task, "登录后");
        // Neither stacked under the typed tip from before nor behind the tip that was queued then.
        Assert.Equal(0f, Assert.Single(TipsOnRoot()).Y);
        Assert.Equal("登录后", Title(Root.Children.Single(c => UIManager.ObjectName(c) == "NewTip")));
        Assert.True(queuedBanner.IsDisposed);
        Run(1f);
        Assert.Equal(["登录后"], TipsOnRoot().Select(Title));
    }

    [Fact]
    public void The_error_panel_gets_the_message_and_its_callback_is_handed_out_once()
    {
        var cb = () => { };
        Views.OpenErrorPanel("服务器维护中", cb);
        Assert.Equal("服务器维护中", ScriptModuleHost.Instance.GetType("UIErrorPanle")!.GetProperty("LastMessage")!.GetValue(null));
        Assert.Same(cb, Views.errorPanelCallBack);
        Assert.Null(Views.errorPanelCallBack);
    }

    [Fact]
    public void The_placeholder_goes_into_an_empty_list_and_comes_back_when_its_view_closes()
    {
        var pop = Views.ShowView("Views", "Pop", "")!;
        var list = pop.GetChild("list")!;
        // Not the placeholder's own size and scale, so that taking them over shows.
        list.SetSize(500f, 200f);
        list.SetScale(0.5f, 2f);
        Assert.Null(Views.AddMyEmptyTip(pop, list, 3));
        var bg = Views.AddMyEmptyTip(pop, list, 0, isOnEnable: true)!;
        Assert.Equal((pop, "暂无数据！", 0f, false), (bg.Parent, ((UiComponent)bg).GetChild("title")!.Text, bg.Alpha, bg.Touchable));
        Assert.Equal((list.X, list.Y, 500f, 200f, 0.5f, 2f), (bg.X, bg.Y, bg.Width, bg.Height, bg.ScaleX, bg.ScaleY));
        Assert.Same(pop.GetChild("popGroup"), bg.Group);
        Assert.True(bg.GetTransition("t1")!.IsPlaying);
        // Asked again for the same view, the old one is taken back first and handed out again.
        Assert.Same(bg, Views.AddMyEmptyTip(pop, list, 0, "空"));
        Assert.Equal((1f, "空"), (bg.Alpha, bg.GetChild("title")!.Text));

        var hidden = Views.ShowView("Views", "Panel", "RecordingView", "x")!;
        Views.CloseWindow(hidden, false);
        Assert.Null(Views.AddMyEmptyTip(hidden, hidden, 0));

        // Another open view keeps its own placeholder while the first one's view closes.
        var second = Views.ShowView("Views", "Panel", "RecordingView", "y")!;
        var secondBg = Views.AddMyEmptyTip(second, second.GetChild("bg")!, 0)!;
        Views.CloseWindow(pop);
        Assert.Equal((null, null, 1_000_000f), (bg.Parent, bg.Group, bg.X));
        Assert.Same(second, secondBg.Parent);
        var other = Views.ShowView("Views", "ChatView", "")!;
        Assert.Same(bg, Views.AddMyEmptyTip(other, other, 0, isOnEnable: true));
        // Without a pop group to fade it in, it shows at once.
        Assert.Equal((null, 1f), (bg.Group, bg.Alpha));
        // A hidden view's placeholder is taken back by the next call for any view.
        Views.CloseWindow(other, false);
        Views.RecycleEmptyBg();
        Assert.Null(bg.Parent);
        Views.CloseWindow(second);
        Assert.Null(secondBg.Parent);

        // The teardown of every view forgets the free ones too.
        Views.DestroyAllWindow();
        var again = Views.ShowView("Views", "ChatView", "")!;
        Assert.NotSame(bg, Views.AddMyEmptyTip(again, again, 0));
    }

    [Fact]
    public void Only_its_own_views_placeholder_is_hidden_and_a_new_one_shows_again()
    {
        var pop = Views.ShowView("Views", "Pop", "")!;
        var other = Views.ShowView("Views", "ChatView", "")!;
        var bg = Views.AddMyEmptyTip(pop, pop.GetChild("list")!, 0)!;
        Views.CloseEmptyView(other);
        Assert.True(bg.Visible);
        Views.CloseEmptyView(pop);
        Assert.False(bg.Visible);
        Assert.Same(bg, Views.AddMyEmptyTip(pop, pop.GetChild("list")!, 0));
        Assert.True(bg.Visible);

        // One taken out of its view is free again; destroyed while free, it is dropped for a new one.
        bg.RemoveFromParent();
        Views.RecycleEmptyBg();
        bg.Dispose();
        var fresh = Views.AddMyEmptyTip(other, other, 0)!;
        Assert.NotSame(bg, fresh);
        Assert.Same(other, fresh.Parent);
    }

    [Fact]
    public void The_placeholder_follows_its_target_while_the_follow_runs()
    {
        var pop = Views.ShowView("Views", "Pop", "")!;
        var list = pop.GetChild("list")!;
        var bg = Views.AddMyEmptyTip(pop, list, 0)!;
        Views.EmptyBgFollow(list, 0.5f);
        list.SetPosition(10f, 20f);
        Run(0.1f);
        Assert.Equal((10f, 20f), (bg.X, bg.Y));
        Views.EndEmptyBgFollow();
        list.SetPosition(30f, 40f);
        Run(0.1f);
        Assert.Equal((10f, 20f), (bg.X, bg.Y));

        // A new follow stops the one running.
        var panel = pop.GetChild("panel")!;
        Views.EmptyBgFollow(list, 5f);
        Views.EmptyBgFollow(panel, 0.1f);
        Run(0.2f);
        list.SetPosition(50f, 60f);
        Run(0.1f);
        Assert.Equal((panel.X, panel.Y), (bg.X, bg.Y));
    }
}

/*
 * Checks the life of views from creation through showing, hiding and destruction, and what the
 * manager keeps at each stage. A view's key joins package, object name and script class with
 * underscores. mGComMap holds views under that key while they exist or are being made, mGComList
 * holds the ones shown, and associationPackDic records which views use which shared packages.
 * Showing a known key brings the existing view back, and closing it either hides or destroys it.
 * Views opened with RecordingView write their script calls to Recorded, so the tests can check
 * both the order of the calls and that none is added.
 */
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public sealed class ViewManagerTests : ViewsFixture
{
    private const string Key = "Views_Panel_RecordingView";

    [Fact]
    public void A_view_goes_through_show_hide_show_destroy_with_one_protocol_call_at_each_step()
    {
        var view = Open("a1");
        Assert.Equal(Key, view.Name);
        Assert.Equal("Panel", UIManager.ObjectName(view));
        Assert.Same(view, Root.GetChildAt(Root.NumChildren - 1));
        // Shown again while shown: the same view, no call, but one more association record.
        Assert.Same(view, Open("ignored"));
        Assert.Equal([Key, Key], Views.associationPackDic["aaacommondynamic"]);

        Views.CloseWindow(view, false);
        Assert.Null(view.Parent);
        Assert.True(Views.IsGComMapByViewName(Key));
        // Hiding removes both records of the key at once, so showing a view twice does not hold
        // the package after a single close.
        Assert.Empty(Views.associationPackDic.tKey);

        var other = Views.ShowView("Views", "ChatView", "")!;
        view.Visible = false;
        // Index 0 puts the view behind ChatView instead of on top, and showing it also turns its
        // visibility back on.
        Assert.Same(view, Views.ShowView("Views", "Panel", "RecordingView", "a2", 0));
        Assert.Same(view, Root.GetChildAt(0));
        Assert.True(view.Visible);

        var called = 0;
        // Closing by key does the same as closing by object; with true the view is destroyed and
        // its script instance dropped too.
        Views.CloseWindow(Key, true, () => called++);
        Assert.True(view.IsDisposed);
        Assert.False(Views.IsGComMapByViewName(Key));
        Assert.Empty(Views.mILTypeInstanceMap);
        Assert.True(Views.mReleaseActionMap.ContainsKey("views"));
        Assert.Equal(1, called);

        // Closing what is not shown does nothing, not even the callback.
        Views.CloseWindow(view, true, () => called++);
        Assert.Equal(1, called);
        // The first show gives SetView and a return from hiding gives OnPamare. Destroying a shown
        // view makes the same two calls as hiding it and then adds OnDestroy.
        Assert.Equal(
            ["SetView:a1@" + Key, "OnPreDisable:@" + Key, "closeView:Panel:" + Key, "OnPamare:a2@" + Key,
             "OnPreDisable:@" + Key, "closeView:Panel:" + Key, "OnDestroy:@" + Key],
            Recorded);
        Assert.Same(other, Views.GetView("Views", "ChatView", ""));
    }

    [Fact]
    public void A_view_without_script_class_has_a_key_ending_in_an_underscore_and_hides_without_an_event()
    {
        var view = Views.ShowView("Views", "Panel", "")!;
        Assert.Equal("Views_Panel_", view.Name);
        Assert.Empty(Views.mILTypeInstanceMap);
        Views.CloseWindow(view, false);
        // Closing a view that is already hidden has no effect.
        Views.CloseWindow(view, false);
        Assert.Empty(Recorded);
        // A null class and an empty one give the same key, so this finds the hidden view instead
        // of making another.
        Assert.Same(view, Views.ShowView("Views", "Panel", null));
        Assert.Empty(Recorded);
    }

    [Fact]
    public void DestroyAllWindow_disables_shown_views_only_and_schedules_every_package()
    {
        Views.AddPack("aaaCommon");
        var shown = Open("s");
        var hidden = Views.ShowView("Views", "Pop", "RecordingView", "h")!;
        Views.CloseWindow(hidden, false);
        // Drops the calls made while setting up, so the list below holds those of the teardown
        // alone.
        Recorded.Clear();
        UIManager.ShowProtectBg2(0f);

        Views.DestroyAllWindow();

        // The hidden view was disabled when it was closed, so it gets OnDestroy alone. This
        // teardown sends OnDisable to the shown view, where CloseWindow sends OnPreDisable and
        // closeView.
        Assert.Equal(["OnDisable:@" + Key, "OnDestroy:@" + Key, "OnDestroy:@Views_Pop_RecordingView"], Recorded);
        Assert.True(shown.IsDisposed && hidden.IsDisposed);
        Assert.Equal(0, Root.NumChildren);
        Assert.Empty(Views.mGComMap);
        Assert.Empty(Views.mGComList);
        // Association records stay; every other package of the list is scheduled.
        Assert.Equal(["aaacommondynamic"], Views.associationPackDic.tKey);
        Assert.True(Views.mReleaseActionMap.ContainsKey("views"));
        // The blocker was only taken off the root: it comes back on the next show.
        var blocker = UIManager.m_ProtectBg2;
        UIManager.ShowProtectBg2(0f);
        Assert.Same(blocker, UIManager.m_ProtectBg2);
        Assert.Same(blocker, Root.GetChildAt(Root.NumChildren - 1));
    }

    [Fact]
    public void A_failed_creation_or_SetView_leaves_nothing_behind_so_a_later_call_tries_again()
    {
        LogAsEditor();
        // An object the package lacks is logged and gives null, and its key is not left in the
        // map.
        Assert.Null(Views.ShowView("Views", "Nothing", "RecordingView", "x"));
        Assert.False(Views.IsGComMapByViewName("Views_Nothing_RecordingView"));
        Assert.Contains(Logged, l => l.Message.Contains("创建视图失败Views, Nothing", StringComparison.Ordinal));

        var children = Root.NumChildren;
        // The script class raises its error from within SetView, after the view has been made, so
        // this failure has to be rolled back rather than just reported.
        var error = Assert.Throws<InvalidOperationException>(() => Open("throw"));
        Assert.Contains("SetView", error.Message, StringComparison.Ordinal);
        // A key left in the map would make the next Open take the failed view for an existing one
        // and skip SetView.
        Assert.False(Views.IsGComMapByViewName(Key));
        Assert.Empty(Views.mGComList);
        Assert.Equal(children, Root.NumChildren);

        var view = Open("fine");
        Assert.Same(view, Root.GetChildAt(Root.NumChildren - 1));
        Assert.Equal(["SetView:throw@" + Key, "SetView:fine@" + Key], Recorded);
    }

    [Fact]
    public void An_asynchronous_creation_is_pending_until_the_toolkit_makes_the_view()
    {
        Assert.Null(Views.ShowView("Views", "Panel", "RecordingView", "p", isAsync: true));
        // The key is entered as soon as the request is made, so a second request finds it pending
        // and starts no second creation; the single list entry below confirms that.
        Assert.Null(Views.ShowView("Views", "Panel", "RecordingView", "p", isAsync: true));
        Assert.True(Views.IsGComMapByViewName(Key));
        Assert.Empty(Recorded);
        Player.RunFrames(1);
        var view = Assert.Single(Views.mGComList);
        // By now the view exists and is shown, so this call returns it and leaves the one SetView
        // as the only record.
        Assert.Same(view, Views.ShowView("Views", "Panel", "RecordingView", "p"));
        Assert.Equal(["SetView:p@" + Key], Recorded);
    }

    [Fact]
    public void The_short_forms_go_through_the_view_table_and_unknown_classes_do_nothing()
    {
        // The short form takes a class name and looks up package and object in the view table; a
        // name missing there ends the call without an error.
        Views.ShowView("NoSuchClass", "x");
        Assert.Empty(Views.mGComMap);
        // A class the module lacks, or one of the host's own: the script host's error reaches the caller.
        Assert.ThrowsAny<Exception>(() => Views.ShowView("UIRec", "x"));
        Assert.ThrowsAny<Exception>(() => Views.ShowView("UIManager", "x"));
        // Both names are in the table but fail at the script class, and the failure must not leave
        // their keys registered.
        Assert.False(Views.IsGComMapByViewName("Views_Panel_UIRec") || Views.IsGComMapByViewName("Views_Panel_UIManager"));

        var view = Views.ShowView("RecordingView", "r")!;
        Assert.Equal(Key, view.Name);
        Views.RefreshView("NoSuchClass");
        Views.CloseView("NoSuchClass");
        // A hidden view is not refreshed; a shown one is made visible and refreshed.
        Views.CloseWindow(view, false);
        Views.RefreshView("RecordingView");
        Assert.DoesNotContain("OnRefreshView:@" + Key, Recorded);
        Assert.Same(view, Views.ShowView("RecordingView", "r2"));
        Recorded.Clear();
        view.Visible = false;
        Views.RefreshView("RecordingView");
        // A refresh also undoes a plain Visible = false, since the view still counts as shown.
        Assert.True(view.Visible);
        Views.CloseView("RecordingView");
        Assert.True(view.IsDisposed);
        // The view is destroyed, so this adds no second OnRefreshView to the list below.
        Views.RefreshView("RecordingView");
        Assert.Equal(["OnRefreshView:@" + Key, "OnPreDisable:@" + Key, "closeView:Panel:" + Key, "OnDestroy:@" + Key], Recorded);
    }

    [Theory]
    [InlineData(true, "UIWin")]
    [InlineData(false, "UIFailure")]
    public void The_end_view_is_the_win_or_the_failure_view_of_the_game_package(bool isWin, string className)
    {
        // The sample module has neither class: the script host's error names the one asked for.
        var error = Assert.ThrowsAny<Exception>(() => Views.ShowOver("result", isWin));
        Assert.Contains(className, error.Message, StringComparison.Ordinal);
        // The other name must be absent as well, or an error that listed both classes would pass
        // for either flag.
        Assert.DoesNotContain(isWin ? "UIFailure" : "UIWin", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_association_packages_are_the_common_one_first_then_the_given_ones_in_order()
    {
        var view = Views.ShowView("Views", "Panel", "", null, -1, ["aaaCommon", "Game"])!;
        // Names are lowered and keep the order of the list, after the common package that is added
        // by default.
        Assert.Equal(["aaacommondynamic", "aaacommon", "game"], Views.associationPackDic.tKey);
        Assert.Equal(["Views_Panel_"], Views.associationPackDic["game"]);
        Views.CloseWindow(view, false);
        // One close removes the view from every package it was recorded under, and packages left
        // without records disappear from the dictionary.
        Assert.Empty(Views.associationPackDic.tKey);

        // Without the flag and without a list no record is made.
        Views.ShowView("Views", "Pop", "", isAddCommonDynamicPack: false);
        Assert.Empty(Views.associationPackDic.tKey);
        // With a list but without the common package, the listed one alone is recorded.
        Views.ShowView("Views", "ChatView", "", null, -1, ["Game"], false, false);
        Assert.Equal(["game"], Views.associationPackDic.tKey);
    }

    [Fact]
    public void Dispose_forgets_the_views_packages_overlays_and_static_hooks_but_destroys_nothing()
    {
        var view = Open();
        Views.AddPack("aaaCommon");
        UIManager.ShowProtectBg2(0f);
        var blocker = UIManager.m_ProtectBg2;
        Action mine = () => { };
        Views.myUpdate = mine;
        UIManager.UpdateAction = () => { };
        UIManager.LateUpdateAction = () => { };
        UIManager.FixedUpdateAction = () => { };

        Views.Dispose();

        // The three static hooks are cleared, while myUpdate, set on the manager itself, stays.
        Assert.Equal((null, null, null), (UIManager.UpdateAction, UIManager.LateUpdateAction, UIManager.FixedUpdateAction));
        Assert.Same(mine, Views.myUpdate);
        Assert.False(view.IsDisposed);
        // The view is still on the root although the manager has forgotten it, so whoever wants
        // the views gone must destroy them before calling Dispose.
        Assert.Same(Root, view.Parent);
        Assert.Empty(Views.mGComMap);
        Assert.Empty(Views.mILTypeInstanceMap);
        Assert.Empty(Views.mClassNameMap);
        Assert.Empty(Views.mGComList);
        Assert.Empty(Views.packList);
        Assert.Empty(Views.mUIPacks);
        Assert.Null(UIManager.m_ProtectBg2);
        // The manager's package table is empty, but the toolkit still has the package registered.
        Assert.NotNull(UiPackage.GetByName("aaaCommon"));
        // No closing or destroying call reached the script class.
        Assert.Equal(["SetView:a@" + Key], Recorded);
        // The overlay is made afresh on its next show.
        UIManager.ShowProtectBg2(0f);
        Assert.NotSame(blocker, UIManager.m_ProtectBg2);
    }

    [Fact]
    public void Close_all_by_names_pops_out_and_destroys_while_the_filter_form_spares_listed_and_special_views()
    {
        var panel = Open();
        var chat = Views.ShowView("Views", "ChatView", "")!;
        var fade = Views.ShowView("Common", "Fade", "UIFade")!;

        // Fade is spared because it is listed and ChatView because it is a special view, which
        // leaves the panel to be destroyed.
        Views.CloseAllWindow(["Fade"]);
        // Closing with a pop-out takes some frames, so the disposal is checked after a short run.
        Run(0.1f);
        Assert.True(panel.IsDisposed);
        Assert.Same(chat, Views.GetView("Views", "ChatView"));
        Assert.False(chat.IsDisposed || fade.IsDisposed);

        // Naming a view closes it even when it is special; the protection belongs to the filter
        // form.
        Views.CloseAllWindowByNames(["ChatView"]);
        Run(0.1f);
        Assert.True(chat.IsDisposed);
        Assert.Null(chat.Parent);

        // The plain form hides every shown view but the common fade, and destroys nothing.
        var again = Open();
        Views.CloseAllWindow(true);
        Assert.Null(again.Parent);
        Assert.False(again.IsDisposed);
        // Hidden views leave mGComList, so the fade is the one entry left.
        Assert.Same(fade, Assert.Single(Views.mGComList));
        Assert.Equal("Common_Fade_UIFade", fade.Name);
    }

    [Fact]
    public void Name_queries_compare_object_names_and_leave_special_views_out()
    {
        var panel = Open();
        var chat = Views.ShowView("Views", "ChatView", "")!;
        var names = new List<string>();
        // ChatView is special and not counted, so the two open views give 1, and the callback gets
        // the object name rather than the key.
        Assert.Equal(1, Views.GetRootChildNum(null, names.Add));
        Assert.Equal(["Panel"], names);
        Assert.Equal(0, Views.GetRootChildNum(["Panel"]));
        Assert.True(Views.IsViewOpen("Panel"));
        Assert.False(Views.IsViewOpen(Key));
        Assert.Equal(1, Views.GetViewIndex("ChatView"));
        Assert.Equal(0, Views.GetViewIndex("Panel"));
        // Zero answers both for the first view and for a name that is not found, so the index
        // alone does not tell whether a view is open.
        Assert.Equal(0, Views.GetViewIndex("Nothing"));
        // This count includes special views, unlike GetRootChildNum.
        Assert.Equal(2, Views.GetViewNum());
        // A name is special either by the built-in list or by the list passed in.
        Assert.True(UIManager.IsSpecialView("通用达成条") && UIManager.IsSpecialView("x", ["x"]) && !UIManager.IsSpecialView("Panel"));
        // This switches the visibility of special views too and leaves both views on the root.
        Views.HideAndShowGRootView(false);
        Assert.False(panel.Visible || chat.Visible);
    }

    [Fact]
    public void The_top_view_is_the_highest_sorting_order_and_ties_go_to_the_one_shown_last()
    {
        var first = Views.ShowView("Views", "Panel", "")!;
        var second = Views.ShowView("Views", "Pop", "")!;
        // Both orders are 0, so the view shown later wins the tie.
        Assert.False(Views.IsTopView(first));
        Assert.True(Views.IsTopView(second));
        first.SortingOrder = 5;
        Assert.True(Views.IsTopView(first));
        Assert.False(Views.IsTopView(second));
        // A view that is not shown is top only by a higher order.
        var loose = new UiComponent { SortingOrder = 5 };
        // The shown maximum is 5: a loose view with 5 only ties and loses, and with 6 it exceeds
        // it.
        Assert.False(Views.IsTopView(loose));
        loose.SortingOrder = 6;
        Assert.True(Views.IsTopView(loose));
    }

    [Fact]
    public void SetViewType_keeps_the_last_type_when_asked_and_tells_the_bus()
    {
        var seen = new List<int>();
        NotiCenter.AddEventListener<Platform.Json.JsonData?>("viewChangeEvent", d => seen.Add((int)d!));
        UIManager.SetViewType(GamesViewType.MainView);
        UIManager.SetViewType(GamesViewType.Game);
        Assert.Equal(GamesViewType.MainView, UIManager.lastViewType);
        // With false the current type is not saved as the last one, so MainView stays there
        // although Game was current. The bus is told all the same.
        UIManager.SetViewType(7, false);
        Assert.Equal((GamesViewType.MainView, 1, GamesViewType.HuoLangView), (UIManager.lastViewType, UIManager.lastViewIndex, UIManager.CurViewType));
        Assert.Equal([1, 0, 7], seen);
    }

    [Fact]
    public void OnReStartGame_destroys_the_shown_views_and_removes_every_package_from_the_toolkit()
    {
        var view = Open();
        Views.mPopViewStack.Push(Key);
        Views.OnReStartGame();
        Assert.True(view.IsDisposed);
        // Restarting closes each view the ordinary way, with OnPreDisable and closeView, unlike
        // DestroyAllWindow.
        Assert.Equal(["SetView:a@" + Key, "OnPreDisable:@" + Key, "closeView:Panel:" + Key, "OnDestroy:@" + Key], Recorded);
        // Here the toolkit loses its packages as well, which Dispose on its own does not do.
        Assert.Empty(UiPackage.Packages);
        Assert.Empty(Views.mPopViewStack);
        Assert.Empty(Views.packList);
        Assert.Same(UiRoot.Instance, Views.root);
        // Packages come back on the next view.
        Assert.NotNull(Open());
    }

    [Fact]
    public void The_per_frame_hooks_run_in_their_order()
    {
        var order = new List<string>();
        // A different size is set before Views is first read, so the 1080 by 2160 found at the end
        // comes from the manager's own set-up.
        Root.SetContentScaleFactor(720, 1280, UiScreenMatchMode.MatchWidth);
        _ = Views;
        Views.myUpdate = () => order.Add("my");
        UIManager.UpdateAction = () => order.Add("update");
        UIManager.LateUpdateAction = () => order.Add("late");
        Player.RunFrames(1);
        Assert.Equal(["my", "update", "late"], order);
        // The frame also stores the current screen size.
        Assert.Equal((Screen.Width, Screen.Height), (Views.lastWidth, Views.lastHeight));
        // Set up when made: the root at the design size, and web pictures through the host's loader.
        Assert.IsType<HttpLoader>(UiObjectFactory.NewLoader());
        Assert.Equal((1080, 2160, UiScreenMatchMode.MatchWidthOrHeight), (Root.DesignWidth, Root.DesignHeight, Root.MatchMode));
    }

    [Fact]
    public void Hiding_all_but_the_named_views_keeps_them_registered()
    {
        var panel = Open();
        var chat = Views.ShowView("Views", "ChatView", "")!;
        Views.CloseWindowExcludePointName(["ChatView"]);
        Assert.Equal((null, Root), (panel.Parent, chat.Parent));
        // Without a list nothing is spared, not even the special ChatView.
        Views.CloseWindowExcludePointName();
        Assert.Null(chat.Parent);
        Assert.Equal(2, Views.mGComMap.Count);
        Assert.Same(panel, Open("again"));
        // The view was hidden and not destroyed, so opening it again passes the argument through
        // OnPamare instead of SetView.
        Assert.Equal("OnPamare:again@" + Key, Recorded[^1]);
    }

    [Fact]
    public void A_flash_blinks_in_unscaled_time_and_its_end_gives_the_alpha_back()
    {
        // With game time stopped, a blink that ran on scaled time would leave the alpha where it
        // was.
        FrameClock.TimeScale = 0f;
        var view = Open();
        view.Alpha = 0.8f;
        var info = new UIInfo();
        info.Init(view);
        Assert.Equal((Root, Root.NumChildren - 1), (info.parent, info.index));
        info.FlashBegin();
        Run(0.25f);
        // The bounds stop short of the starting 0.8, so an alpha that had not moved would fail.
        Assert.InRange(view.Alpha, 0.51f, 0.79f);
        info.FlashEnd();
        // The end restores the view's own 0.8, not full opacity, wherever the blink happened to
        // be.
        Assert.Equal(0.8f, view.Alpha);
    }
}

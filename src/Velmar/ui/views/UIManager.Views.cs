using Platform.Json;
using Platform.UI;

/// <summary>
/// Opening, closing and finding views. A view's key is package + "_" + component + "_" + class name; it is
/// the registry key and the view's UI name. Its object name, the name of its scene object, is the
/// component's name: the name queries and the close-all operations compare that one.
/// </summary>
public partial class UIManager
{
    /// <summary>The common view that the plain close-all leaves shown.</summary>
    private const string FadeViewKey = "Common_Fade_UIFade";

    private static readonly HashSet<string> SpecialViews = new(StringComparer.Ordinal)
    {
        "ValueChangeView", "m_ProtectBg", "m_ProtectBg_2", "ProtectBg", "Loding", "TY_TextTip", "Ty_TipText",
        "ModalLayer", "GetAwardView", "Ty_TipIcon", "TutorialView", "通用达成条", "ChatView", "NewChatView",
        "MainHouShanView", "GuideTaskView", "BarrageView", "MainTipView", "clickPoint", "NewTip", "BannerView",
        "SoundTip", "HotTip", "CommonBuffTip", "TipPopupView", "art_zy_tx_prefabs_通用点击效果", "MainButtonView",
    };

    /// <summary>View key → view; empty while its creation is pending.</summary>
    internal readonly Dictionary<string, UiComponent?> mGComMap = new(StringComparer.Ordinal);

    /// <summary>View key → script view object.</summary>
    internal readonly Dictionary<string, object> mILTypeInstanceMap = new(StringComparer.Ordinal);

    /// <summary>View key → script class name.</summary>
    internal readonly Dictionary<string, string> mClassNameMap = new(StringComparer.Ordinal);

    /// <summary>The shown list: registered views now on the root, in the order they were shown.</summary>
    internal readonly List<UiComponent> mGComList = new();

    /// <summary>Views recorded by <see cref="AddResident"/>; nothing reads them.</summary>
    internal readonly Dictionary<string, UiComponent> residentViews = new(StringComparer.Ordinal);

    /// <summary>Names recorded by <see cref="AddIgnoreViewOrder"/>; nothing reads them.</summary>
    internal readonly List<string> ignoreViewOrderList = new();

    private UiRoot Root => UiRoot.Instance;

    /// <summary>The name of an object's scene object, which the name queries compare.</summary>
    internal static string ObjectName(UiObject o) => o.DisplayObject.SceneObject.Name;

    private static string ViewKey(string packName, string gcomName, string? className) => packName + "_" + gcomName + "_" + (className ?? "");

    // ---- opening -----------------------------------------------------------------------------------

    /// <summary>Opens the view of a script class named in the view table; an unknown class does nothing.</summary>
    public UiComponent? ShowView(string className, string arg)
    {
        var row = UIViewConfig.Get(className);
        return row == null ? null : ShowView(row.packName, row.comName, row.className, arg, -1, null, false, true);
    }

    /// <summary>
    /// Opens a view: created, registered and paired with a new object of <paramref name="className"/> the
    /// first time; a hidden one is shown again (its script object told "OnPamare"); a shown one is returned
    /// as it is. Returns none while an asynchronous creation is pending or after a failed creation.
    /// </summary>
    public UiComponent? ShowView(string packName, string gcomName, string? className, object? arg = null, int index = -1,
        string[]? aPackArr = null, bool isAsync = false, bool isAddCommonDynamicPack = true)
    {
        var key = ViewKey(packName, gcomName, className);
        if (aPackArr != null || isAddCommonDynamicPack)
        {
            if (isAddCommonDynamicPack)
                foreach (var p in commonDynamicPackList) AddAssociationPackDic(p, key);
            if (aPackArr != null)
                foreach (var p in aPackArr) AddAssociationPackDic(p, key);
        }
        AddPack(packName);
        if (!mGComMap.TryGetValue(key, out var view)) return CreateView(key, packName, gcomName, className, arg, index, isAsync);
        if (view == null) return null;
        if (mGComList.Contains(view)) return view;
        mGComList.Add(view);
        AddToRoot(view, index);
        if (!string.IsNullOrEmpty(className))
        {
            view.Visible = true;
            if (mILTypeInstanceMap.TryGetValue(key, out var script)) CallScript(className, script, "OnPamare", arg);
        }
        return view;
    }

    private UiComponent? CreateView(string key, string packName, string gcomName, string? className, object? arg, int index, bool isAsync)
    {
        // Registered without a view: the creation is pending, and a second call meanwhile creates nothing.
        mGComMap[key] = null;
        if (isAsync)
        {
            UiPackage.CreateObjectAsync(packName, gcomName, made =>
            {
                if (mGComMap.TryGetValue(key, out var pending) && pending == null) CompleteView(key, packName, gcomName, className, arg, index, made);
                else made?.Dispose();
            });
            return null;
        }
        return CompleteView(key, packName, gcomName, className, arg, index, CreateOrForget(key, packName, gcomName));
    }

    private UiObject? CreateOrForget(string key, string packName, string gcomName)
    {
        try
        {
            return UiPackage.CreateObject(packName, gcomName);
        }
        catch (Exception)
        {
            mGComMap.Remove(key);
            LogHelper.LogError("ShowView--{0}", key);
            throw;
        }
    }

    /// <summary>
    /// Places a created view and pairs it with its script object. A failure leaves nothing behind: a
    /// creation that gave nothing, or a "SetView" that raised, unregisters the key (and takes the view
    /// down again), so that a later call tries afresh instead of finding a view that can never show.
    /// </summary>
    private UiComponent? CompleteView(string key, string packName, string gcomName, string? className, object? arg, int index, UiObject? made)
    {
        if (made is not UiComponent view)
        {
            made?.Dispose();
            mGComMap.Remove(key);
            LogHelper.LogError("创建视图失败{0}, {1}", packName, gcomName);
            return null;
        }
        AddToRoot(view, index);
        mGComMap[key] = view;
        mGComList.Add(view);
        view.Name = key;
        if (string.IsNullOrEmpty(className)) return view;
        view.Visible = true;
        object script;
        try
        {
            script = ScriptModuleHost.Instance.OnLoadClass(className, view, arg);
        }
        catch (Exception)
        {
            LogHelper.LogError("ShowView--{0}", key);
            mGComList.Remove(view);
            mGComMap.Remove(key);
            GameManager.DestoryGObject(view);
            RemoveAssociationPack(key);
            RemovePack(GetPackageName(key));
            throw;
        }
        mILTypeInstanceMap[key] = script;
        mClassNameMap[key] = className;
        return view;
    }

    private void AddToRoot(UiObject view, int index)
    {
        if (index == -1) Root.AddChild(view);
        else Root.AddChildAt(view, index);
    }

    /// <summary>The game's end view: "Win" with "UIWin", or "Failure" with "UIFailure".</summary>
    public UiComponent? ShowOver(object? args, bool isWin = true) =>
        isWin ? ShowView("Game", "Win", "UIWin", args) : ShowView("Game", "Failure", "UIFailure", args);

    public UiComponent? ShowSpecialAppear(string sname) => ShowView("UISpecialAppear", sname);

    public void OnShow(UiObject view) => view.Visible = true;

    /// <summary>Shows a class's view again and tells its script object "OnRefreshView", when the view is shown.</summary>
    public void RefreshView(string className)
    {
        var row = UIViewConfig.Get(className);
        if (row == null) return;
        var key = ViewKey(row.packName, row.comName, row.className);
        if (!mILTypeInstanceMap.TryGetValue(key, out var script) || mGComMap.GetValueOrDefault(key) is not { } view) return;
        if (!mGComList.Contains(view)) return;
        view.Visible = true;
        CallScript(className, script, "OnRefreshView");
    }

    // ---- closing -----------------------------------------------------------------------------------

    public void CloseView(string className)
    {
        var row = UIViewConfig.Get(className);
        if (row != null) CloseWindow(ViewKey(row.packName, row.comName, row.className), true);
    }

    public void CloseWindow(string key, bool isDestroy = true, Action? a = null)
    {
        if (mGComMap.TryGetValue(key, out var view) && view != null) CloseWindow(view, isDestroy, a);
    }

    /// <summary>
    /// Hides a shown view (its script object told "OnPreDisable") and, with <paramref name="isDestroy"/>,
    /// destroys it (told "OnDestroy") and schedules its package for release. A view not shown: nothing,
    /// and <paramref name="a"/> is not called.
    /// </summary>
    public void CloseWindow(UiComponent view, bool isDestroy = true, Action? a = null)
    {
        if (!mGComList.Remove(view)) return;
        OnHide(view);
        var key = view.Name;
        if (isDestroy)
        {
            RecycleEmptyBg(ObjectName(view));
            mGComMap.Remove(key);
            if (mILTypeInstanceMap.TryGetValue(key, out var script)) CallScript(mClassNameMap.GetValueOrDefault(key), script, "OnDestroy");
            GameManager.DestoryGObject(view);
            mILTypeInstanceMap.Remove(key);
            mClassNameMap.Remove(key);
            var package = GetPackageName(key);
            if (package.Length > 0) RemovePack(package);
        }
        RemoveAssociationPack(key);
        a?.Invoke();
    }

    private void OnHide(UiComponent view)
    {
        view.RemoveFromParent();
        var key = view.Name;
        if (!mClassNameMap.TryGetValue(key, out var className)) return;
        if (mILTypeInstanceMap.TryGetValue(key, out var script)) CallScript(className, script, "OnPreDisable");
        NotiCenter.DispatchEvent<JsonData?>("closeView", new JsonData(ObjectName(view) + ":" + key));
    }

    /// <summary>Hides every shown view but the common fade; nothing is destroyed. The flag has no effect.</summary>
    public void CloseAllWindow(bool unload = false)
    {
        foreach (var view in mGComList.ToArray())
        {
            if (view.Name == FadeViewKey) continue;
            mGComList.Remove(view);
            OnHide(view);
        }
    }

    /// <summary>Pops out and closes every root component whose object name is not in the list and that is no special view.</summary>
    public void CloseAllWindow(List<string> filterName)
    {
        ArgumentNullException.ThrowIfNull(filterName);
        PopOutRootChildren(name => !filterName.Contains(name) && !IsSpecialView(name));
    }

    /// <summary>Pops out and closes every root component whose object name is in the list, special views included.</summary>
    public void CloseAllWindowByNames(List<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        PopOutRootChildren(names.Contains);
    }

    private void PopOutRootChildren(Func<string, bool> take)
    {
        // Over the children as they are now, from the top: pop-outs move blockers in and views out.
        var children = Root.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
        {
            if (children[i] is not UiComponent child || child.Parent != Root || !take(ObjectName(child))) continue;
            PopViewHideTween(child, () =>
            {
                if (mGComList.Contains(child)) CloseWindow(child, true);
                else Root.HidePopup(child);
            });
        }
    }

    /// <summary>Hides every shown view whose object name is not in the list (every view without one); nothing is destroyed.</summary>
    public void CloseWindowExcludePointName(List<string>? notCloseNameList = null)
    {
        foreach (var view in mGComList.ToArray())
        {
            if (notCloseNameList != null && notCloseNameList.Contains(ObjectName(view))) continue;
            mGComList.Remove(view);
            OnHide(view);
        }
    }

    /// <summary>
    /// Destroys every registered view (a script object is told "OnDisable" while its view is on the root,
    /// then "OnDestroy"), empties the root and the registries and schedules every package for release.
    /// </summary>
    public void DestroyAllWindow()
    {
        foreach (var key in mGComMap.Keys.ToArray())
        {
            if (mGComMap[key] is not { } view) continue;
            if (mILTypeInstanceMap.TryGetValue(key, out var script))
            {
                var className = mClassNameMap.GetValueOrDefault(key);
                if (IsViewOpen(ObjectName(view))) CallScript(className, script, "OnDisable");
                CallScript(className, script, "OnDestroy");
            }
            GameManager.DestoryGObject(view);
        }
        mGComMap.Clear();
        mILTypeInstanceMap.Clear();
        mClassNameMap.Clear();
        Root.RemoveChildren();
        mGComList.Clear();
        ClearEmptyBgQueues();
        RemovePack();
    }

    // ---- queries -----------------------------------------------------------------------------------

    /// <summary>The registered view of the key built from the three names; none (with a warning for an unknown key).</summary>
    public UiComponent? GetView(string packageName, string componentName, string? uiName = null)
    {
        var key = ViewKey(packageName, componentName, uiName);
        if (mGComMap.TryGetValue(key, out var view)) return view;
        LogHelper.LogWarning("{0}组件名称不存在!", key);
        return null;
    }

    public bool IsGComMapByViewName(string viewName) => mGComMap.ContainsKey(viewName);

    /// <summary>Whether a child of the UI root has this object name.</summary>
    public bool IsViewOpen(string className) => GetRootChildIndex(className) >= 0;

    /// <summary>Every child of the UI root: views, tips and overlays alike.</summary>
    public int GetViewNum() => Root.NumChildren;

    /// <summary>The index of the first root child with this object name; 0 also when none has it.</summary>
    public int GetViewIndex(string className) => Math.Max(0, GetRootChildIndex(className));

    private int GetRootChildIndex(string name)
    {
        var children = Root.Children;
        for (var i = 0; i < children.Count; i++)
            if (ObjectName(children[i]) == name) return i;
        return -1;
    }

    public void HideAndShowGRootView(bool isShow = true) => Root.SetChildrenVisible(isShow);

    public static bool IsSpecialView(string name, List<string>? viewNameList = null) =>
        SpecialViews.Contains(name) || (viewNameList != null && viewNameList.Contains(name));

    /// <summary>The number of root children that are no special views, each counted name handed to <paramref name="nameCall"/>.</summary>
    public int GetRootChildNum(List<string>? viewNameList = null, Action<string>? nameCall = null)
    {
        var n = 0;
        foreach (var child in Root.Children)
        {
            var name = ObjectName(child);
            if (IsSpecialView(name, viewNameList)) continue;
            n++;
            nameCall?.Invoke(name);
        }
        return n;
    }

    /// <summary>Whether the view draws over every other shown view that is no special view (a tie goes to the one shown last).</summary>
    public bool IsTopView(UiComponent view)
    {
        // The top is the last shown of the views with the highest order, so a view of a higher order
        // wins over views shown after it.
        var highest = -1;
        UiComponent? top = null;
        foreach (var shown in mGComList)
        {
            if (IsSpecialView(ObjectName(shown)) || shown.SortingOrder < highest) continue;
            highest = shown.SortingOrder;
            top = shown;
        }
        return view.SortingOrder != highest ? view.SortingOrder > highest : view == top;
    }

    public void AddIgnoreViewOrder(string viewName)
    {
        if (!ignoreViewOrderList.Contains(viewName)) ignoreViewOrderList.Add(viewName);
    }

    public void AddResident(UiComponent view) => residentViews.TryAdd(view.Name, view);

    // ---- kept for the script module ----------------------------------------------------------------

    public void RegisterUIInfo(string key, UiComponent com) { }

    public void ChangeParent(string ckey, string pkey) { }

    public void FlashBegin(string key) { }

    public void Recover(string key) { }

    /// <summary>Acts on the empty flash record: the manager's map of flash records is never filled.</summary>
    public void FlashEnd(string key) => UIInfo.empty.FlashEnd();
}

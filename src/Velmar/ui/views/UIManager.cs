using Platform.Engine;
using Platform.UI;

/// <summary>
/// The view manager over the UI toolkit. A view is a component of a UI package placed on the UI root,
/// usually paired with a script view object of the script module that the manager creates by class name
/// and then drives only by method name. The script module decides which view opens when; the manager keeps
/// the registries, the packages, the pop transitions, the blockers and the tips consistent around its
/// calls. Main thread only. Its members are spread over one file per concern.
/// </summary>
public partial class UIManager : MonoSingleton<UIManager>
{
    public const int designResolutionX = 1080;
    public const int designResolutionY = 2160;

    /// <summary>The UI root, taken when the component is created.</summary>
    public UiComponent? root;

    /// <summary>Per-frame hook run first in every frame; the script module combines its actions into it.</summary>
    public Action? myUpdate;

    /// <summary>Per-frame hook run after <see cref="myUpdate"/>.</summary>
    public static Action? UpdateAction;

    /// <summary>Run on every fixed physics step.</summary>
    public static Action? FixedUpdateAction;

    /// <summary>Run after every frame update.</summary>
    public static Action? LateUpdateAction;

    /// <summary>The screen size in pixels when the component first updated.</summary>
    public int lastWidth, lastHeight;

    /// <summary>A switch of the script module; the host never reads it.</summary>
    public bool useLocalTipAction;

    /// <summary>Read only by the script module.</summary>
    public static bool isOpenEnableDequeue, isNotEnforceGuide;

    private bool _firstFrameSeen;

    protected override void OnCreate() => SetUp();

    /// <summary>The creation set-up, run again at the end of <see cref="OnReStartGame"/>.</summary>
    private void SetUp()
    {
        // The toolkit's loader objects answer http(s) addresses through the host's web loader.
        UiObjectFactory.SetLoaderExtension(typeof(HttpLoader));
        AdaptiveUI();
        root = UiRoot.Instance;
    }

    protected override void OnFrame()
    {
        if (!_firstFrameSeen)
        {
            _firstFrameSeen = true;
            lastWidth = Screen.Width;
            lastHeight = Screen.Height;
        }
        myUpdate?.Invoke();
        UpdateAction?.Invoke();
        SweepPackages();
        ScreenshotKey();
    }

    protected override void OnLateFrame() => LateUpdateAction?.Invoke();

    protected override void OnFixedStep() => FixedUpdateAction?.Invoke();

    /// <summary>Scales the UI root for the design size 1080 × 2160, matching width or height.</summary>
    public void AdaptiveUI() =>
        UiRoot.Instance.SetContentScaleFactor(designResolutionX, designResolutionY, UiScreenMatchMode.MatchWidthOrHeight);

    /// <summary>Adds the start-up packages, keeps the chat and fight packages loaded and binds the coloured-title button.</summary>
    public void Init()
    {
        foreach (var p in new[] { "aaaFont", "Common", "aaaCommon", "aaaCommonLoad", "aaaBag" }) AddPack(p);
        AddUnloadPackName("aaaChat");
        AddUnloadPackName("aaaFight");
        foreach (var p in new[] { "aaaMain", "aaaLottery", "aaaNotice", "aaaChat", "Hot", "aaaGameSystem" }) AddPack(p);
        UiObjectFactory.SetPackageItemExtension("ui://m75qkzrnpadx29", typeof(FTYButton));
    }

    /// <summary>
    /// Resets the views without a scene change: the root is emptied, every package leaves the toolkit,
    /// every shown view is closed and destroyed, and the creation set-up runs again. The release
    /// schedule, the association records and the never-unload set stay.
    /// </summary>
    public void OnReStartGame()
    {
        UiRoot.Instance.RemoveChildren();
        UiPackage.RemoveAllPackages();
        foreach (var (_, view) in mGComMap.ToArray())
            if (view != null) CloseWindow(view, true);
        ScriptModuleHost.Instance.OnUnloadAll();
        mEmptyBg = null;
        ClearViewRegistries();
        mUIPacks.Clear();
        ClearPopViewStack();
        SetUp();
    }

    /// <summary>
    /// The teardown's step: forgets the overlays, the current placeholder, the static per-frame hooks, the
    /// views and the packages, and lets the tip and banner queues start afresh. Nothing is destroyed and
    /// no package leaves the toolkit here; the asset layer is cleared right after, so the recorded asset
    /// keys and the release schedule are forgotten with it.
    /// </summary>
    public void Dispose()
    {
        ResetProtectBg();
        ResetProtectBg2();
        mEmptyBg = null;
        UpdateAction = null;
        FixedUpdateAction = null;
        LateUpdateAction = null;
        ClearViewRegistries();
        mUIPacks.Clear();
        // Their assets are gone with the asset layer; releasing them later would take references that
        // packages added after the teardown hold.
        releaseResourceHandleKeys.Clear();
        mReleaseActionMap.Clear();
        // The toolkit's timers that would release a running tip or banner are gone after the teardown.
        TipPopQueueClear();
        ClearBanners();
    }

    private void ClearViewRegistries()
    {
        mGComMap.Clear();
        mILTypeInstanceMap.Clear();
        mClassNameMap.Clear();
        mGComList.Clear();
        packList.Clear();
    }

    /// <summary>Forgets every static of the view manager; the component goes with its root object.</summary>
    internal static new void Reset()
    {
        MonoSingleton<UIManager>.Reset();
        UpdateAction = null;
        FixedUpdateAction = null;
        LateUpdateAction = null;
        isOpenEnableDequeue = false;
        isNotEnforceGuide = false;
        ResetViewType();
        ResetProtectBg();
        ResetProtectBg2();
        ResetEmptyBg();
        abInfoMap.Clear();
    }
}

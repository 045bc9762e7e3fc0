/*
 * Ties one hint bird to one game system, whose state it asks for by name through MethodCenter.
 * Init finds the UI parts, lets RenderBird turn systemType into systemName and set the bird's
 * visibility, then subscribes ClickBird to the button and to an event named after that system.
 * ClickBird relies on the _open that RenderBird stored, so a system unlocked later changes nothing
 * here until RenderBird runs again. UnInit takes back both subscriptions.
 */
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>
/// A hint bird on the building of a locked game system: shown while the system is locked (and not hidden
/// or already built), and when clicked it tells how to unlock it.
/// </summary>
public sealed class TipBirdAI : Behaviour
{
    /// <summary>
    /// A type without a row in Systems gets no building check and leaves systemName as it was set
    /// before.
    /// </summary>
    public enum MainSystemType
    {
        YsSystem = 0,
        WuJintortoiseSystem = 1,
        RankSystem = 2,
        ActivitySystem = 3,
        JlsSystem = 4,
        ZjgSystem = 5,
        StoreSystem = 6,
        KdSystem = 7,
        FishingSystem = 8,
        FishingIslandSystem = 9,
        AlchemySystem = 10,
        LandSystem = 11,
        JuiceSystem = 12,
        KitchenSystem = 13,
        FishpondSystem = 14,
        WellsSystem = 15,
        WaterTigerHomeSystem = 16,
        YlSystem = 17,
        LsSystem = 18,
        FishShop = 19,
    }

    private const int ClickSound = 1214;
    private const string ClickUnLockSystem = "clickUnLockSystem";

    /// <summary>Each type's system name and, for buildings, the second unlock key of the building step.</summary>
    private static readonly Dictionary<MainSystemType, (string Name, string? Building)> Systems = new()
    {
        [MainSystemType.YsSystem] = ("ysModelSystem", null),
        [MainSystemType.WuJintortoiseSystem] = ("abyssSystem", null),
        [MainSystemType.RankSystem] = ("leadSystem", null),
        [MainSystemType.ActivitySystem] = ("HdSystem", null),
        [MainSystemType.JlsSystem] = ("JlsSystem", null),
        [MainSystemType.ZjgSystem] = ("zjg", null),
        [MainSystemType.StoreSystem] = ("store", null),
        [MainSystemType.KdSystem] = ("mine", null),
        [MainSystemType.FishingSystem] = ("fishingSystem", null),
        [MainSystemType.FishingIslandSystem] = ("fishingIslandSystem", null),
        [MainSystemType.AlchemySystem] = ("alchemySystem", "builtingAlchemy"),
        [MainSystemType.LandSystem] = ("landSystem", "builtingLand"),
        [MainSystemType.JuiceSystem] = ("juiceSystem", "builtingJuicer"),
        [MainSystemType.KitchenSystem] = ("kitchenSystem", "builtingKitchen"),
        [MainSystemType.FishpondSystem] = ("fishpondSystem", "builtingFishPond"),
        [MainSystemType.WellsSystem] = ("wellsSystem", null),
        [MainSystemType.WaterTigerHomeSystem] = ("waterTigerHomeSystem", "builtingWaterTigerHome"),
        [MainSystemType.YlSystem] = ("ylSystem", null),
        [MainSystemType.LsSystem] = ("LsSystem", null),
        [MainSystemType.FishShop] = ("fishShop", null),
    };

    public MainSystemType systemType;
    public string systemName = "";
    public UiButton? birdBtn;
    public Transform? uiRoot;
    public Animator? birdAnim;
    public UiComponent? mPopTipLeftCom;
    public UiComponent? mPopTipRightCom;
    public UiTransition? mPopTipLeftTransi;
    public UiTransition? mPopTipRightTransi;
    public UiComponent? mCurPopTipLabel;
    public UiTransition? mCurPopTipTransi;
    public UiObject? mYellowPoint;
    /// <summary>
    /// Not assigned in this class; while it is unset, LookAtCam does nothing.
    /// </summary>
    public Camera? mCmr;
    public bool mIsShowYellowPoint;

    /// <summary>
    /// The lock state as of the last RenderBird, not a live answer.
    /// </summary>
    private bool _open;
    /// <summary>
    /// The exact event name Init subscribed to, kept so that UnInit removes that one even if
    /// systemName has changed since.
    /// </summary>
    private string _listening = "";

    protected override void OnCreate()
    {
        birdAnim = GetComponent<Animator>();
        uiRoot = Transform.Find("ui");
    }

    public void Init()
    {
        birdBtn = PanelUi("ui/birdBtn") as UiButton;
        (mPopTipLeftCom, mPopTipLeftTransi) = Label("ui/popTipLeft");
        (mPopTipRightCom, mPopTipRightTransi) = Label("ui/popTipRight");
        mYellowPoint = PanelUi("ui/yellowPoint");
        // Must come before the event name is built, because systemName is taken from the table in
        // here.
        RenderBird();
        // One click handler for the bird's life: a re-render must not make one click count twice.
        birdBtn?.OnClick.Set(ClickBird);
        // For StoreSystem this gives "clickUnLockSystemstore"; dispatching that event has the same
        // effect as clicking the bird.
        _listening = ClickUnLockSystem + systemName;
        NotiCenter.AddEventListener(_listening, ClickBird);
        // Asked again because the call that opens RenderBird ran before systemName was read from
        // the table.
        ShowYellowPoint();
    }

    public void UnInit()
    {
        NotiCenter.RemoveEventListener(_listening, ClickBird);
        birdBtn?.OnClick.Remove(ClickBird);
    }

    /// <summary>Shows the bird only while its system is locked, not hidden and its building not built.</summary>
    public void RenderBird()
    {
        ShowYellowPoint();
        string? building = null;
        if (Systems.TryGetValue(systemType, out var system)) (systemName, building) = system;
        // The fish shop has no lock of its own: it counts as open when "fishingSystem" is, while
        // the hide check and the unlock text still use "fishShop".
        _open = IsOpen(systemName == "fishShop" ? "fishingSystem" : systemName);
        var hidden = MethodCenter.InvokeFunc<string, bool>("IsHideSystem", systemName);
        // Only types with a building key can be built. AlchemySystem's bird goes away once either
        // "alchemySystem" or "builtingAlchemy" is open; StoreSystem's depends on "store" and the
        // hide check alone.
        var built = building != null && IsOpen(building);
        SceneObject.SetActive(!hidden && !built && !_open);
    }

    /// <summary>Turns the bird's UI to its camera; without one it stays as it is.</summary>
    public void LookAtCam()
    {
        if (uiRoot != null && mCmr.IsAlive()) uiRoot.LookAt(mCmr.Transform);
    }

    private void ClickBird()
    {
        // The event can arrive while the bird is not shown, so an open system is turned away here
        // too.
        if (_open) return;
        FMODSoundSelector.Instance?.Play2DVoice(ClickSound);
        // A missing unlock text is sent as an empty string, so listeners do not get null.
        NotiCenter.DispatchEvent("showButtonTip", MethodCenter.InvokeFunc<string, string>("GetSystemUnlockStr", systemName) ?? "");
    }

    private void ShowYellowPoint()
    {
        // The flag is stored even when the bird has no yellow point object to show it on.
        mIsShowYellowPoint = MethodCenter.InvokeFunc<string, bool>("GetNeedShowYellowRedSystems", systemName);
        if (mYellowPoint != null) mYellowPoint.Visible = mIsShowYellowPoint;
    }

    private static bool IsOpen(string system) => MethodCenter.InvokeFunc<string, bool>("IsOpenSystem", system);

    private UiComponent? PanelUi(string path) => Transform.Find(path)?.GetComponent<UiPanel>()?.Ui;

    /// <summary>
    /// Finds a label and its first transition, and leaves the label invisible and untouchable. A
    /// missing panel gives two nulls, a label without transitions a null transition.
    /// </summary>
    private (UiComponent?, UiTransition?) Label(string path)
    {
        var label = PanelUi(path);
        if (label == null) return (null, null);
        label.Visible = false;
        label.Touchable = false;
        return (label, label.Transitions.Count > 0 ? label.Transitions[0] : null);
    }
}

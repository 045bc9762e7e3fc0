using Platform.Engine;
using Platform.Json;
using Platform.UI;

/// <summary>
/// Keeps the main scene's feature entries in step with the unlock events: the entry object of each
/// system, the world-space panels (buttons) under it and the locked marker shown while its entry is
/// hidden; an unlock the configuration announces becomes a queued "systemUnLock" at the front of the
/// queue of server-pushed events. Which systems are open is decided elsewhere. Main thread only.
/// </summary>
public partial class GameSystemManager : Behaviour
{
    public const string SystemNameMapTable = "systemNameMap";
    public const string SystemUnLock = "systemUnLock";
    public const string SingleSystemOpen = "singleSystemOpen";

    /// <summary>Entry objects by system id.</summary>
    public KeyValue<string, SceneObject> mSystemDict = new();

    /// <summary>Locked markers by system id: shown while the system's entry is hidden.</summary>
    public KeyValue<string, SceneObject> mUnLockSystemDict = new();

    /// <summary>The world-space panels under each system's entry object.</summary>
    public KeyValue<string, SceneObject[]> mSystemBtnDict = new();

    /// <summary>Systems whose entry is shown while they are closed and hidden once they are open.</summary>
    public List<string> unlockedOpenSystem = ["kitchenSystem", "closeYYd", "waterTigerHomeSystem"];

    public SceneObject? UIScenceModel;

    /// <summary>Kept for the script module; the host reads none of them.</summary>
    public JsonData? sysData;
    public SceneObject? frogObj;
    public List<string> notAddBtnNameList = ["WaterPopTip"];

    private readonly EventCallBack<JsonData?> onOpenSystem, onTipsChange, onOpenAll, onClose, onSelect, onUnlockBtn, onUpdateShow;
    private bool listening;

    public GameSystemManager()
    {
        onOpenSystem = OnOpenSystem;
        onTipsChange = OnSystemOpenTipsChange;
        onOpenAll = OpenAllSystem;
        onClose = CloseSystem;
        onSelect = OpenSelectBtn;
        onUnlockBtn = OpenUnlockSystemBtn;
        onUpdateShow = UpdateSystemShow;
    }

    private (string Name, EventCallBack<JsonData?> Callback)[] Listeners =>
    [
        ("openSystem", onOpenSystem),
        ("systemOpenTipsChange", onTipsChange),
        ("openAllSystem", onOpenAll),
        ("selectSystem", onSelect),
        ("openUnlockSystemBtn", onUnlockBtn),
        ("updateUnlockSystemShow", onUpdateShow),
    ];

    /// <summary>Starts with empty maps, listens to the seven events and records the panels of the entries held.</summary>
    public virtual void Init()
    {
        mSystemDict = new KeyValue<string, SceneObject>();
        mUnLockSystemDict = new KeyValue<string, SceneObject>();
        // A second Init without UnInit must not listen twice.
        if (listening) RemoveListeners();
        foreach (var (name, callback) in Listeners) NotiCenter.AddEventListener(name, callback);
        NotiCenter.AddQueueEventListener("closeSystem", onClose);
        listening = true;
        InitSystemBtn();
    }

    public virtual void UnInit()
    {
        RemoveListeners();
        mSystemDict = new KeyValue<string, SceneObject>();
        mSystemBtnDict = new KeyValue<string, SceneObject[]>();
    }

    private void RemoveListeners()
    {
        foreach (var (name, callback) in Listeners) NotiCenter.RemoveEventListener(name, callback, 2);
        NotiCenter.RemoveQueueEventListener("closeSystem", onClose);
        listening = false;
    }

    /// <summary>
    /// Enters a system's entry object (and its locked marker) under its id, recording the panels under it
    /// as <see cref="Init"/> does for the entries it finds.
    /// </summary>
    public void AddSystem(string systemId, SceneObject entry, SceneObject? lockedMarker = null)
    {
        ArgumentNullException.ThrowIfNull(systemId);
        ArgumentNullException.ThrowIfNull(entry);
        mSystemDict.AddOrReplace(systemId, entry);
        if (lockedMarker != null) mUnLockSystemDict.AddOrReplace(systemId, lockedMarker);
        RecordButtons(systemId, entry);
    }

    /// <summary>True for every id but the three shown while closed.</summary>
    public bool IsOpen(string systemName) => !unlockedOpenSystem.Contains(systemName);

    public SceneObject GetSystemGb(string key) => mSystemDict[key];

    /// <summary>Every system not in <paramref name="data"/> (every system without it) shows its entry as when closed.</summary>
    public void ClosedAllSystem(JsonData? data)
    {
        var keep = Ids(data);
        for (var i = 0; i < mSystemDict.Count; i++)
        {
            var id = mSystemDict.tKey[i];
            if (keep != null && keep.Contains(id)) continue;
            SetActive(mSystemDict.tValue[i], !IsOpen(id));
        }
    }

    /// <summary>The object at <paramref name="path"/> under the scene model; with <paramref name="isTf"/> the model is looked up in "NewMain" first.</summary>
    public SceneObject? FindObj(string path, bool isTf)
    {
        if (isTf)
        {
            UIScenceModel = GameManager.Instance?.FindGameObjectInSceneName("UIScenceModel", GameManager.Main);
            UIScenceModel?.SetActive(true);
        }
        return UIScenceModel.IsAlive() ? UIScenceModel!.Transform.Find(path)?.SceneObject : null;
    }

    public void CheakOpenFestival(bool status)
    {
        if (UIScenceModel.IsAlive() && UIScenceModel!.Transform.Find("主界面/节日灯笼") is { } festival) festival.SceneObject.SetActive(status);
    }

    /// <summary>Nothing to play in this build.</summary>
    public void PlayUnlockMainViewAnim(Action? onDone) { }

    // ---- the buttons -------------------------------------------------------------------------------

    private void InitSystemBtn()
    {
        for (var i = 0; i < mSystemDict.Count; i++) RecordButtons(mSystemDict.tKey[i], mSystemDict.tValue[i]);
    }

    private void RecordButtons(string id, SceneObject entry)
    {
        if (!entry.IsAlive() || entry.Transform.ChildCount == 0 || unlockedOpenSystem.Contains(id)) return;
        var panels = UiPanel.FindInChildren(entry).Select(p => p.SceneObject).ToArray();
        mSystemBtnDict.AddOrReplace(id, panels);
    }

    // ---- the handlers ------------------------------------------------------------------------------

    private void OnOpenSystem(JsonData? data)
    {
        foreach (var id in Ids(data) ?? [])
        {
            if (GameManager.Instance?.GetConfigDataByKey(SystemNameMapTable) is { } table
                && table.ContainsKey(id) && table[id].GetValueInt("client") == 1)
                QueueEventCenter.Insert(0, SystemUnLock, new JsonData(id));
        }
        OpenSystem(data, true);
    }

    private void OpenSystem(JsonData? data, bool triggerNextEvent)
    {
        foreach (var id in Ids(data) ?? [])
        {
            if (!mSystemDict.ContainsKey(id)) continue;
            NotiCenter.DispatchEvent(SingleSystemOpen, new JsonData(id));
            SetActive(mSystemDict[id], IsOpen(id));
            ShowButtons(id, IsOpen(id));
        }
        if (triggerNextEvent) QueueEventCenter.Dequeue();
        OpenUnLockModel();
    }

    private void OnSystemOpenTipsChange(JsonData? data)
    {
        foreach (var id in Ids(data) ?? []) QueueEventCenter.Insert(0, SystemUnLock, new JsonData(id));
        QueueEventCenter.Dequeue();
    }

    private void OpenAllSystem(JsonData? data)
    {
        for (var i = 0; i < mSystemDict.Count; i++) SetActive(mSystemDict.tValue[i], IsOpen(mSystemDict.tKey[i]));
        ShowAllButtons();
        OpenUnLockModel();
    }

    // A queued event: whatever it holds, the next queued event is released, so the queue never waits on it.
    private void CloseSystem(JsonData? data)
    {
        if (data != null && data.Kind != JsonKind.None)
        {
            if (data.Kind == JsonKind.String && data.ToString() == "0") ClosedAllSystem(null);
            else
                foreach (var id in Ids(data) ?? [])
                    if (mSystemDict.ContainsKey(id)) SetActive(mSystemDict[id], !IsOpen(id));
        }
        QueueEventCenter.Dequeue();
    }

    private void OpenSelectBtn(JsonData? data)
    {
        var selected = data is { Kind: JsonKind.String } ? data.ToString() : null;
        for (var i = 0; i < mSystemBtnDict.Count; i++)
            if (mSystemBtnDict.tKey[i] != selected) SetActive(mSystemBtnDict.tValue[i], false);
        if (selected != null && mSystemBtnDict.ContainsKey(selected)) SetActive(mSystemBtnDict[selected], true);
    }

    private void OpenUnlockSystemBtn(JsonData? data)
    {
        if (data == null || data.Kind == JsonKind.None) return;
        ShowAllButtons();
    }

    private void UpdateSystemShow(JsonData? data)
    {
        ClosedAllSystem(data);
        if (data == null || data.Kind == JsonKind.None) return;
        OpenSystem(data, false);
        OpenUnlockSystemBtn(data);
    }

    // A locked marker shows exactly while its system's entry does not.
    private void OpenUnLockModel()
    {
        for (var i = 0; i < mSystemDict.Count; i++)
        {
            var id = mSystemDict.tKey[i];
            if (mUnLockSystemDict.ContainsKey(id) && mSystemDict.tValue[i].IsAlive())
                SetActive(mUnLockSystemDict[id], !mSystemDict.tValue[i].ActiveSelf);
        }
    }

    private void ShowAllButtons()
    {
        for (var i = 0; i < mSystemBtnDict.Count; i++) SetActive(mSystemBtnDict.tValue[i], IsOpen(mSystemBtnDict.tKey[i]));
    }

    private void ShowButtons(string id, bool active)
    {
        if (mSystemBtnDict.ContainsKey(id)) SetActive(mSystemBtnDict[id], active);
    }

    // A list of ids: an array of texts; "0" (all) and other values give none.
    private static List<string>? Ids(JsonData? data)
    {
        if (data is not { IsArray: true }) return null;
        var ids = new List<string>(data.Count);
        for (var i = 0; i < data.Count; i++)
            if (data[i] is { Kind: JsonKind.String } item) ids.Add(item.ToString());
        return ids;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive()) obj!.SetActive(active);
    }

    private static void SetActive(SceneObject[] objs, bool active)
    {
        foreach (var obj in objs) SetActive(obj, active);
    }
}

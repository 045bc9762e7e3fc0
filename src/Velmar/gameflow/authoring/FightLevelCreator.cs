using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Platform.Json;
using Platform.Physics;
using Platform.Tween;

namespace FrightCreator;

/// <summary>What a click does in the fight-map editor.</summary>
public enum FightCreatorMode
{
    /// <summary>Placing: a left click creates a point, a right click deletes one.</summary>
    Instance = 0,
    /// <summary>Editing: a left click selects, a drag moves, a right click opens the context menu.</summary>
    Edtior = 1,
}

/// <summary>
/// The fight-map editor: spawn points placed over a fight stage's floor, wave by wave, each with a
/// monster id and a difficulty. The map being edited always equals its working copy, the preference
/// "level_1010": every change ends in <see cref="SaveData"/>, and showing a wave reads the map back
/// from it. Projects move between files and the working copy through the desktop file dialogs.
/// </summary>
public partial class FightLevelCreator : Behaviour
{
    public const string WorkingCopyKey = "level_1010";
    public const string PointTemplate = "fightCreatorPoint";
    public const int PointLayer = 16;
    public const string PlacingLabel = "生成模式";
    public const string EditingLabel = "编辑模式";

    /// <summary>The live editor, set when it is created.</summary>
    public static FightLevelCreator? Instance;

    public FightCreatorMode curModel;
    public RayHit m_HitInfo;
    public CanvasButton? modeChangeBtn;
    public CanvasButton? loadBtn;
    public CanvasButton? clearBtn;
    public CanvasButton? addLayerBtn;
    public CanvasButton? reduceLayerBtn;
    public CanvasDropdown? layerDropdown;
    public SelectPanel? selectPanel;
    public PropertyPanel? propertyPanel;
    public string scenceName = "";
    public SceneObject? floorScence;
    public List<SceneObject> createPointList = new();
    public List<MonsterProperty> monsterPropertyList = new();
    public List<List<MonsterProperty>> monsterDataList = new();
    public Dictionary<SceneObject, MonsterProperty> monsterDict = new();
    public SceneObject? selectGb;
    public bool isRightSelect;
    public int mapLayer;
    public int maxLayer;
    public List<string> mapLayerList = new();
    public List<MapData> mMapList = new();
    public string loadJson = "";
    public TesselFileDlog? curOpenFile;
    public MapData mCurMapData = new();

    /// <summary>Whether the start-up loads are done and the floor is out.</summary>
    public bool IsReady { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnabled()
    {
        _ = SyncAddressables.Init();
        ResManager.LoadAllSource(null, OnSourcesLoaded);
    }

    protected override void OnStart()
    {
        modeChangeBtn?.OnClick.AddListener(ChangeMode);
        loadBtn?.OnClick.AddListener(LoadToCreate);
        clearBtn?.OnClick.AddListener(DestoryLayerPointAndSave);
        addLayerBtn?.OnClick.AddListener(AddLayer);
        reduceLayerBtn?.OnClick.AddListener(ReduceLayer);
        layerDropdown?.OnValueChanged.AddListener(ShowLayer);
    }

    private void OnSourcesLoaded()
    {
        if (!this.IsAlive()) return;
        mCurMapData.mapScenceName = scenceName;
        floorScence = PoolerManager.RGet(scenceName, ResType.Normal, true);
        if (floorScence != null)
        {
            floorScence.Transform.LocalPosition = Vector3.Zero;
            floorScence.Transform.Find("CameraConfiner")?.SceneObject.SetActive(false);
        }
        curModel = FightCreatorMode.Instance;
        ShowModeLabel();
        LoadToCreate();
        RebuildLayerLabels();
        IsReady = true;
    }

    // ---- the working copy ---------------------------------------------------------------------------

    public void SaveData()
    {
        mCurMapData.mapMonsterData = monsterDataList;
        Prefs.SetString(WorkingCopyKey, mCurMapData.ToJson());
    }

    /// <summary>
    /// Reads the map from a project just opened, else from the working copy. A text that is not a fight
    /// map is logged and changes nothing: the map on screen stays, and so does the text it came from.
    /// </summary>
    public void LoadData()
    {
        var fromFile = loadJson.Length > 0;
        var text = fromFile ? loadJson : Prefs.GetString(WorkingCopyKey);
        loadJson = "";
        if (text.Length > 0)
        {
            try
            {
                mCurMapData = MapData.FromJson(text, fromFile ? "The opened project" : $"The working copy \"{WorkingCopyKey}\"");
                monsterDataList = mCurMapData.mapMonsterData;
            }
            catch (InvalidDataException ex)
            {
                LogHelper.LogError("{0}", ex.Message);
            }
        }
        if (fromFile) RebuildLayerLabels();
        else RefreshDropdown();
    }

    /// <summary>Shows the wave <see cref="mapLayer"/> of the working copy.</summary>
    public void LoadToCreate()
    {
        monsterDict.Clear();
        LoadData();
        if (mapLayer < 0 || mapLayer >= monsterDataList.Count) return;
        foreach (var record in monsterDataList[mapLayer])
        {
            var point = NewPointObject(new Vector3(Parse(record.posX), Parse(record.posY), Parse(record.posZ) + MonsterProperty.DepthOffset));
            if (point != null) monsterDict[point] = record;
        }
    }

    private static float Parse(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        LogHelper.LogWarning("A spawn point's position \"{0}\" is not a number; 0 is used.", text);
        return 0f;
    }

    // ---- points -------------------------------------------------------------------------------------

    private SceneObject? NewPointObject(Vector3 localPosition)
    {
        var point = PoolerManager.RGet(PointTemplate, ResType.Normal, true);
        if (point == null) return null;
        point.Transform.SetParent(floorScence.IsAlive() ? floorScence.Transform : null, false);
        point.Transform.LocalPosition = localPosition;
        point.Layer = PointLayer;
        createPointList.Add(point);
        Label(point, createPointList.Count);
        return point;
    }

    private static void Label(SceneObject point, int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        foreach (var t in point.GetComponentsInChildren<TextRenderer>(true)) t.Text = text;
        foreach (var t in point.GetComponentsInChildren<CanvasText>(true)) t.Text = text;
    }

    /// <summary>A new spawn point of the wave shown at a local position over the floor, saved at once by the caller.</summary>
    public SceneObject? CreatePoint(Vector3 localPosition)
    {
        var point = NewPointObject(localPosition);
        if (point == null) return null;
        var record = new MonsterProperty();
        record.SetPos(point.Transform.LocalPosition);
        // A wave exists in the map from its first point; waves added before it without points come with it.
        while (monsterDataList.Count <= mapLayer) monsterDataList.Add(new List<MonsterProperty>());
        monsterDataList[mapLayer].Add(record);
        monsterDict[point] = record;
        return point;
    }

    /// <summary>Removes a point of the wave shown, numbers the rest 1, 2, 3 … again and saves.</summary>
    public void DeletePoint(SceneObject point)
    {
        createPointList.Remove(point);
        if (monsterDict.Remove(point, out var record) && mapLayer < monsterDataList.Count) monsterDataList[mapLayer].Remove(record);
        if (selectGb == point) selectGb = null;
        Destroy(point);
        for (var i = 0; i < createPointList.Count; i++) Label(createPointList[i], i + 1);
        SaveData();
    }

    /// <summary>Marks a point as the selected one: every point white, this one green.</summary>
    public void SelectPoint(SceneObject point)
    {
        foreach (var p in createPointList) Colour(p, Color.White);
        Colour(point, Color.Green);
        selectGb = point;
    }

    private static void Colour(SceneObject point, Color color)
    {
        foreach (var r in point.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material is { } m) m.Color = color;
    }

    public MonsterProperty? GetCurMonsterProperty() =>
        selectGb.IsAlive() && monsterDict.TryGetValue(selectGb, out var record) ? record : null;

    public void OnDestorSelectPoint()
    {
        if (selectGb.IsAlive()) DeletePoint(selectGb);
        isRightSelect = false;
    }

    public void OpenPropertyPanel()
    {
        if (!propertyPanel.IsAlive()) return;
        var t = propertyPanel.Transform;
        t.LocalScale = Vector3.Zero;
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, Vector3.One, 0.2f);
        propertyPanel.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The property form's confirm: the texts go into the selected point's record. A difficulty that is
    /// not a decimal number (with a point) is refused with a log line, since fights rate it as a number.
    /// </summary>
    public void OnPropertyOkBtnClick(string id, string diffcult)
    {
        if (propertyPanel.IsAlive()) propertyPanel.SceneObject.SetActive(false);
        var record = GetCurMonsterProperty();
        if (record != null)
        {
            record.id = id;
            if (float.TryParse(diffcult, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) record.diffcult = diffcult;
            else LogHelper.LogWarning("The difficulty \"{0}\" is not a decimal number like 0.5; the point keeps {1}.", diffcult, record.diffcult);
        }
        isRightSelect = false;
        SaveData();
    }

    // ---- modes and waves ----------------------------------------------------------------------------

    public void ChangeMode()
    {
        curModel = curModel == FightCreatorMode.Instance ? FightCreatorMode.Edtior : FightCreatorMode.Instance;
        ShowModeLabel();
    }

    private void ShowModeLabel()
    {
        if (!modeChangeBtn.IsAlive()) return;
        foreach (var t in modeChangeBtn.SceneObject.GetComponentsInChildren<CanvasText>(true))
            t.Text = curModel == FightCreatorMode.Instance ? PlacingLabel : EditingLabel;
    }

    private static string WaveLabel(int index) => string.Format(CultureInfo.InvariantCulture, "第{0}波", index + 1);

    /// <summary>One label per wave of the map ("第1波" alone for a map without waves), and the dropdown to match.</summary>
    public void RebuildLayerLabels()
    {
        mapLayerList = monsterDataList.Count == 0 ? [WaveLabel(0)] : Enumerable.Range(0, monsterDataList.Count).Select(WaveLabel).ToList();
        maxLayer = monsterDataList.Count;
        RefreshDropdown();
    }

    private void RefreshDropdown()
    {
        if (!layerDropdown.IsAlive()) return;
        layerDropdown.ClearOptions();
        layerDropdown.AddOptions(mapLayerList);
        layerDropdown.SetValueWithoutNotify(mapLayer);
    }

    /// <summary>A label for one more wave, shown at once; the wave itself comes into the map with its first point.</summary>
    public void AddLayer()
    {
        mapLayerList.Add(WaveLabel(mapLayerList.Count));
        RefreshDropdown();
        if (layerDropdown.IsAlive()) layerDropdown.Value = mapLayerList.Count - 1;
        else ShowLayer(mapLayerList.Count - 1);
    }

    /// <summary>Shows wave <paramref name="index"/> (0 is wave 1) in place of the one shown.</summary>
    public void ShowLayer(int index)
    {
        DestoryLayerPoint();
        mapLayer = index;
        LoadToCreate();
    }

    /// <summary>Removes the wave shown and selects the one before it.</summary>
    public void ReduceLayer()
    {
        if (mapLayer >= monsterDataList.Count)
        {
            DropEmptyLabel();
            return;
        }
        if (!ClearShownWave()) return;
        SelectWave(mapLayer - 1);
    }

    /// <summary>Empties and removes the wave shown, wave 1 excepted, and saves.</summary>
    public void DestoryLayerPointAndSave()
    {
        if (mapLayer >= monsterDataList.Count && mapLayer > 0)
        {
            DropEmptyLabel();
            return;
        }
        if (!ClearShownWave()) return;
        // The wave that moved into this place is the one shown from now on.
        SelectWave(Math.Min(mapLayer, mapLayerList.Count - 1), force: true);
    }

    private bool ClearShownWave()
    {
        if (mapLayer <= 0 || mapLayer >= monsterDataList.Count) return false;
        foreach (var point in createPointList.ToArray())
        {
            if (monsterDict.Remove(point, out var record)) monsterDataList[mapLayer].Remove(record);
            Destroy(point);
        }
        createPointList.Clear();
        monsterDataList.RemoveAt(mapLayer);
        SaveData();
        RebuildLayerLabels();
        return true;
    }

    // A wave that was added but got no point is in no file: only its label goes.
    private void DropEmptyLabel()
    {
        if (mapLayer <= 0 || mapLayer >= mapLayerList.Count) return;
        mapLayerList.RemoveAt(mapLayer);
        RefreshDropdown();
        SelectWave(mapLayer - 1);
    }

    private void SelectWave(int index, bool force = false)
    {
        index = Math.Clamp(index, 0, Math.Max(0, mapLayerList.Count - 1));
        if (!force && index == mapLayer && layerDropdown.IsAlive() && layerDropdown.Value == index) return;
        if (layerDropdown.IsAlive()) layerDropdown.SetValueWithoutNotify(index);
        ShowLayer(index);
    }

    public void DestoryAllPoint()
    {
        foreach (var point in createPointList) Destroy(point);
        createPointList.Clear();
        monsterPropertyList.Clear();
        monsterDict.Clear();
    }

    public void DestoryLayerPoint()
    {
        foreach (var point in createPointList) Destroy(point);
        createPointList.Clear();
        selectGb = null;
    }

    /// <summary>Kept for the scene's button; the script module is not loaded by this editor.</summary>
    public void LoadDll() { }

    // ---- projects -----------------------------------------------------------------------------------

    private const string FilterDescription = "数据(*Json;*.json)";
    private const string FilterPattern = "*.json";

    /// <summary>The folder the project dialogs start in.</summary>
    public static string ProjectFolder => AppFolders.DataPath.Replace('/', '\\') + "\\Resources_ext\\Map\\FightMap";

    /// <summary>Opens a project file into the working copy and shows its first wave; a cancel or a bad file changes nothing.</summary>
    public void OpenProject()
    {
        var ofd = TesselFileDlog.Filled<OpenFileDlg>(FilterDescription, FilterPattern, ProjectFolder, "打开项目", "dat");
        curOpenFile = ofd;
        OpenFileDialog.GetOpenFileName(ofd, chosen =>
        {
            if (chosen && ofd.file is { } path && File.Exists(path)) OpenProjectFile(path);
        });
    }

    /// <summary>Reads a project file into the working copy and shows its first wave; a file that is no fight map changes nothing.</summary>
    public bool OpenProjectFile(string path)
    {
        string compact;
        try
        {
            var json = JsonData.Parse(File.ReadAllText(path)) ?? throw new InvalidDataException("it holds null");
            compact = json.ToJson();
            MapData.FromJson(compact, $"The project \"{path}\"");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonParseException or InvalidDataException)
        {
            LogHelper.LogError("The project \"{0}\" was not opened: {1}", path, ex.Message);
            return false;
        }
        loadJson = compact;
        Prefs.SetString(WorkingCopyKey, compact);
        DestoryLayerPoint();
        mapLayer = 0;
        LoadToCreate();
        if (layerDropdown.IsAlive()) layerDropdown.SetValueWithoutNotify(0);
        RefreshDropdown();
        return true;
    }

    /// <summary>Writes the working copy to a file the user names; the dialog asks before replacing one.</summary>
    public void SaveProject()
    {
        var sfd = TesselFileDlog.Filled<SaveFileDlg>(FilterDescription, FilterPattern, ProjectFolder, "保存项目", "json");
        sfd.file = new string('\0', 256);
        curOpenFile = sfd;
        SaveFileDialog.GetSaveFileName(sfd, chosen =>
        {
            if (chosen && !string.IsNullOrEmpty(sfd.file)) SaveProjectFile(sfd.file);
        });
    }

    /// <summary>Writes the working copy, followed by a line break, to <paramref name="path"/>, replacing it whole.</summary>
    public bool SaveProjectFile(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, Prefs.GetString(WorkingCopyKey) + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LogHelper.LogError("The project \"{0}\" was not saved: {1}", path, ex.Message);
            return false;
        }
    }
}

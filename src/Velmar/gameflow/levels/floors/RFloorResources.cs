using Platform.Content;
using Platform.Engine;

namespace MFrameWork;

/// <summary>
/// Turns a floor kind and the current scene theme into asset paths, and loads and keeps the floor,
/// barrier and decoration templates and the map texts. Every label lookup is made once per path and kept,
/// since each lookup adds a reference to every asset it finds.
/// </summary>
public static class RFloorResources
{
    private const string FloorRoot = "Prefabs/Mark/floor/Group/";
    private const string DecorationFallback = "Prefabs/Mark/floor/测试地图背景";
    private const string SceneBarrierRoot = "Prefabs/Mark/障碍/Group/场景/";
    private const string CommonBarrierRoot = "Prefabs/Mark/障碍/Group/通用/";

    /// <summary>The current scene theme, set by the script module.</summary>
    public static FloorSceneType mFloorSceneType;

    public static readonly Dictionary<string, ObjectTemplate[]> m_FloorDic = new();
    public static readonly Dictionary<string, ObjectTemplate> m_BarrierDic = new();

    /// <summary>The floor templates of a kind in the current theme, looked up once per path.</summary>
    public static ObjectTemplate[] GetFloors(int floorType, bool isHuaSuoZhu = false) => Labelled(GetPath(floorType, isHuaSuoZhu));

    private static ObjectTemplate[] Labelled(string path)
    {
        if (!m_FloorDic.TryGetValue(path, out var templates))
            m_FloorDic[path] = templates = ResManager.GetAssetsByLabel<ObjectTemplate>(path);
        return templates;
    }

    public static string GetPath(int floorType, bool isHuaSuoZhu = false)
    {
        var folder = (mFloorSceneType == FloorSceneType.蛊雕 ? FloorSceneType.树屋 : mFloorSceneType).ToString();
        var variant = "R跳砍/A";
        switch ((FloorType)floorType)
        {
            case FloorType.NormalFloor:
                variant = FloorUtil.curFloorRand switch
                {
                    1 => "R跳砍/B",
                    2 => "R跳砍/C",
                    3 => Labelled(FloorRoot + mFloorSceneType + "/R跳砍/D").Length > 0 ? "R跳砍/D" : "R跳砍/A",
                    _ => "R跳砍/A",
                };
                break;
            case FloorType.JumpFloor:
                variant = "R上下平台";
                break;
            case FloorType.HuaSuo:
                variant = isHuaSuoZhu ? "R上下滑索" : "R滑索装饰";
                break;
            case FloorType.GuDiao:
                GuDiaoMapCreator.Instance.ChangeFloorType(ref variant);
                break;
        }
        return FloorRoot + folder + "/" + variant;
    }

    /// <summary>A random piece of the current theme's up-down decoration, else the fallback.</summary>
    public static ObjectTemplate GetBackGroundRes() => Decoration(FloorRoot + mFloorSceneType + "/R上下装饰");

    public static ObjectTemplate GetNearGroundRes(int sceneType) => Decoration(FloorRoot + (FloorSceneType)sceneType + "/近景装饰");

    public static ObjectTemplate GetMidShotRes(int sceneType) => Decoration(FloorRoot + (FloorSceneType)sceneType + "/中景装饰");

    private static ObjectTemplate Decoration(string path)
    {
        var pieces = Labelled(path);
        return pieces.Length > 0 ? pieces[EngineRandom.Range(0, pieces.Length)] : ResManager.GetResource<ObjectTemplate>(DecorationFallback);
    }

    /// <summary>The path of a barrier: the theme's own when it is kept or is a platform barrier (loaded and kept then), else the common one.</summary>
    public static string GetBarrierPrefab(string name)
    {
        var key = mFloorSceneType + "_" + name;
        var scenePath = SceneBarrierRoot + mFloorSceneType + "/" + key;
        if (m_BarrierDic.ContainsKey(key)) return scenePath;
        if (name.Contains("平台刺") || name.Contains("障碍物_平台1"))
        {
            m_BarrierDic[key] = ResManager.GetResource<ObjectTemplate>(scenePath);
            return scenePath;
        }
        return CommonBarrierRoot + name;
    }

    /// <summary>The current theme's barrier of that name when the store has it, else the common one.</summary>
    public static ObjectTemplate GetBarrier(string name)
    {
        var scenePath = SceneBarrierRoot + mFloorSceneType + "/" + mFloorSceneType + "_" + name;
        return ResManager.GetResource<ObjectTemplate>(Exists(scenePath) ? scenePath : CommonBarrierRoot + name);
    }

    /// <summary>A map text: the current theme's own with <paramref name="isDiffent"/>, otherwise "Map/" + name, falling back to the old maps.</summary>
    public static string GetMap(string name, bool isDiffent)
    {
        var path = isDiffent ? "Map/" + mFloorSceneType + "/" + name : "Map/" + name;
        if (!isDiffent && !Exists(path)) path = "Map/old/" + name;
        return ResManager.GetResource<TextAsset>(path).Text;
    }

    private static bool Exists(string path) => SyncAddressables.IsAddressableResourceExists(path.ToLowerInvariant());

    internal static void Reset()
    {
        mFloorSceneType = default;
        m_FloorDic.Clear();
        m_BarrierDic.Clear();
    }
}

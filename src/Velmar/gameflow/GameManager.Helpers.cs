using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

/// <summary>The device's network as <see cref="GameManager.GetNetType"/> reports it.</summary>
public enum NetType
{
    None = 0,
    Net_3_4_g = 1,
    Wifi = 2,
}

/// <summary>The small services of the service object: keys, layers, fog, the network, memory and the map tables.</summary>
public partial class GameManager
{
    private const string MapProgressTable = "mapProgress";
    private const string SystemNameMapTable = "systemNameMap";

    /// <summary>The key pressed this frame; only in the desktop editor, false everywhere else without asking.</summary>
    public static bool GetKeyDown(KeyCode key) => isWindows && Input.GetKeyDown(key);

    /// <summary>The key held; only in the desktop editor.</summary>
    public static bool GetKey(KeyCode key) => isWindows && Input.GetKey(key);

    /// <summary>Switches the scene fog on or off.</summary>
    public virtual GameManager SetForge(bool active)
    {
        RenderSettings.Fog = active;
        return this;
    }

    /// <summary>
    /// How long a particle effect runs: 0 when it emits nothing, -1 when it loops (unless loops are
    /// allowed); else its start delay plus its particles' lifetime, or plus its cycle when that is longer
    /// and it emits over time.
    /// </summary>
    public static float GetDuration(ParticleSystem particle, bool allowLoop = false)
    {
        ArgumentNullException.ThrowIfNull(particle);
        if (!particle.EmissionEnabled) return 0f;
        if (particle.Loop && !allowLoop) return -1f;
        if (particle.RateOverTime <= 0f) return particle.StartDelay + particle.StartLifetime;
        return particle.StartDelay + MathF.Max(particle.Duration, particle.StartLifetime);
    }

    public virtual void GameDestroy(EngineObject obj) => EngineObject.Destroy(obj);

    /// <summary>Moves the object and all below it to the named layer; an unknown name changes nothing.</summary>
    public virtual void ChangeLayer(Transform trans, string targetLayer) => ChangeLayer(trans, Layers.NameToLayer(targetLayer));

    /// <summary>Moves the object and all below it, depth first, to the layer; -1 (an unknown name) changes nothing.</summary>
    public virtual void ChangeLayer(Transform trans, int targetLayer)
    {
        if (targetLayer == -1) return;
        trans.SceneObject.Layer = targetLayer;
        for (var i = 0; i < trans.ChildCount; i++) ChangeLayer(trans.GetChild(i), targetLayer);
    }

    public virtual NetType GetNetType() => AppInfo.InternetReachability switch
    {
        InternetReachability.ViaCarrierDataNetwork => NetType.Net_3_4_g,
        InternetReachability.ViaLocalAreaNetwork => NetType.Wifi,
        _ => NetType.None,
    };

    /// <summary>
    /// A full collection. Assets here are freed when their last reference goes, so there is no separate
    /// sweep of unused assets to ask for first.
    /// </summary>
    public static void InvokeGC()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The script module's named function "IsDayChallenge"; false while none is registered.</summary>
    public static bool IsDayChallenge => MethodCenter.InvokeFunc<bool>("IsDayChallenge");

    /// <summary>The row of the system in the table "systemNameMap"; none without it.</summary>
    public virtual JsonData? GetSystemNameMap(string systemName) =>
        GetConfigDataByKey(SystemNameMapTable) is { } table && systemName != null ? table.GetValue(systemName, null) : null;

    /// <summary>The download award of the map in the table "mapProgress"; 0 when no row lists it (or there is no table).</summary>
    public virtual int GetMapLabelName(string mapName) => GetMapLabelName(mapName, GetConfigDataByKey(MapProgressTable), "");

    /// <summary>
    /// The "downloadAward" of the first row whose "mapIds" or "dungeonIds" holds exactly the text
    /// <paramref name="mapName"/>; 0 when none does. <paramref name="labelName"/> is not used.
    /// </summary>
    public static int GetMapLabelName(string mapName, JsonData? mapAssortData, string labelName)
    {
        if (mapAssortData == null || !mapAssortData.IsObject) return 0;
        foreach (var key in mapAssortData.Keys)
        {
            var row = mapAssortData[key];
            if (row.GetValue("mapIds").ContainValue(mapName) || row.GetValue("dungeonIds").ContainValue(mapName))
                return row.GetValueInt("downloadAward");
        }
        return 0;
    }

    /// <summary>The largest "downloadAward" of the table "mapProgress"; 0 for an empty or missing table.</summary>
    public int GetMapMaxScope()
    {
        var table = GetConfigDataByKey(MapProgressTable);
        if (table == null || !table.IsObject) return 0;
        var max = 0;
        var any = false;
        foreach (var key in table.Keys)
        {
            var award = table[key].GetValueInt("downloadAward");
            max = any ? Math.Max(max, award) : award;
            any = true;
        }
        return max;
    }

    public Task UpdateConfigs() => Task.CompletedTask;

    public static void TweenClear()
    {
    }
}

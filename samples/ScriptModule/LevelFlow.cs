using System.Globalization;
using Platform.Json;

/// <summary>
/// Drives the host's level builder as the game does: it answers the builder's named functions (the level
/// row, the level kind, the time-model, endless and speed-endless data) with rows of the sample tables
/// and sets a level up.
/// </summary>
public static class LevelFlow
{
    private static string kind = "normal";

    /// <summary>Sets up a level of that kind ("normal", "assess", "time", "endless", "speed") and tells what was built.</summary>
    public static string Start(string levelKind)
    {
        kind = levelKind ?? "normal";
        Register();
        var lm = LevelManager.Instance;
        lm.SetData();
        if (kind == "time") lm.SetTimeLevelModelNextMap();
        if (kind == "speed") lm.SetEndlessNextMap();
        return string.Create(CultureInfo.InvariantCulture, $"{kind}: {lm.mFloorTypeData.Count} floors, {lm.mGameTime} s");
    }

    private static JsonData? Row(string table, string id) => GameManager.Instance?.GetConfigDataByKeyAndId(table, id);

    // The first registration of a name stands, and the return to login drops them all: registering on
    // every start keeps them in place.
    private static void Register()
    {
        MethodCenter.AddFunc("GetCurLevelConfigData", () => Row("level", kind == "assess" ? "level_2" : "level_1"));
        MethodCenter.AddFunc("IsStartAssessTask", () => kind == "assess");
        MethodCenter.AddFunc("IsTimeLevelModel", () => kind == "time");
        MethodCenter.AddFunc("IsEndlessLevel", () => kind == "endless");
        MethodCenter.AddFunc("IsSpeedEndless", () => kind == "speed");
        MethodCenter.AddFunc("GetTimeLevelModelData", () => Row("timeModel", "timeModel_1"));
        MethodCenter.AddFunc<int, JsonData?>("GetEndlessLevelData", _ => Row("endlessLevel", "endlessLevel_1"));
        MethodCenter.AddFunc("GetSpeedEndlessData", () => Row("speedEndless", "speedEndless_1"));
    }
}

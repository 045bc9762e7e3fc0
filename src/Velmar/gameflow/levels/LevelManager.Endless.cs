using System.Globalization;
using MFrameWork;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// The two level kinds that do not come from a level row: the endless level (a platform list from the
/// script module, monsters growing platform by platform) and the speed endless (a course drawn piece by
/// piece from five piece lists, ruled by counters, with grown monsters).
/// </summary>
public partial class LevelManager
{
    private const string MapTable = "infiniteMap";

    // ----- endless -----
    public JsonData? mEndlessPlatformList;
    public int mEndlessLevel;
    public int initEndLessLevel;

    // ----- speed endless -----
    /// <summary>The speed-endless data as "GetSpeedEndlessData" gave it.</summary>
    public JsonData? mSpeedEndlessData;
    public float mSpeedEndlessLevel;
    public float difficultyCoefficient, reduceTime, minTime, mMissTime;
    public int mBigEliteCount = 5, mSmallEliteCount = 3, mJumpCount = 1;
    public int mCurBigEliteCount, mCurSmallEliteCount, mCurJumpCount;
    public JsonData? mSpeedEndlessMapData, mEndlessJumpMapData, mEndlessSmallEliteMapData;
    public JsonData? mEndlessBigEliteMapData, mEndlessBossMapData, mEndlessAwardMapData;
    public int mEndlessSmallEliteMinLevel, mEndlessSmallEliteMaxLevel = 1;
    public int mEndlessBigEliteMinLevel, mEndlessBigEliteMaxLevel = 1;
    public int mCurEliteLevel = 1;
    public int mapIndex = 1;
    public int lastFrontRand = -1, lastJumpRand = -1, lastSmallEliteRand = -1;
    public int lastBigEliteRand = -1, lastAwardRand = -1, lastMapRand = -1;
    public bool isCreateAwardMap;
    public int mJumpAttackNum;
    public JsonData? mGemstone;
    public double mEndlessStoneSeed;

    public float MSpeedEndlessLevel { get => mSpeedEndlessLevel; set => mSpeedEndlessLevel = value; }
    public float monsterDifficult { get; set; }
    public float sEliteDifficult { get; set; }
    public float bigEliteDifficult { get; set; }
    public float trapDifficult { get; set; }

    // ----- endless level -----

    private void SetUpEndless()
    {
        var data = MethodCenter.InvokeFunc<int, JsonData>("GetEndlessLevelData", m_ExLevelCount)
                   ?? throw new InvalidDataException("The script module gives no endless level data (\"GetEndlessLevelData\").");
        const string where = "The endless level data";
        mEndlessPlatformList = ConfigRows.Array(ConfigRows.Present(data, "platformList", where), "\"platformList\" of the endless level data");
        mEndlessLevel = initEndLessLevel = ConfigRows.Present(data, "level", where).ToInt();
        var floors = GetMapDataForPlatformList();
        var barriers = GetJsonFilesForPlatformList();
        mMonesterData = GetMonsterDataForPlatformList();
        InitProbProperty();
        var time = FirstEndlessTime(data);
        if (time != null && time.ToString() != EmptyCol) mTargetJumpAttackTime = ConfigRows.ParseFloat(time, "The endless level's first time");
        BuildFloorLists(floors, barriers);
    }

    // The endless data's own "time" when it has one, else the first platform's.
    private JsonData? FirstEndlessTime(JsonData data)
    {
        if (data.ContainsKey("time")) return data["time"];
        var platforms = mEndlessPlatformList!;
        return platforms.Count == 0 ? null : ConfigRows.Get(MapRow(platforms[0]), "time");
    }

    private static JsonData MapRow(JsonData? pieceId, JsonData? table = null) =>
        ConfigRows.Row(table ?? ConfigRows.Table(MapTable), MapTable, pieceId?.ToString() ?? "");

    private static string FirstFloor(JsonData? pieceId, JsonData? table = null)
    {
        var id = pieceId?.ToString() ?? "";
        var floors = ConfigRows.Member(MapRow(pieceId, table), "floorType", MapTable, id);
        if (floors is not { IsArray: true, Count: > 0 }) throw new InvalidDataException($"Map piece {id} has no floor string in \"floorType\".");
        return floors[0]?.ToString() ?? "";
    }

    // The barrier-map member of a piece: "emptyCol", or its first name.
    private static string? FirstBarrierMap(JsonData? pieceId, JsonData? table = null)
    {
        var id = pieceId?.ToString() ?? "";
        var files = ConfigRows.Member(MapRow(pieceId, table), "jsonFiles", MapTable, id);
        if (files.Kind == JsonKind.String && files.AsString() == EmptyCol) return null;
        if (files is not { IsArray: true, Count: > 0 }) throw new InvalidDataException($"Map piece {id} has no barrier-map name in \"jsonFiles\".");
        return files[0]?.ToString() ?? "";
    }

    private JsonData Platforms() =>
        mEndlessPlatformList ?? throw new InvalidOperationException("No endless level is set up: the platform list is empty.");

    /// <summary>The first floor string of each platform, in order.</summary>
    public JsonData GetMapDataForPlatformList()
    {
        var platforms = Platforms();
        var table = ConfigRows.Table(MapTable);
        var result = JsonData.NewArray();
        for (var i = 0; i < platforms.Count; i++) result.Add(FirstFloor(platforms[i], table));
        return result;
    }

    /// <summary>The first barrier-map name of each platform that has barrier maps, in order.</summary>
    public JsonData GetJsonFilesForPlatformList()
    {
        var platforms = Platforms();
        var table = ConfigRows.Table(MapTable);
        var result = JsonData.NewArray();
        for (var i = 0; i < platforms.Count; i++)
        {
            var name = FirstBarrierMap(platforms[i], table);
            if (name != null) result.Add(name);
        }
        return result;
    }

    /// <summary>Each platform's "GameTime" as an integer, in order.</summary>
    public int[] GetTimesForPlatform()
    {
        var platforms = Platforms();
        var result = new int[platforms.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var id = platforms[i]?.ToString() ?? "";
            result[i] = ConfigRows.Member(MapRow(platforms[i]), "GameTime", MapTable, id).ToInt();
        }
        return result;
    }

    /// <summary>
    /// The stat rows of the monsters of the platform reached at the current endless level, from the
    /// "monstersProperty" of that level's "infiniteLevel" row; none past the end of the platform list.
    /// </summary>
    public JsonData? GetMonsterDataForPlatformList()
    {
        var level = mEndlessLevel.ToString(CultureInfo.InvariantCulture);
        var properties = ConfigRows.Member(ConfigRows.Row("infiniteLevel", level), "monstersProperty", "infiniteLevel", level);
        var platforms = Platforms();
        var index = mEndlessLevel - initEndLessLevel;
        if (index < 0 || index >= platforms.Count) return null;
        var pieceId = platforms[index]?.ToString() ?? "";
        return MonsterRows(ConfigRows.Member(MapRow(platforms[index]), "monsters", MapTable, pieceId), properties, $"\"monstersProperty\" of endless level {level}");
    }

    // {id: properties[id]} for each monster id, in order.
    private static JsonData MonsterRows(JsonData monsters, JsonData properties, string where)
    {
        var ids = ConfigRows.Array(monsters, "The monster list");
        var result = JsonData.NewObject();
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i]?.ToString() ?? "";
            result[id] = ConfigRows.Present(properties, id, where);
        }
        return result;
    }

    /// <summary>The next endless platform: one level up, and its monsters into the records (table "infiniteMonster").</summary>
    public void OnRefereshEndlessDifLevel(int levelStep)
    {
        mEndlessLevel += 1;
        mMonesterData = GetMonsterDataForPlatformList();
        if (mMonesterData != null) SetMonsterData(true);
    }

    public void SetTimePropForIndex(int index)
    {
        if (!isEndlessLevel) return;
        var row = PlatformRow(index, out var id);
        if (ConfigRows.Get(row, "type")?.ToString() == "normal") mTimeProp = ConfigRows.Member(row, "timeProp", MapTable, id).ToInt();
    }

    public void SetTimePropIntervalForIndex(int index)
    {
        if (!isEndlessLevel) return;
        var row = PlatformRow(index, out var id);
        if (ConfigRows.Get(row, "type")?.ToString() == "normal") mTimePropInterval = ConfigRows.Member(row, "timePropInterval", MapTable, id).ToInt();
    }

    private JsonData PlatformRow(int index, out string id)
    {
        var platforms = Platforms();
        if (index < 0 || index >= platforms.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The endless level has {platforms.Count} platforms.");
        id = platforms[index]?.ToString() ?? "";
        return MapRow(platforms[index]);
    }

    // ----- speed endless: set-up -----

    private void SetUpSpeedEndless()
    {
        mEndlessSmallEliteMaxLevel = mEndlessBigEliteMaxLevel = 1;
        mEndlessSmallEliteMinLevel = mEndlessBigEliteMinLevel = 0;
        mCurEliteLevel = 1;

        var data = MethodCenter.InvokeFunc<JsonData>("GetSpeedEndlessData")
                   ?? throw new InvalidDataException("The script module gives no speed-endless data (\"GetSpeedEndlessData\").");
        mSpeedEndlessData = data;
        InitEndlessEliteData(data);

        mSpeedEndlessLevel = SpeedFloat(data, "frontalInfiniteLevel");
        monsterDifficult = SpeedFloat(data, "monsterDifficult");
        sEliteDifficult = SpeedFloat(data, "sEliteDifficult");
        bigEliteDifficult = SpeedFloat(data, "bigEliteDifficult");
        trapDifficult = SpeedFloat(data, "trapDifficult");
        difficultyCoefficient = SpeedFloat(data, "difficultyCoefficient");
        mBigEliteCount = SpeedMember(data, "bigEliteRules").ToInt();
        mSmallEliteCount = SpeedMember(data, "smallEliteRules").ToInt();
        reduceTime = SpeedFloat(data, "reduceTime");
        minTime = SpeedFloat(data, "minTime");
        mMissTime = SpeedFloat(data, "missTime");

        mSpeedEndlessMapData = SpeedMember(data, "frontalInfiniteMap");
        mEndlessJumpMapData = SpeedMember(data, "jump");
        mEndlessSmallEliteMapData = GetEndliessSmallEliteData(mEndlessSmallEliteMinLevel);
        mEndlessBigEliteMapData = GetEndliessBigEliteData(mEndlessBigEliteMinLevel);
        mEndlessBossMapData = SpeedMember(data, "boss");
        mEndlessAwardMapData = SpeedMember(data, "awardMap");
        mGemstone = SpeedMember(data, "gemstone");
        mEndlessStoneSeed = SpeedMember(data, "seed").GetDouble(0);

        InitProbProperty();

        mapIndex = 1;
        lastFrontRand = lastSmallEliteRand = lastJumpRand = lastMapRand = lastBigEliteRand = -1;
        mJumpAttackNum = 0;

        var time = GetFrontMapTime(0);
        mTargetJumpAttackTime = time;
        mGameTime = time;
        TimeLevelMoedlErrorTime = mMissTime;
        mCurEliteLevel = mEndlessSmallEliteMinLevel;
    }

    private static JsonData? SpeedMember(JsonData data, string member) => ConfigRows.Present(data, member, "The speed-endless data");

    private static float SpeedFloat(JsonData data, string member) => SpeedMember(data, member).GetFloat(0);

    /// <summary>
    /// The window of elite levels the data holds: for "smallElite_N" members in document order, the first
    /// with pieces opens the window and each member widens it by one; the same for "bigElite_N".
    /// </summary>
    public void InitEndlessEliteData(JsonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool smallFound = false, bigFound = false;
        foreach (var (name, list) in data.Members)
        {
            if (name.Contains("smallElite_", StringComparison.Ordinal)) Widen(list, ref smallFound, ref mEndlessSmallEliteMinLevel, ref mEndlessSmallEliteMaxLevel);
            if (name.Contains("bigElite_", StringComparison.Ordinal)) Widen(list, ref bigFound, ref mEndlessBigEliteMinLevel, ref mEndlessBigEliteMaxLevel);
        }
        mEndlessSmallEliteMaxLevel--;
        mEndlessBigEliteMaxLevel--;
    }

    private static void Widen(JsonData? list, ref bool found, ref int min, ref int max)
    {
        if (!found && list is { IsArray: true, Count: > 0 })
        {
            min = max;
            found = true;
        }
        max++;
    }

    /// <summary>The small-elite pieces of an elite level, the level held within the window; none when the data has no such list.</summary>
    public JsonData? GetEndliessSmallEliteData(int level) =>
        EliteList("smallElite_", level, mEndlessSmallEliteMinLevel, mEndlessSmallEliteMaxLevel);

    public JsonData? GetEndliessBigEliteData(int level) =>
        EliteList("bigElite_", level, mEndlessBigEliteMinLevel, mEndlessBigEliteMaxLevel);

    private JsonData? EliteList(string prefix, int level, int min, int max)
    {
        var k = Math.Min(Math.Max(level, min), max);
        return ConfigRows.Get(mSpeedEndlessData, prefix + k.ToString(CultureInfo.InvariantCulture));
    }

    // ----- speed endless: difficulty -----

    /// <summary>
    /// Raises the level by its share of the coefficient, at least 0.01. A coefficient of 0 would make the
    /// step endless (or not a number, so that no level row is ever found again): it counts as the least step.
    /// </summary>
    public void OnRefershSpeedEndlessDifLevel()
    {
        var step = mSpeedEndlessLevel / difficultyCoefficient;
        mSpeedEndlessLevel += float.IsFinite(step) ? Math.Max(step, 0.01f) : 0.01f;
    }

    public void AddEndLessLevel(int amount) => mSpeedEndlessLevel += amount;

    // ----- speed endless: pieces -----

    /// <summary>The first floor string of each front piece, in order.</summary>
    public JsonData GetSpeedMapData()
    {
        var result = JsonData.NewArray();
        var front = mSpeedEndlessMapData;
        for (var i = 0; i < (front?.Count ?? 0); i++) result.Add(FirstFloor(front![i]));
        return result;
    }

    /// <summary>The "time" of a front piece; 0 when it holds none.</summary>
    public float GetFrontMapTime(int index)
    {
        var front = ConfigRows.Array(mSpeedEndlessMapData, "The front pieces");
        if (index < 0 || index >= front.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {front.Count} front pieces.");
        var id = front[index]?.ToString() ?? "";
        return ConfigRows.Present(MapRow(front[index]), "time", $"Row \"{id}\" of \"{MapTable}\"").GetFloat(0);
    }

    /// <summary>A one-entry array holding the piece's first floor string.</summary>
    public JsonData GetMapData(JsonData pieceId) => JsonData.NewArray(FirstFloor(pieceId));

    public JsonData? GetFrontMap(int index) => GrownPiece(ConfigRows.Array(mSpeedEndlessMapData, "The front pieces"), index);

    public JsonData? GetJumpMap(int index) => GrownPiece(mEndlessJumpMapData, index);

    public JsonData? GetSmallEliteMap(int index) => GrownPiece(mEndlessSmallEliteMapData, index);

    public JsonData? GetBigEliteMap(int index) => GrownPiece(mEndlessBigEliteMapData, index);

    public JsonData? GetBossMap(int index) => GrownPiece(mEndlessBossMapData, index);

    /// <summary>An award piece: no monsters.</summary>
    public JsonData? GetAwardMap(int index)
    {
        if (IsEmpty(mEndlessAwardMapData)) return null;
        var piece = GetMapData(mEndlessAwardMapData![index]!);
        mMonesterData = null;
        return piece;
    }

    // The piece at the index, with its monsters grown to the current difficulty.
    private JsonData? GrownPiece(JsonData? list, int index)
    {
        if (IsEmpty(list)) return null;
        var id = list![index];
        var piece = GetMapData(id!);
        mMonesterData = GetMonsterDataForJumpMap(id!);
        return piece;
    }

    private static bool IsEmpty(JsonData? list) => list is not { IsArray: true, Count: > 0 };

    /// <summary>"emptyCol" when the piece has no barrier maps, else a one-entry array with its first name.</summary>
    public JsonData GetJsonFilesForJumpMap(JsonData pieceId)
    {
        var name = FirstBarrierMap(pieceId);
        return name == null ? new JsonData(EmptyCol) : JsonData.NewArray(name);
    }

    /// <summary>The piece's monsters grown to the current speed-endless level.</summary>
    public JsonData GetMonsterDataForJumpMap(JsonData pieceId)
    {
        var id = pieceId?.ToString() ?? "";
        return getMonsterDataByMonsterIdsAndDifficult(ConfigRows.Member(MapRow(pieceId), "monsters", MapTable, id), mSpeedEndlessLevel);
    }

    public JsonData getMonsterDataByMonsterIdsAndDifficult(JsonData monsterIds, float difficulty)
    {
        var ids = ConfigRows.Array(monsterIds, "The monster ids");
        var result = JsonData.NewObject();
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i]?.ToString() ?? "";
            result[id] = GetMonsterData(id, difficulty);
        }
        return result;
    }

    /// <summary>
    /// A monster's "infiniteMonster" row grown to a difficulty (raised by its class's offset): each stat in
    /// the grow list "growAttribute" becomes ⌈value + difficulty × growth⌉, growth being its "Diff"
    /// member (1 when absent); other members are copied, growth members and "emptyCol" values left out.
    /// </summary>
    public JsonData GetMonsterData(string id, float difficulty)
    {
        var row = ConfigRows.Row("infiniteMonster", id);
        var grow = ConfigRows.Get(ConfigRows.RequireTable("config"), "growAttribute");
        difficulty += ConfigRows.Get(row, "bigType")?.ToString() switch
        {
            "smallElite" => sEliteDifficult,
            "bigElite" => bigEliteDifficult,
            "monster" => monsterDifficult,
            "trap" => trapDifficult,
            _ => 0,
        };
        var result = JsonData.NewObject();
        foreach (var (name, value) in row.Members)
        {
            var text = value?.ToString();
            if (string.IsNullOrEmpty(text) || text == EmptyCol || name.Contains("Diff", StringComparison.Ordinal)) continue;
            if (grow.ContainValue(name))
            {
                var growth = ConfigRows.Get(row, name + "Diff").GetFloat(1);
                result[name] = (int)MathF.Ceiling(value.ToFloat() + difficulty * growth);
            }
            else result[name] = value;
        }
        return result;
    }

    /// <summary>The stat rows of the monsters of the "frontalInfiniteLevel" row of the current speed-endless level.</summary>
    public JsonData GetMonsterDataForSpeedEndless()
    {
        var level = ConfigRows.GeneralForm(mSpeedEndlessLevel);
        var row = ConfigRows.Row("frontalInfiniteLevel", level);
        return MonsterRows(ConfigRows.Member(row, "monsters", "frontalInfiniteLevel", level),
            ConfigRows.Member(row, "monstersProperty", "frontalInfiniteLevel", level), $"\"monstersProperty\" of speed-endless level {level}");
    }

    public double GetEndlessStoneSeed() => mEndlessStoneSeed;

    public JsonData? GetGemStoneData() => mGemstone;

    // ----- speed endless: the next piece -----

    private enum Piece { None, Award, BigElite, SmallElite, Jump, Front }

    /// <summary>
    /// Chooses and builds the next speed-endless piece: an award piece when one is due, else a due big
    /// elite, small elite or jump piece when its list has pieces, else a front piece (which counts towards
    /// the others and shortens the time granted). With no front piece to draw nothing changes.
    /// </summary>
    public void SetEndlessNextMap()
    {
        var bigDue = mBigEliteCount != 0 && mCurBigEliteCount >= mBigEliteCount;
        var smallDue = !bigDue && mSmallEliteCount != 0 && mCurSmallEliteCount >= mSmallEliteCount;
        var jumpDue = !bigDue && !smallDue && mCurJumpCount >= mJumpCount;

        // An elite list is refreshed for the coming elite level; an empty one lets the choice fall through.
        var bigList = bigDue && !IsEmpty(mEndlessBigEliteMapData) ? GetEndliessBigEliteData(mCurEliteLevel) : null;
        var smallList = smallDue && !IsEmpty(mEndlessSmallEliteMapData) ? GetEndliessSmallEliteData(mCurEliteLevel) : null;
        var choice = isCreateAwardMap && !IsEmpty(mEndlessAwardMapData) ? Piece.Award
            : !IsEmpty(bigList) ? Piece.BigElite
            : !IsEmpty(smallList) ? Piece.SmallElite
            : jumpDue && !IsEmpty(mEndlessJumpMapData) ? Piece.Jump
            : !IsEmpty(mSpeedEndlessMapData) ? Piece.Front
            : Piece.None;
        if (choice == Piece.None)
        {
            EngineLog.Error("LevelManager.SetEndlessNextMap: the speed endless has no front piece to draw; no piece is built.");
            return;
        }

        if (bigDue) mCurBigEliteCount = mCurSmallEliteCount = mCurJumpCount = 0;
        else if (smallDue) mCurSmallEliteCount = mCurJumpCount = 0;
        else if (jumpDue) mCurJumpCount = 0;
        // An award piece that is due but has no list to come from is dropped.
        isCreateAwardMap = false;

        JsonData? piece;
        JsonData barriers = new(EmptyCol);
        int i;
        switch (choice)
        {
            case Piece.Award:
                i = Draw(mEndlessAwardMapData!.Count, lastAwardRand);
                piece = GetAwardMap(i);
                barriers = GetJsonFilesForJumpMap(mEndlessAwardMapData[i]!);
                lastAwardRand = i;
                break;
            case Piece.BigElite:
                mEndlessBigEliteMapData = bigList;
                i = Draw(bigList!.Count, lastBigEliteRand);
                piece = GetBigEliteMap(i);
                lastBigEliteRand = i;
                isCreateAwardMap = true;
                mCurEliteLevel++;
                break;
            case Piece.SmallElite:
                mEndlessSmallEliteMapData = smallList;
                i = Draw(smallList!.Count, lastSmallEliteRand);
                piece = GetSmallEliteMap(i);
                barriers = GetJsonFilesForJumpMap(smallList[i]!);
                lastSmallEliteRand = i;
                mCurEliteLevel++;
                break;
            case Piece.Jump:
                i = Draw(mEndlessJumpMapData!.Count, lastJumpRand);
                piece = GetJumpMap(i);
                barriers = GetJsonFilesForJumpMap(mEndlessJumpMapData[i]!);
                lastJumpRand = i;
                break;
            default:
                i = Draw(mSpeedEndlessMapData!.Count, lastFrontRand);
                piece = GetFrontMap(i);
                mCurBigEliteCount++;
                mCurSmallEliteCount++;
                mCurJumpCount++;
                lastFrontRand = i;
                mJumpAttackNum++;
                mTargetJumpAttackTime = Math.Max(GetFrontMapTime(i) - reduceTime * mJumpAttackNum, minTime);
                break;
        }

        mapIndex++;
        SetMap(piece![0], barriers);
        if (mMonesterData != null) SetMonsterData(true);
    }

    // A draw over n pieces that does not repeat the last one (except the middle of an odd count, and a single piece).
    private static int Draw(int n, int last)
    {
        var i = MathUtil.RandomRange(0, n);
        if (last != -1 && i == last) i = n - 1 - i;
        return i;
    }
}

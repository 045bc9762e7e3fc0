using MFrameWork;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// The data of the runner level being played, built for the script module: it calls <see cref="SetData"/>
/// when a level starts, reads the floor lists, monster records, prop odds and the game clock from the
/// fields, and asks for further map pieces and time changes while the level runs. Nothing in the host
/// calls it. Values a step does not name keep what the previous level left.
/// </summary>
public partial class LevelManager : Singleton<LevelManager>
{
    public const string EmptyCol = "emptyCol";

    // ----- floor lists -----
    public List<FloorType> mFloorTypeData = new();
    public List<FloorSceneType> mFloorScenceTypeData = new();
    public List<int> mLenghtData = new();
    public string[]? mBarrierMapData;
    public string mLevelUiData = "[]";

    /// <summary>Mirror flag of every "jump" and "huasuo" floor, appended in floor order; the builder never clears it.</summary>
    public List<int> mMirrorList = new();

    /// <summary>Jump-attack monster slot per floor index: x = grid id, y = monster id; (0, 0) where a floor names none.</summary>
    public Vector2Int[]? m_JAMonsterInfos;

    public string lastFloorSenceType = "";

    /// <summary>Scene changes counted over all builds; not reset by <see cref="SetData"/>.</summary>
    public int mFloorSenceNum;

    public int EliteLevel = 1;

    /// <summary>Resources the level needs beyond its floors; cleared by <see cref="SetData"/>.</summary>
    public List<string> LoadGameResList = new();

    // ----- level stats, prop odds and set-up values -----
    public int mTrapAttack, mMonsterAttack, mMonsterHp, mSpecialHp, mShieldHp, mSpecialAttack;
    public int wMonsterHp, wdMonsterHp, mEliteAttack, mEliteHp, mBossAttack, mBossHp;
    public float mJuanZhouProb, mWudiProb, mXuePingProb;
    public int mJuanZhouVal;
    public float mWuDiVal, mXuePingVal;
    public float mGameTime;
    public int mMaxGameTime;
    public float mTargetJumpAttackTime;
    public List<float> mJumpAttackTimeList = new();
    public int[] mJumpAttackMapTypeArrary = [0];
    public int[] mJumpMapDirectionArrary = [0];
    public int ErrorLimitNum = DefaultErrorLimit;
    public int FrontLeadNum;
    public string SpecialMark = "";
    public int RageCoefficient = 1;
    public int mRageCoeffcient = 1;
    public List<int> mEatTreasureList = new();
    public JsonData? mLevelMapData;

    /// <summary>Monster id → its stat row for the current piece.</summary>
    public JsonData? mMonesterData;

    public int mCurFloorIndex;

    /// <summary>Per-floor times, supplied by the script module.</summary>
    public int[]? m_TimeArrary;

    public float mTimeProp;
    public int mTimePropInterval;
    public int mDebuffMin, mDebuffMax;
    public bool isEndlessLevel, isSpeedEndless, isAssessTask, isTimeLevelModel;
    public float TimeLevelModelInitTime, TimeLevelModelAddTime, TimeLevelMoedlErrorTime;
    public float TimeLevelModelReLifeTime, TimeLevelModelNoMissAddTime;
    public JsonData? mTimeLevelModelMapData;
    public int mTimeLevelModeIndex;
    public int m_ExLevelCount = 2;
    private Dictionary<string, List<string>> mapDic = new();

    // ----- kept for the script module; the builder never reads or writes them -----
    public List<Level> mLevel = new();
    public List<Level> mRealLevel = new();
    public int mMonsterLevel, mSpecialLevel, dMonsterLevel, mTrapLevel, mEliteLevel, mBossLevel;
    public int mEliteId, mBossId, SmalEliteHp, ActiveHurt;
    public float AttackDuration, AttackInterval, bulletSpeed;
    public bool isDayChallenge, isStartBattleParatice;
    public float initSpeedEndLessLevel;

    private const int DefaultErrorLimit = 3;

    public LevelManager()
    {
        InitMonsterRecords();
    }

    // ----- properties -----

    public Dictionary<string, List<string>> MapDic { get => mapDic; set => mapDic = value; }

    /// <summary>The game clock in seconds left; a set announces the new time through the named action "GameTimeChange".</summary>
    public float MGameTime
    {
        get => mGameTime;
        set
        {
            mGameTime = value;
            MethodCenter.InvokeAction("GameTimeChange", mGameTime);
        }
    }

    public int MTrapAttack { get => mTrapAttack; set => mTrapAttack = value; }
    public int MMonsterAttack { get => mMonsterAttack; set => mMonsterAttack = value; }
    public int MMonsterHp { get => mMonsterHp; set => mMonsterHp = value; }
    public int MEliteAttack { get => mEliteAttack; set => mEliteAttack = value; }
    public int MEliteHp { get => mEliteHp; set => mEliteHp = value; }
    public int MBossAttack { get => mBossAttack; set => mBossAttack = value; }
    public int MBossHp { get => mBossHp; set => mBossHp = value; }
    public int MSpecialHp { get => mSpecialHp; set => mSpecialHp = value; }
    public int MShieldHp { get => mShieldHp; set => mShieldHp = value; }
    public int WMonsterHp { get => wMonsterHp; set => wMonsterHp = value; }
    public int WDMonsterHp { get => wdMonsterHp; set => wdMonsterHp = value; }
    public int MSpecialAttack { get => mSpecialAttack; set => mSpecialAttack = value; }
    public float MJuanZhouProb { get => mJuanZhouProb; set => mJuanZhouProb = value; }
    public float MWudiProb { get => mWudiProb; set => mWudiProb = value; }
    public float MXuePingProb { get => mXuePingProb; set => mXuePingProb = value; }
    public float MWuDiVal { get => mWuDiVal; set => mWuDiVal = value; }
    public float MXuePingVal { get => mXuePingVal; set => mXuePingVal = value; }
    public int MJuanZhouVal { get => mJuanZhouVal; set => mJuanZhouVal = value; }
    public int MMaxGameTime { get => mMaxGameTime; set => mMaxGameTime = value; }
    public JsonData? MLevelMapData { get => mLevelMapData; set => mLevelMapData = value; }
    public float MTimeProp { get => mTimeProp; set => mTimeProp = value; }
    public int MTimePropInterval { get => mTimePropInterval; set => mTimePropInterval = value; }
    public int MDebuffMin { get => mDebuffMin; set => mDebuffMin = value; }
    public int MDebuffMax { get => mDebuffMax; set => mDebuffMax = value; }
    public int[] MJumpAttackMapTypeArrary { get => mJumpAttackMapTypeArrary; set => mJumpAttackMapTypeArrary = value; }
    public int[] MJumpMapDirectionArrary { get => mJumpMapDirectionArrary; set => mJumpMapDirectionArrary = value; }

    // ----- set-up -----

    /// <summary>
    /// Sets up the current level. The script module names the level row and the level kind through its
    /// functions; with none registered this is a level of no kind with the built-in defaults. A missing
    /// required member fails the call and leaves the floor lists as they were.
    /// </summary>
    public void SetData()
    {
        mCurFloorIndex = 0;
        FrontLeadNum = 0;
        LoadGameResList.Clear();

        var row = MethodCenter.InvokeFunc<JsonData>("GetCurLevelConfigData");
        var gm = GameManager.Instance;
        var eatTreasure = gm?.GetData("eatTreasureData");
        mLevelMapData = gm?.GetData("GameMapData");

        isEndlessLevel = MethodCenter.InvokeFunc<bool>("IsEndlessLevel");
        isSpeedEndless = MethodCenter.InvokeFunc<bool>("IsSpeedEndless");
        isAssessTask = MethodCenter.InvokeFunc<bool>("IsStartAssessTask");
        isTimeLevelModel = MethodCenter.InvokeFunc<bool>("IsTimeLevelModel");

        var config = ConfigRows.Table("config");
        if (config != null) RageCoefficient = ConfigRows.Get(config, "rageCoefficient").GetInt(0);
        if (eatTreasure != null) mEatTreasureList = ParseIntList(eatTreasure, "The session value \"eatTreasureData\"");

        if (isTimeLevelModel) SetUpTimeModel();

        if (isEndlessLevel) SetUpEndless();
        else if (isSpeedEndless) SetUpSpeedEndless();
        else if (row != null && !isTimeLevelModel)
        {
            if (isAssessTask) SetUpAssessTask(row);
            else SetUpNormalLevel(row);
        }
        else InitProperty(null);
    }

    private void SetUpTimeModel()
    {
        var data = MethodCenter.InvokeFunc<JsonData>("GetTimeLevelModelData")
                   ?? throw new InvalidDataException("The script module gives no time-model data (\"GetTimeLevelModelData\").");
        const string where = "The time-model data";
        TimeLevelModelInitTime = ConfigRows.Present(data, "classicActivityInitTime", where).GetFloat(0);
        TimeLevelModelAddTime = ConfigRows.Present(data, "classicActivityLevelTime", where).GetFloat(0);
        TimeLevelMoedlErrorTime = ConfigRows.Present(data, "classicActivityErrorTime", where).GetFloat(0);
        TimeLevelModelReLifeTime = ConfigRows.Present(data, "classicActivityResurrectionTime", where).GetFloat(0);
        TimeLevelModelNoMissAddTime = ConfigRows.Present(data, "noErrorTime", where).GetFloat(0);
        mTimeLevelModelMapData = ConfigRows.Array(ConfigRows.Present(data, "classicActivityMap", where), "\"classicActivityMap\" of the time-model data");
        mGameTime = TimeLevelModelInitTime;
    }

    private void SetUpAssessTask(JsonData row)
    {
        const string where = "The assess task's level row";
        var floors = ConfigRows.Present(row, "floorType", where);
        var barriers = ConfigRows.Present(row, "jsonFiles", where);
        ErrorLimitNum = row.GetValueInt("errorLimit", DefaultErrorLimit);
        mJumpAttackTimeList = FloatList(ConfigRows.Present(row, "GameTime", where), "\"GameTime\" of the level row");
        SetTargeJumpAttackTimeNormalLevel();
        mMonesterData = ConfigRows.Present(row, "monstersProperty", where);
        InitProbProperty();
        SetJumpAttackFloorForRule(row);
        SetJumpAttackFloorDirectionForRule(row);
        BuildFloorLists(floors, barriers);
    }

    private void SetUpNormalLevel(JsonData row)
    {
        const string where = "The level row";
        var floors = ConfigRows.Present(row, "floorType", where);
        var barriers = ConfigRows.Present(row, "jsonFiles", where);
        mMonesterData = ConfigRows.Present(row, "monstersProperty", where);
        SpecialMark = row.GetValueString("specialMark", "");
        if (row.ContainsKey("frontLead")) FrontLeadNum = row["frontLead"].GetInt(0);
        InitProperty(row);
        ErrorLimitNum = row.GetValueInt("errorLimit", DefaultErrorLimit);
        BuildFloorLists(floors, barriers);
    }

    /// <summary>
    /// The list step: the game time becomes the first target time, the monster records are filled from
    /// the table "monster", and the floor lists are built from the floor strings.
    /// </summary>
    private void BuildFloorLists(JsonData? floorStrings, JsonData? barrierMaps)
    {
        mGameTime = mTargetJumpAttackTime;
        SetMonsterData(false);
        var floors = ConfigRows.Array(floorStrings, "The floor strings");
        var build = new FloorBuild(this, floors.Count);
        for (var i = 0; i < floors.Count; i++) build.Add(i, floors[i]?.ToString() ?? "");
        build.Commit(BarrierNames(barrierMaps));
    }

    /// <summary>One-piece floor lists from one floor string; the caller fills the monster records when it needs them.</summary>
    public void SetMap(JsonData? S, JsonData? J)
    {
        var build = new FloorBuild(this, 1);
        build.Add(0, S?.ToString() ?? "");
        build.Commit(BarrierNames(J));
    }

    private static string[]? BarrierNames(JsonData? J)
    {
        if (J?.ToString() == EmptyCol) return null;
        return ConfigRows.Array(J, "The barrier maps").ToArray<string>();
    }

    // ----- stats and prop odds -----

    /// <summary>
    /// With a level row: its jump-attack rules and times, the prop odds, the game time as the maximum and
    /// a boss of 2000 hp when it has none. Without one: the built-in defaults. Both announce the game time.
    /// </summary>
    public void InitProperty(JsonData? data)
    {
        if (data != null)
        {
            SetJumpAttackFloorForRule(data);
            SetJumpAttackFloorDirectionForRule(data);
            mJumpAttackTimeList = FloatList(ConfigRows.Present(data, "GameTime", "The level row"), "\"GameTime\" of the level row");
            SetTargeJumpAttackTimeNormalLevel();
            InitProbProperty();
            mMaxGameTime = (int)mGameTime;
            if (mBossHp == 0) mBossHp = 2000;
        }
        else
        {
            mShieldHp = 1000;
            mTrapAttack = 34;
            mMonsterAttack = 50;
            mMonsterHp = 1;
            mSpecialHp = 1000;
            mEliteAttack = 60;
            mEliteHp = 1200;
            mBossAttack = 200;
            mBossHp = 8000;
            if (!isTimeLevelModel) mGameTime = 550;
            mJuanZhouProb = 30;
            mWudiProb = 30;
            mXuePingProb = 30;
            mJuanZhouVal = 5;
            mWuDiVal = 5;
            mXuePingVal = 0.2f;
            mMaxGameTime = (int)mGameTime;
        }
        MethodCenter.InvokeAction("GameTimeChange", mGameTime);
    }

    /// <summary>The odds and values of the scroll (row 1001), invincibility (1002) and blood-bottle (1003) props of the table "prop".</summary>
    public void InitProbProperty()
    {
        var prop = ConfigRows.RequireTable("prop");
        var scroll = ConfigRows.Row(prop, "prop", "1001");
        var invincible = ConfigRows.Row(prop, "prop", "1002");
        var blood = ConfigRows.Row(prop, "prop", "1003");
        mJuanZhouProb = PropFloat(scroll, "probability", "1001");
        mWudiProb = PropFloat(invincible, "probability", "1002");
        mXuePingProb = PropFloat(blood, "probability", "1003");
        mJuanZhouVal = ConfigRows.ParseInt(ConfigRows.Member(scroll, "val", "prop", "1001"), "\"val\" of prop 1001");
        mWuDiVal = PropFloat(invincible, "val", "1002");
        mXuePingVal = PropFloat(blood, "val", "1003");
    }

    private static float PropFloat(JsonData row, string member, string id) =>
        ConfigRows.ParseFloat(ConfigRows.Member(row, member, "prop", id), $"\"{member}\" of prop {id}");

    public void SetJumpAttackFloorForRule(JsonData data) => mJumpAttackMapTypeArrary = RuleArray(data, "jumpMap");

    public void SetJumpAttackFloorDirectionForRule(JsonData data) => mJumpMapDirectionArrary = RuleArray(data, "jumpMapDirection");

    private static int[] RuleArray(JsonData data, string member)
    {
        if (data == null || !data.TryGetValue(member, out var rule) || rule == null || rule.ToString() == EmptyCol) return [0];
        return IntArray(rule, $"\"{member}\" of the level row");
    }

    // ----- the game clock -----

    public void SetTargeJumpAttackTimeNormalLevel()
    {
        if (mJumpAttackTimeList.Count == 0) return;
        mTargetJumpAttackTime = mJumpAttackTimeList[0];
        mJumpAttackTimeList.RemoveAt(0);
    }

    public void SetJumpAttackTime()
    {
        if (!isSpeedEndless) SetTargeJumpAttackTimeNormalLevel();
        mGameTime = mTargetJumpAttackTime;
    }

    /// <summary>Adds the time of floor i to the clock (announced); an index outside the time array changes nothing.</summary>
    public void SetTimeForIndex(int i)
    {
        if (m_TimeArrary == null || i < 0 || i >= m_TimeArrary.Length) return;
        MGameTime = mGameTime + m_TimeArrary[i];
        mCurFloorIndex = i;
    }

    public int GetTimeForIndex() => m_TimeArrary![mCurFloorIndex];

    /// <summary>Once the clock has run out: the time model's revival time, or 20 s.</summary>
    public void OnReLife()
    {
        if (mGameTime > 0) return;
        MGameTime = mGameTime + (isTimeLevelModel ? TimeLevelModelReLifeTime : 20);
    }

    public void OnReduceTimeLevelModelTime()
    {
        if (TimeLevelMoedlErrorTime == 0) return;
        MGameTime = mGameTime - TimeLevelMoedlErrorTime;
        NotiCenter.DispatchEvent(EventName.OnTimeAddOrReduce, new JsonData(-TimeLevelMoedlErrorTime));
    }

    public void OnAddTimeTimeLevelModelTime(bool isMiss = true)
    {
        var add = isMiss ? TimeLevelModelAddTime : TimeLevelModelNoMissAddTime;
        MGameTime = mGameTime + add;
        NotiCenter.DispatchEvent(EventName.OnTimeAddOrReduce, new JsonData(add));
    }

    /// <summary>The time model's next piece: entry after entry of its map list, round and round.</summary>
    public void SetTimeLevelModelNextMap()
    {
        var maps = mTimeLevelModelMapData;
        if (maps == null || maps.Count == 0) throw new InvalidOperationException("The time model has no map pieces.");
        if (mTimeLevelModeIndex < 0 || mTimeLevelModeIndex >= maps.Count) mTimeLevelModeIndex = 0;
        var entry = maps[mTimeLevelModeIndex];
        mTimeLevelModeIndex++;
        if (mTimeLevelModeIndex >= maps.Count) mTimeLevelModeIndex = 0;
        SetMap(entry, EmptyCol);
    }

    // ----- small operations -----

    public bool IsDebuffOpen() => mDebuffMax > 0;

    /// <summary>The extra-resource list with the victory resources appended (again on every call).</summary>
    public string[] GetLoadGameResArrary()
    {
        LoadGameResList.Add("胜利系统");
        LoadGameResList.Add("巨峰白刃胜利1");
        LoadGameResList.Add("巨峰白刃胜利2");
        return LoadGameResList.ToArray();
    }

    /// <summary>Member of row "&lt;monster name&gt;_&lt;level&gt;" of the table "monsterLevel"; a level of 0 counts as 1.</summary>
    public JsonData? GetMonsterData(string name, int level, string member)
    {
        var id = name + "_" + (level == 0 ? 1 : level).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ConfigRows.Present(ConfigRows.Row("monsterLevel", id), member, $"Row \"{id}\" of \"monsterLevel\"");
    }

    /// <summary>The "type" of the monster's row in the table "monster".</summary>
    public string GetMonsterType(int id)
    {
        var key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ConfigRows.Member(ConfigRows.Row("monster", key), "type", "monster", key).ToString();
    }

    public void SetPoisonHurt(float level, bool isEndless = false)
    {
    }

    public List<int>? GetPoisonHurt(float difficulty) => null;

    // ----- conversions of required members -----

    private static List<int> ParseIntList(JsonData value, string what)
    {
        var list = value.IsArray ? value : JsonData.Parse(value.ToString());
        return [.. IntArray(ConfigRows.Array(list, what), what)];
    }

    private static int[] IntArray(JsonData value, string what)
    {
        var array = ConfigRows.Array(value, what);
        var result = new int[array.Count];
        for (var i = 0; i < result.Length; i++) result[i] = ConfigRows.ParseInt(array[i], what);
        return result;
    }

    // An array's elements as floats; any other value (none, "emptyCol") gives an empty list.
    private static List<float> FloatList(JsonData? value, string what)
    {
        if (value is not { IsArray: true }) return [];
        var result = new List<float>(value.Count);
        for (var i = 0; i < value.Count; i++) result.Add(ConfigRows.ParseFloat(value[i], what));
        return result;
    }

    internal static void Reset() => Dispose();
}

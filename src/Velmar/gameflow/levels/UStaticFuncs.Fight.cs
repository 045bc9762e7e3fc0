using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Json;
using Platform.Tween;
using Platform.UI;

/// <summary>
/// Fight-stage helpers for the script module: monster stats grown with a difficulty, the average monster
/// stats of a fight event, a difficulty rating of 1 (easy) to 5 (hardest) for the player's role, and
/// the combo-bar pop-ups.
/// </summary>
public static partial class UStaticFuncs
{
    // Monster id + "_" + difficulty → grown stat row. The rows are shared: callers read them and do not change them.
    private static readonly Dictionary<string, JsonData> monsterDict = new(StringComparer.Ordinal);

    private static readonly string[] RoleStats =
    [
        "kMinHp", "kMaxHp", "kAttack", "kDefense", "kIceDefense", "kFireDefense", "kPoisonDefense", "kThunderDefense",
        "kIceAttack", "kFireAttack", "kPoisonAttack", "kThunderAttack",
    ];

    /// <summary>The grown value of a stat, or −1 when the grow list does not hold it.</summary>
    public static int GetGrowAttr(JsonData? growList, JsonData? row, string name, float difficulty) =>
        TryGrow(growList, row, name, difficulty, out var value) ? value : -1;

    /// <summary>The grown value of a stat, else the row's member as an integer (0 when absent).</summary>
    public static int GetMosterAttr(JsonData? growList, JsonData? row, string name, float difficulty) =>
        TryGrow(growList, row, name, difficulty, out var value) ? value : row.GetValueInt(name, 0);

    /// <summary>The grown value of a stat as a JSON integer, else the row's member unchanged.</summary>
    public static JsonData? GetMosterAttrJson(JsonData? growList, JsonData? row, string name, float difficulty) =>
        TryGrow(growList, row, name, difficulty, out var value) ? new JsonData(value) : ConfigRows.Get(row, name);

    /// <summary>
    /// ⌈growth × difficulty + base⌉ in single precision, growth being the member name + "Diff" (1 when
    /// absent) and base the member itself, which must be a JSON integer (0 when absent).
    /// </summary>
    private static bool TryGrow(JsonData? growList, JsonData? row, string name, float difficulty, out int value)
    {
        value = 0;
        if (!growList.ContainValue(name)) return false;
        var growth = row.GetValueInt(name + "Diff", 1);
        var member = ConfigRows.Get(row, name);
        var baseValue = member == null ? 0
            : member.Kind == JsonKind.Int ? member.AsInt()
            : throw new InvalidDataException($"The growing stat \"{name}\" is {member.Kind}, not a JSON integer.");
        value = (int)MathF.Ceiling(growth * difficulty + baseValue);
        return true;
    }

    /// <summary>
    /// The "battleMonster" row of the monster grown to the difficulty with the grow list
    /// "monsterGrowAttribute" of the table "config"; members holding "emptyCol" are left out. With the
    /// pool, the row is kept and the same row returned until the configuration is installed again.
    /// </summary>
    public static JsonData GetMonsterData(string id, float difficulty, bool isUsedPool = false)
    {
        var key = isUsedPool ? id + "_" + ConfigRows.GeneralForm(difficulty) : null;
        if (key != null && monsterDict.TryGetValue(key, out var pooled)) return pooled;
        var row = BattleMonster(id);
        var grow = GrowList();
        var result = JsonData.NewObject();
        foreach (var (name, value) in row.Members)
        {
            if (value is { Kind: JsonKind.String } && value.AsString() == LevelManager.EmptyCol) continue;
            result[name] = GetMosterAttrJson(grow, row, name, difficulty);
        }
        if (key != null) monsterDict[key] = result;
        return result;
    }

    /// <summary>Empties the pool of grown stat rows; called whenever the configuration is installed.</summary>
    public static void ClearMonsterDict() => monsterDict.Clear();

    private static JsonData BattleMonster(string id) =>
        GameManager.Instance?.GetConfigDataByKeyAndId("battleMonster", id)
        ?? throw new InvalidDataException($"The table \"battleMonster\" has no row \"{id}\".");

    private static JsonData? GrowList() => GameManager.Instance?.GetConfigDataByKeyAndId("config", "monsterGrowAttribute");

    /// <summary>
    /// The average stats of a fight event's monsters (every spawn point of its fight map, or its single
    /// monster) and the role's extra attack. A missing event or map gives all zeros.
    /// </summary>
    public static RolePropertyInfo GetAvgMonsterPropertyInfo(string id, JsonData? role)
    {
        var result = new RolePropertyInfo();
        var monsters = EventMonsters(id, out var waves);
        if (monsters == null) return result;

        result.userExtraAttack = role.GetValueInt("kAttackMonster", 0);
        var grow = GrowList();
        long hp = 0, damage = 0, defense = 0, ice = 0, fire = 0, poison = 0, thunder = 0;
        foreach (var (monsterId, difficulty) in monsters)
        {
            var row = BattleMonster(monsterId);
            hp += GetMosterAttr(grow, row, "hp", difficulty);
            damage += row.GetValueInt("difficultyWeight", 1) * (long)GetMosterAttr(grow, row, "attack", difficulty);
            defense += GetMosterAttr(grow, row, "defense", difficulty);
            ice += GetMosterAttr(grow, row, "iceDefense", difficulty);
            fire += GetMosterAttr(grow, row, "fireDefense", difficulty);
            poison += GetMosterAttr(grow, row, "poisonDefense", difficulty);
            thunder += GetMosterAttr(grow, row, "thunderDefense", difficulty);
            var extra = ConfigRows.Get(row, "bigType")?.ToString() switch
            {
                "elite" => ConfigRows.Get(role, "kAttackElite"),
                "boss" => ConfigRows.Get(role, "kAttackBoss"),
                _ => null,
            };
            if (extra != null) result.userExtraAttack = Math.Max(result.userExtraAttack, extra.ToInt());
        }

        var count = monsters.Count;
        result.avgMonsterHp = Average(hp, count);
        result.avgMonsterDamage = Average(damage, count);
        result.avgMonsterDefense = Average(defense, count);
        result.avgMonsterIceDefense = Average(ice, count);
        result.avgMonsterFireDefense = Average(fire, count);
        result.avgMonsterPoisonDefense = Average(poison, count);
        result.avgMonsterThunderDefense = Average(thunder, count);
        result.avgRoundMonsterNum = waves == 0 ? 0 : count / waves;
        return result;
    }

    private static int Average(long total, int count) => count == 0 ? 0 : (int)(total / count);

    /// <summary>
    /// The monsters of a fight event as (id, difficulty): every spawn point of its "mapData" wave by wave,
    /// or its single "monsterId" at "difficulty"; none when the event has neither.
    /// </summary>
    private static List<(string Id, float Difficulty)>? EventMonsters(string eventId, out int waves)
    {
        waves = 0;
        var ev = GameManager.Instance?.GetConfigDataById(eventId);
        var map = ConfigRows.Get(ev, "mapData");
        if (map != null && map.Count > 0)
        {
            var list = new List<(string, float)>();
            foreach (var wave in MapWaves(map, eventId).Elements)
            {
                waves++;
                foreach (var point in ConfigRows.Array(wave, $"A wave of the fight map of \"{eventId}\"").Elements)
                    list.Add((SpawnText(point, "id", eventId), ParseDifficulty(SpawnText(point, "diffcult", eventId), eventId)));
            }
            return list;
        }
        var monsterId = ConfigRows.Get(ev, "monsterId")?.ToString() ?? "";
        var difficulty = ConfigRows.Get(ev, "difficulty").GetFloat(-1);
        if (difficulty > -1 && monsterId.Length > 0)
        {
            waves = 1;
            return [(monsterId, difficulty)];
        }
        return null;
    }

    private static JsonData MapWaves(JsonData map, string eventId) =>
        ConfigRows.Array(ConfigRows.Present(map, FrightCreator.MapData.MonsterDataMember, $"The fight map of \"{eventId}\""),
            $"\"mapMonsterData\" of \"{eventId}\"");

    private static string SpawnText(JsonData? point, string member, string eventId) =>
        ConfigRows.Get(point, member) is { Kind: JsonKind.String } text
            ? text.AsString()
            : throw new InvalidDataException($"A spawn point of the fight map of \"{eventId}\" has no text \"{member}\".");

    private static float ParseDifficulty(string text, string eventId) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw new FormatException($"A spawn point of the fight map of \"{eventId}\" has the difficulty \"{text}\", which is no number.");

    /// <summary>How hard a fight event is for the role: 1 (easy) to 5 (hardest); 1 for an event without a fight map.</summary>
    public static int DifficultEvaluate(string id, JsonData? role)
    {
        var ev = GameManager.Instance?.GetConfigDataById(id);
        var map = ConfigRows.Get(ev, "mapData");
        if (map == null || map.Count == 0) return 1;

        var waves = MapWaves(map, id).Count;
        var info = GetAvgMonsterPropertyInfo(id, role);
        var r = new Dictionary<string, int>(RoleStats.Length, StringComparer.Ordinal);
        foreach (var stat in RoleStats) r[stat] = role.GetValueInt(stat, 0);

        long t = Math.Max(r["kAttack"] + info.userExtraAttack - info.avgMonsterDefense, 1);
        // Kept as the fight rules have it: the fire entry pairs with the ice values and the ice entry with the fire values.
        if (role.GetValueInt("gameEntry_fire", 0) > 0) t += Math.Max(r["kIceAttack"] - info.avgMonsterIceDefense, 0);
        if (role.GetValueInt("gameEntry_ice", 0) > 0) t += Math.Max(r["kFireAttack"] - info.avgMonsterFireDefense, 0);
        if (role.GetValueInt("gameEntry_poison", 0) > 0) t += Math.Max(r["kPoisonAttack"] - info.avgMonsterPoisonDefense, 0);
        if (role.GetValueInt("gameEntry_electric", 0) > 0) t += Math.Max(r["kThunderAttack"] - info.avgMonsterThunderDefense, 0);

        long m = Math.Max(info.avgMonsterDamage - r["kDefense"], 1)
                 + Math.Max(-r["kIceDefense"], 0) + Math.Max(-r["kFireDefense"], 0)
                 + Math.Max(-r["kPoisonDefense"], 0) + Math.Max(-r["kThunderDefense"], 0);

        var divisor = m * waves;
        long hits = divisor == 0 ? 0 : Math.Min(r["kMinHp"], r["kMaxHp"]) / divisor;
        if (hits < 3) return 5;

        long hp = info.avgMonsterHp;
        long q = (info.avgRoundMonsterNum - 1) / 2;
        var x = MathF.Ceiling(MathF.Ceiling((q * hp * waves + hp) / (float)t) / hits);
        if (x > 30) return 5;
        if (hits < 6) return 4;
        if (x > 20) return 4;
        if (hits < 8) return 3;
        if (x > 6) return 3;
        if (x > 4) return 2;
        if (hits <= 10) return 2;
        return 1;
    }

    /// <summary>
    /// Pops up the combo bars: the tweens of the last call are killed, then every big bar is placed at a
    /// random x about the centre and every small bar about its own position, each scaling up to a random
    /// size and back down after the show time. A bar that is gone is left alone.
    /// </summary>
    public static void DoComboLianJiTiaoAction(List<TweenHandle?> tweens, List<UiComponent> bigBars, ComboInfo info,
        List<UiComponent> smallBars, List<Vector2> smallPositions)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        ArgumentNullException.ThrowIfNull(info);
        TweenerManager.KillTweens(tweens);
        tweens.Clear();
        var show = info.lianJiTiaoShowTime;
        var ease = info.daLianJiTiaoShowEaseType;

        foreach (var bar in bigBars ?? [])
        {
            bar.X = EngineRandom.Range(-info.daLianJiTiaoOffsetX, info.daLianJiTiaoOffsetX) + info.daLianJiTiaoCenterX;
            var s = EngineRandom.Range(info.daLianJiTiaoScaleMin, info.daLianJiTiaoScaleMax);
            PopBar(tweens, bar, s, show, Math.Max(info.daLianJiTiaoHideTime - s, info.daLianJiTiaoHideTimeMin), ease);
        }

        for (var i = 0; i < (smallBars?.Count ?? 0); i++)
        {
            var bar = smallBars![i];
            var p = smallPositions[i];
            // The x range ends at the y offset, as the tuning has always been read.
            bar.SetPosition(
                EngineRandom.Range(-info.xiaoLianJiTiaoOffsetX, info.xiaoLianJiTiaoOffsetY) + (int)p.X,
                EngineRandom.Range(-info.xiaoLianJiTiaoOffsetY, info.xiaoLianJiTiaoOffsetY) + (int)p.Y);
            var s = EngineRandom.Range(info.xiaoLianJiTiaoScaleMin, info.xiaoLianJiTiaoScaleMax);
            // A tuning whose hide time is below the bar's size would give a negative duration: the bar then hides at once.
            PopBar(tweens, bar, s, show, Math.Max(info.xiaoLianJiTiaoHideTime - s, 0), ease);
        }
    }

    private static void PopBar(List<TweenHandle?> tweens, UiComponent bar, float scale, float showTime, float hideTime, Ease ease)
    {
        Action<float> setScale = v =>
        {
            if (!bar.IsDisposed) bar.SetScale(v, v);
        };
        tweens.Add(Tweens.To(() => bar.ScaleX, setScale, scale, showTime).From(0).SetEase(ease).SetTarget(bar));
        tweens.Add(Tweens.To(() => bar.ScaleX, setScale, 0, hideTime).From(scale).SetEase(ease).SetDelay(showTime).SetTarget(bar));
    }
}

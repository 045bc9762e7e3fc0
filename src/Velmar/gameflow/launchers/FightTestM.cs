using Platform.Engine;
using Platform.Json;

/// <summary>
/// The skill test bench: 2 s after it starts, and on <see cref="BuildObjectUpdate"/>, it describes the
/// skills set in the scene (levels, cool-downs, tags and tuning values of every skill asset of every
/// group) and dispatches the description on <see cref="NotiCenter"/> as "FightTestM" while the game plays.
/// </summary>
public class FightTestM : Behaviour
{
    public const string EventName = "FightTestM";

    public enum Skillen
    {
        苦无影 = 0,
        分身术 = 1,
        万雷引 = 2,
        蛤蟆爷爷 = 3,
    }

    public enum PlaySkill
    {
        无 = 0,
        苦无影 = 1,
        分身术 = 2,
        万雷引 = 3,
    }

    /// <summary>One group of skill assets that the bench turns on together.</summary>
    [Serializable]
    public class SkillTestDataGroup
    {
        public List<SkillTestSO> skillGroup = new();
    }

    /// <summary>A roguelike skill as the scene lists it.</summary>
    [Serializable]
    public class roguelike技能
    {
        public Skillen 技能;
        public int 等级 = 1;
    }

    private static readonly string[] SkillNames =
    [
        RogueLikeTagForTest.KuWuYing, RogueLikeTagForTest.FenShenShu, RogueLikeTagForTest.WanLeiYin, RogueLikeTagForTest.HaMaYeYe,
    ];

    public bool 是否开启调试;
    public bool 是否技能都是满级;
    public int 主动技能A;
    public int 技能的数量;
    public int 技能的攻击力 = 10;
    public float 技能的持续时间;
    public List<SkillTestDataGroup> skillTestDataGroups = new();
    public List<roguelike技能> roguelikes = new();

    protected override void OnStart() => StartRoutine(DispatchLater());

    private System.Collections.IEnumerator DispatchLater()
    {
        yield return Wait.Seconds(2f);
        BuildObjectUpdate();
    }

    /// <summary>Builds the description and dispatches it, only while the game is playing.</summary>
    public void BuildObjectUpdate()
    {
        var description = SkillManager();
        if (AppInfo.IsPlaying) NotiCenter.DispatchEvent(EventName, description);
    }

    /// <summary>The skill test description.</summary>
    public JsonData SkillManager()
    {
        var d = JsonData.NewObject();
        d["tiaoshi"] = 是否开启调试;
        d["maji"] = 是否技能都是满级;
        d["playskil"] = 主动技能A;
        d["SkillNum"] = 技能的数量;
        d["SkillAtk"] = 技能的攻击力;
        d["SkillTime"] = 技能的持续时间;
        d["CommonParReadIndex"] = JsonData.NewArray();
        d["CommonPar"] = JsonData.NewArray();
        var roguelike = JsonData.NewArray();
        var roleProp = JsonData.NewObject();
        foreach (var group in skillTestDataGroups)
        {
            var skills = JsonData.NewArray();
            foreach (var skill in group.skillGroup)
            {
                var s = JsonData.NewObject();
                s["Id"] = skill.skillId;
                s["tag"] = skill.rogueLikeTag;
                s["isEnable"] = false;
                s["level"] = 是否技能都是满级 ? 5 : 1;
                s["cd"] = 1f;
                skills.Add(s);
                foreach (var kv in skill.skillKeyAndValues) roleProp[kv.varName] = kv.value;
            }
            roguelike.Add(skills);
        }
        d["roguelike"] = roguelike;
        d["roleProp"] = roleProp;
        return d;
    }

    /// <summary>The name of roguelike skill <paramref name="skenem"/>; an empty text past the table.</summary>
    public static string roguelikeID(int skenem) => skenem >= 0 && skenem < SkillNames.Length ? SkillNames[skenem] : "";
}

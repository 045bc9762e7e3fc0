using Platform.Engine;
using Platform.Json;

namespace Velmar.Desktop;

/// <summary>
/// The test launchers' scene, a developer tool: over a packed content root that holds the script module it
/// adds one launcher, which prepares what the module needs and calls its test entry. The fight test asks
/// for two enemies of the first list; the skill bench describes one group and its description is logged.
/// </summary>
public static class TestLauncherScene
{
    public const string Name = "TestLauncher";

    /// <summary>The launchers the switch starts.</summary>
    public static readonly string[] Names = [nameof(GameTestStart), nameof(FightTest), nameof(PvpTest), nameof(FightTestM)];

    /// <summary>The tool's scene starts empty; <see cref="Show"/> fills it.</summary>
    public static void Register() => Scenes.RegisterBuiltIn(Name, static _ => { });

    public static bool Show(string launcher, string contentRoot)
    {
        if (!ViewsSample.OpenContent(contentRoot, "test launcher")) return false;
        var so = new SceneObject(launcher);
        switch (launcher)
        {
            case nameof(GameTestStart):
                so.AddComponent<GameTestStart>();
                break;
            case nameof(FightTest):
                var fight = so.AddComponent<FightTest>();
                fight.enemyNames1 = [FightTest.EnemyName.野猪, FightTest.EnemyName.蝙蝠];
                break;
            case nameof(PvpTest):
                so.AddComponent<PvpTest>();
                break;
            default:
                var bench = so.AddComponent<FightTestM>();
                var skill = new SkillTestSO { skillId = "11", rogueLikeTag = RogueLikeTagForTest.KuWuYing, keyText = "dmg_伤害" };
                skill.GenerateDataByStringData();
                bench.skillTestDataGroups = [new FightTestM.SkillTestDataGroup { skillGroup = [skill] }];
                NotiCenter.AddEventListener<JsonData>(FightTestM.EventName, d => EngineLog.Log($"{FightTestM.EventName}: {d.ToJson()}"));
                break;
        }
        EngineLog.Log($"The test launcher {launcher} starts.");
        return true;
    }
}

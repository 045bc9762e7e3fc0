/// <summary>The enemy lists of the fight test: each enumeration names the monsters of one test set, and its table their templates.</summary>
public partial class FightTest
{
    public enum EnemyName
    {
        野猪 = 1,
        蝙蝠 = 2,
        狼妖 = 3,
        石像 = 4,
    }

    public enum EnemyName2
    {
        小刀兵 = 0,
        弓箭手 = 1,
        盾兵 = 2,
    }

    public enum EnemyName3
    {
        炸弹怪 = 0,
        精英怪 = 1,
    }

    public enum EnemyName2D
    {
        纸片兵 = 0,
        纸片将 = 1,
    }

    public enum EnemyName5
    {
        蛊雕 = 0,
        树妖 = 1,
        山神 = 2,
    }

    // Members 1 and up of the first enumeration; the others from 0. A member past its table is an unknown enemy.
    private static readonly string[] EnemyTable1 = ["野猪01", "蝙蝠01", "狼妖01"];
    private static readonly string[] EnemyTable2 = ["FightKnife", "FightArcher", "FightShield"];
    private static readonly string[] EnemyTable3 = ["FightBomb", "FightElite"];
    private static readonly string[] EnemyTable2D = ["Fight2DSoldier", "Fight2DGeneral"];
    private static readonly string[] EnemyTable5 = ["FightGuDiao", "FightTreeDemon"];
}

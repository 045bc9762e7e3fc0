/// <summary>The average monster stats of a fight event and the role's extra attack against them.</summary>
public struct RolePropertyInfo
{
    public int avgMonsterDamage;
    public int avgMonsterDefense;
    public int avgMonsterHp;
    public int avgMonsterIceDefense;
    public int avgMonsterFireDefense;
    public int avgMonsterPoisonDefense;
    public int avgMonsterThunderDefense;
    public int avgRoundMonsterNum;
    public int userExtraAttack;
}

namespace Velmar;

public enum Pet_AnimatorType
{
    Attack = 0,
    Die = 1,
    Hand = 2,
    Run = 3,
    Skill = 4,
}

public enum AnimationEventType : byte
{
    Attack = 0,
    Effects = 1,
    Sounds = 2,
}

/// <summary>Whom a pet skill aims at: enemies, everyone, allies.</summary>
public enum Pet_Skill_TargetCamp
{
    敌方 = 0,
    所有 = 1,
    友方 = 2,
}

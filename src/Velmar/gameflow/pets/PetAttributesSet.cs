using Platform.Animation;

namespace Velmar;

/// <summary>A pet's fight values and animation clips.</summary>
[Serializable]
public struct PetAttributesSet
{
    public Attack_animationClip? attack_ani;
    public AnimatorOverrideController? AnimatorOver;
    public string PetName;
    public string PetClassName;
    public string PetPreat;
    public float Pet_BodyShape;
    public int PetMaxHp;
    public int AddMaxHp;
    public int Pet_Attack;
    public float Pet_AttackSpeed;
    public float PetInterval;
    public float PetSkillInterVal;
    public float AttackDistance;
    public float PetTrackRange;
    public float Pet_RunSpeed;
    public float Pet_Shield;
    public float CheckedType;
    public int Pet_PhyDefense;
    public string AttackClicpName;
    public string DieClicpName;
    public string HandClicpName;
    public string RunClicpName;
    public string SkillClicpName;
    public int intSliderAttackValue;
    public int intSliderHpValue;
    public int intSliderDefenseValue;

    /// <summary>The animation kind of a clip name, matched exactly (case included); any other name is Hand.</summary>
    public static Pet_AnimatorType PetType(string? str) => str switch
    {
        "Attack" => Pet_AnimatorType.Attack,
        "Die" => Pet_AnimatorType.Die,
        "Hand" => Pet_AnimatorType.Hand,
        "Run" => Pet_AnimatorType.Run,
        "Skill" => Pet_AnimatorType.Skill,
        _ => Pet_AnimatorType.Hand,
    };

    /// <summary>Appends one clip entry per clip, of the kind its name gives, with an empty event list.</summary>
    public void SetAni(IEnumerable<AnimationClip> annic)
    {
        attack_ani ??= new Attack_animationClip();
        foreach (var clip in annic)
            attack_ani.PetAtInfo.Add(new PetAtClip { petaniType = PetType(clip?.Name), aniClip = clip });
    }

    /// <summary>The first clip entry of that kind name, else the first entry; an index error when there is none.</summary>
    public readonly PetAtClip Retpet(string type)
    {
        var entries = attack_ani?.PetAtInfo ?? [];
        foreach (var e in entries)
            if (e.petaniType.ToString() == type) return e;
        return entries[0];
    }
}

/*
 * One event of an animation, kept in the lists of AnimationTrack and PetAtClip; left unset,
 * eventType is Attack and Pet_Skill_T is 敌方.
 */
namespace Velmar;

[Serializable]
public class AnimationBaseEvent
{
    public int eventTime;
    public string Path = "";
    public float Efftime;
    public AnimationEventType eventType;
    public string bullectName = "";
    public string hitEffectName = "";
    public string Buffid = "";
    public string Skillid = "";
    public string AoePreatTran = "";
    public Pet_Skill_TargetCamp Pet_Skill_T;
}

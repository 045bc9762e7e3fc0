/*
 * Pairs a clip with its kind and events; PetAttributesSet.SetAni leaves CilcpName empty.
 */
using Platform.Animation;

namespace Velmar;

[Serializable]
public class PetAtClip
{
    public Pet_AnimatorType petaniType;
    public string CilcpName = "";
    public AnimationClip? aniClip;
    public List<AnimationBaseEvent> animationEventlist = new();
}

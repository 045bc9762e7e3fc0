/*
 * Holds a pet's clip entries in order; PetAttributesSet.Retpet falls back on the first.
 */
namespace Velmar;

[Serializable]
public class Attack_animationClip
{
    public List<PetAtClip> PetAtInfo = new();
}

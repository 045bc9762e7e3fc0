/*
 * Gives an attribute set its lookup keys; pet is a struct, so assigning it copies.
 */
namespace Velmar;

[Serializable]
public class PetOter
{
    public string petname = "";
    public string PetID = "";
    public PetAttributesSet pet;
}

using Platform.Engine;

namespace Velmar;

/// <summary>The pet collection asset: every pet by name and id with its attribute set.</summary>
public class PetAttrColler : Asset
{
    public List<PetOter>? PetColler = new();

    public PetAttrColler(string? name = null) : base(name)
    {
    }

    /// <summary>The first pet of that name; null when none (or when there is no list).</summary>
    public PetOter? Petter(string id) => PetColler?.Find(p => p.petname == id);

    /// <summary>The first pet of that id; null when none (or when there is no list).</summary>
    public PetOter? PetterTwo(string id) => PetColler?.Find(p => p.PetID == id);
}

using Platform.Engine;

/// <summary>The ore display of the home scene.</summary>
public sealed class MainOre : ChildDisplay
{
    public List<Transform> oreObj = [];

    protected override List<Transform> Children => oreObj;

    public void GetAllOreChild() => Refill();

    public void OreChildIndex(int index, bool type) => Show(index, type);
}

using Platform.Engine;

/// <summary>The LingShu display of the home scene.</summary>
public sealed class MainLingShu : ChildDisplay
{
    public List<Transform> lingShuObj = [];

    protected override List<Transform> Children => lingShuObj;

    public void GetAllLSChild() => Refill();

    public void LSChildIndex(int index, bool type) => Show(index, type);
}

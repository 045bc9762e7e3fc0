using Platform.Engine;

/// <summary>The TianCan display of the home scene.</summary>
public sealed class MainTianCan : ChildDisplay
{
    public List<Transform> tianCanObj = [];

    protected override List<Transform> Children => tianCanObj;

    public void GetAllTCChild() => Refill();

    public void TCChildIndex(int index, bool type) => Show(index, type);
}

using Platform.Engine;
using Platform.Graphics;

/// <summary>Sets the sorting of the object's renderer when it starts.</summary>
public class SetRenderSortingOrder : Behaviour
{
    public int order;
    public string sortingLayerName = "Default";

    protected override void OnStart()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        r.SortingOrder = order;
        r.SortingLayerName = sortingLayerName;
    }
}

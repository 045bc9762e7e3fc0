using Platform.Engine;

/// <summary>A display that shows chosen children of its object; it starts with every child hidden.</summary>
public abstract class ChildDisplay : Behaviour
{
    protected abstract List<Transform> Children { get; }

    protected override void OnCreate() => Refill();

    /// <summary>Takes the direct children, in order, and hides each.</summary>
    protected void Refill()
    {
        var list = Children;
        list.Clear();
        foreach (var child in Transform.Children)
        {
            list.Add(child);
            child.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows (<paramref name="type"/> true) or hides child <paramref name="index"/>.</summary>
    protected void Show(int index, bool type)
    {
        var list = Children;
        if ((uint)index < (uint)list.Count && list[index].IsAlive()) list[index].SceneObject.SetActive(type);
    }
}

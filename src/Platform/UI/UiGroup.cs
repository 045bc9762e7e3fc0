namespace Platform.UI;

/// <summary>
/// A named set of siblings: the group's visibility and alpha apply to its members, and moving the group
/// moves them by as much. It draws nothing and takes no touches.
/// </summary>
public class UiGroup : UiObject
{
    /// <summary>The members: the parent's children whose group is this one.</summary>
    public IEnumerable<UiObject> Members =>
        Parent?.Children.Where(c => c.Group == this) ?? Enumerable.Empty<UiObject>();

    protected override void OnMoved(float dx, float dy)
    {
        foreach (var m in Members.ToArray()) m.SetPosition(m.X + dx, m.Y + dy);
    }
}

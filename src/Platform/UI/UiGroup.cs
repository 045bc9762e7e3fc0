namespace Platform.UI;

/// <summary>A named set of siblings: hiding the group hides its members. It draws nothing and takes no touches.</summary>
public class UiGroup : UiObject
{
    /// <summary>The members: the parent's children whose group is this one.</summary>
    public IEnumerable<UiObject> Members =>
        Parent?.Children.Where(c => c.Group == this) ?? Enumerable.Empty<UiObject>();
}

namespace Platform.Overlay;

/// <summary>A size wish for a control placed by <see cref="OverlayLayout"/>.</summary>
public readonly record struct OverlayOption(OverlayOption.Kinds Kind, float Value)
{
    public enum Kinds { Width, Height, ExpandWidth }

    public static OverlayOption Width(float pixels) => new(Kinds.Width, pixels);
    public static OverlayOption Height(float pixels) => new(Kinds.Height, pixels);

    /// <summary>Whether the control takes the group's whole width (vertical groups do by default).</summary>
    public static OverlayOption ExpandWidth(bool expand) => new(Kinds.ExpandWidth, expand ? 1f : 0f);
}

using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>Overrides the size a layout group gives its element, or keeps the element out of the group.</summary>
public sealed class CanvasLayoutElement : Behaviour
{
    private CanvasLayoutElement() { }

    /// <summary>The group places and sizes the other children as if this one were not there.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width in canvas pixels; negative for the element's own.</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Preferred height in canvas pixels; negative for the element's own.</summary>
    public float PreferredHeight { get; set; } = -1f;
}

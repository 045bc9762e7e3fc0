using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>What a size fitter makes of an axis.</summary>
public enum CanvasFitMode
{
    /// <summary>The axis is left as it is.</summary>
    Unconstrained,
    /// <summary>The size becomes the element's preferred size (from its layout group, text or image).</summary>
    PreferredSize,
}

/// <summary>Sizes its own element to what its content prefers, on the axes asked for.</summary>
public sealed class CanvasSizeFitter : Behaviour
{
    private CanvasSizeFitter() { }

    public CanvasFitMode HorizontalFit { get; set; }
    public CanvasFitMode VerticalFit { get; set; }

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }

    internal void Apply(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode != CanvasFitMode.PreferredSize) return;
        var box = SceneObject.GetComponent<RectBox>()!;
        box.SetSize(axis, EngineUi.PreferredSize(box, axis));
    }
}

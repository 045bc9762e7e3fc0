using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>Something a canvas draws in its object's box: an image or a text.</summary>
public abstract class CanvasGraphic : Behaviour
{
    [SceneData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic. Hits go to the nearest button, field or scroll view above it.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>A colour the graphic is multiplied with when drawn; buttons set it for their states.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectBox Box => SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }
}

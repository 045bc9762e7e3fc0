using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>Limits what its object's descendants draw, and where pointers hit them, to its box.</summary>
public sealed class CanvasClip : Behaviour
{
    private CanvasClip() { }

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }
}

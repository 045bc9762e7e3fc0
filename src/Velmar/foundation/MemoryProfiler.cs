using Platform.Engine;
using Platform.Graphics;
using Platform.Overlay;

/// <summary>Prepares the look of a memory readout (size 35, centred, white on plain grey) and keeps across scene loads; it draws nothing.</summary>
public class MemoryProfiler : Behaviour
{
    internal OverlayStyle? style;

    protected override void OnCreate()
    {
        EngineObject.KeepAcrossLoads(SceneObject);
        style = new OverlayStyle
        {
            FontSize = 35,
            Bold = false,
            Alignment = TextAnchor.MiddleCenter,
            TextColor = Color.White,
            Background = Color.Gray,
        };
    }
}

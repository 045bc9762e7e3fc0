using Platform.Engine;
using Platform.Graphics;
using Platform.Overlay;

/// <summary>Prepares the look of a frame-rate readout (top left, green, size 25) and keeps across scene loads; it draws nothing.</summary>
public class FPSDisplay : Behaviour
{
    internal OverlayStyle? style;

    protected override void OnCreate()
    {
        EngineObject.KeepAcrossLoads(SceneObject);
        style = new OverlayStyle { Alignment = TextAnchor.UpperLeft, Background = null, FontSize = 25, TextColor = Color.Green };
    }
}

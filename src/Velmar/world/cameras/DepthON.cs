using Platform.Engine;
using Platform.Graphics;

/// <summary>Asks the main camera for a depth texture when the scene starts.</summary>
public class DepthON : Behaviour
{
    protected override void OnStart()
    {
        if (Camera.Main is { } camera) camera.DepthTextureMode = DepthTextureMode.Depth;
    }
}

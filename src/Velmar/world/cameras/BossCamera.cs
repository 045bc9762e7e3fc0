using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// A boss close-up: a camera that renders into a screen-sized texture, and <see cref="ZoomOnBoss"/>, which
/// sends the main camera's picture into that texture too and switches the close-up camera on. What shows the
/// texture is up to the scene or the script module; nothing turns the zoom back.
/// </summary>
public class BossCamera : Behaviour
{
    public Camera? closeupCamera;
    private bool isZooming;
    private RenderTexture? closeupTexture;

    protected override void OnStart()
    {
        closeupTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24);
        if (!closeupCamera.IsAlive()) return;
        closeupCamera.TargetTexture = closeupTexture;
        closeupCamera.Enabled = false;
    }

    public void ZoomOnBoss()
    {
        var main = Camera.Main;
        if (main != null) main.TargetTexture = closeupTexture;
        if (closeupCamera.IsAlive()) closeupCamera.Enabled = true;
        isZooming = true;
    }

    public bool IsZooming => isZooming;

    // The texture is the screen's size: it goes with the component instead of outliving the scene.
    protected override void OnDestroyed()
    {
        closeupTexture?.Release();
        EngineObject.Destroy(closeupTexture);
        closeupTexture = null;
    }
}

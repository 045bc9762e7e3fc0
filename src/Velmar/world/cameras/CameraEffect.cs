using Platform.Engine;
using Platform.Graphics;

/// <summary>A full-screen pass: the camera's picture is drawn through <see cref="MyEffect"/> after it renders.</summary>
public class CameraEffect : Behaviour, ICameraImageEffect
{
    public Material? MyEffect;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (MyEffect != null) Rendering.Blit(source, destination, MyEffect);
        else Rendering.Blit(source, destination);
    }
}

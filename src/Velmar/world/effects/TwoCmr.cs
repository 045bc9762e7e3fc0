using Platform.Engine;
using Platform.Graphics;

/// <summary>A camera post-process that hands the camera's picture to a split-screen material under <see cref="m_texName"/>.</summary>
public class TwoCmr : Behaviour, ICameraImageEffect
{
    public Material? m_mat;

    /// <summary>The material texture that receives the picture.</summary>
    public string m_texName = "";

    /// <summary>Where the split lies, 0 at the bottom and 1 at the top.</summary>
    public float m_bounY = 0.5f;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Without its material the picture passes unchanged: a pass that wrote nothing would leave the output undefined.
        if (!m_mat.IsAlive())
        {
            Rendering.Blit(source, destination);
            return;
        }
        m_mat!.SetFloat("_BoundY", m_bounY);
        if (!string.IsNullOrEmpty(m_texName)) m_mat.SetTexture(m_texName, source);
        Rendering.DrawFullScreen(destination, m_mat, 0);
    }
}

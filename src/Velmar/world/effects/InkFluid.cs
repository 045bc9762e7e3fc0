using Platform.Engine;
using Platform.Graphics;

/// <summary>Moves an ink target by a velocity texture every frame, with one-shot refills and ink additions from <see cref="m_inkTex"/>.</summary>
public class InkFluid : Behaviour
{
    public RenderTexture? m_inkFluidRT;
    public Texture? m_velocityTex;
    public Texture? m_inkTex;
    public Material? m_blitMat;
    public float texelScale = 0.05f;
    public float noiseTilling = 1f;

    /// <summary>Advect every frame.</summary>
    public bool startUpdate;

    /// <summary>One-shot toggles: refill from the ink texture; add the ink texture once.</summary>
    public bool reset, added;

    protected override void OnStart() => Refill();

    protected override void OnFrame()
    {
        if (startUpdate) BlitFluidRT(m_blitMat, null, m_inkFluidRT, m_inkTex, m_velocityTex);
        if (reset)
        {
            reset = false;
            Refill();
        }
        if (added)
        {
            added = false;
            BlitAddedRT(m_blitMat, null, m_inkFluidRT, m_inkTex, m_velocityTex);
        }
    }

    private void Refill()
    {
        if (!m_inkFluidRT.IsAlive()) return;
        RenderTexture.Active = m_inkFluidRT;
        ClearActive();
        if (m_inkTex.IsAlive()) Rendering.CopyTexture(m_inkTex!, m_inkFluidRT!);
    }

    /// <summary>One advection pass (pass 0) of the ink target by the velocity texture; the renderer is not used.</summary>
    public void BlitFluidRT(Material? material, Renderer? renderer, RenderTexture? inkTarget, Texture? inkTexture, Texture? velocity)
    {
        if (!material.IsAlive() || !inkTarget.IsAlive()) return;
        material!.SetTexture("_VecTex", velocity);
        material.SetFloat("_SpeedScale", texelScale);
        material.SetFloat("_NoistTilling", noiseTilling);
        Pass(material, inkTarget!, 0);
    }

    /// <summary>One add pass (pass 1) of the ink texture into the ink target; the renderer is not used.</summary>
    public void BlitAddedRT(Material? material, Renderer? renderer, RenderTexture? inkTarget, Texture? inkTexture, Texture? velocity)
    {
        if (!material.IsAlive() || !inkTarget.IsAlive()) return;
        material!.SetTexture("_InkTex", inkTexture);
        material.SetFloat("_SpeedScale", texelScale);
        Pass(material, inkTarget!, 1);
    }

    private static void Pass(Material material, RenderTexture inkTarget, int pass)
    {
        var temporary = RenderTexture.GetTemporary(inkTarget.Width, inkTarget.Height, 0);
        RenderTexture.Active = temporary;
        ClearActive();
        Rendering.Blit(inkTarget, temporary, material, pass);
        Rendering.CopyTexture(temporary, inkTarget);
        RenderTexture.ReleaseTemporary(temporary);
    }

    // Recorded once: the advection clears a temporary every frame.
    private static readonly CommandBuffer ClearToBlack = MakeClear();

    private static CommandBuffer MakeClear()
    {
        var clear = new CommandBuffer("InkFluid Clear");
        clear.ClearRenderTarget(true, true, Color.Black);
        return clear;
    }

    private static void ClearActive() => Rendering.ExecuteCommandBuffer(ClearToBlack);
}

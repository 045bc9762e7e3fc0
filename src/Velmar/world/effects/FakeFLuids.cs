using Platform.Engine;
using Platform.Graphics;

/// <summary>The low-quality ink loop on a given ink texture, without outlines: move the ink along a flow texture and add ink each frame.</summary>
public class FakeFLuids : Behaviour
{
    public Material? advectionMat;
    public Material? addMat;
    public float advectSpeed;
    public float advectTilling;
    public float noiseSpeed = 1f;
    public float addFactor = 0.05f;
    public float fadingSpeed;
    public Texture? inkTexture;
    public Texture? noiseTexture;
    public Texture? advectTexture;
    public RenderTexture? fluidRT;

    /// <summary>One-shot: fill the ink target from <see cref="inkTexture"/>.</summary>
    public bool start;

    /// <summary>Add ink every frame.</summary>
    public bool isAniamting;

    protected override void OnFrame()
    {
        if (!fluidRT.IsAlive()) return;
        if (start)
        {
            start = false;
            RenderTexture.Active = fluidRT;
            if (inkTexture.IsAlive()) Rendering.CopyTexture(inkTexture!, fluidRT!);
        }
        if (advectionMat.IsAlive())
        {
            InkAdvection.Set(advectionMat!, advectTexture, fluidRT, noiseTexture, advectSpeed, noiseSpeed, advectTilling, fadingSpeed);
            ThroughTemporary(advectionMat!);
        }
        if (addMat.IsAlive() && isAniamting)
        {
            var add = addMat!;
            add.SetTexture("_MainTex", fluidRT);
            add.SetTexture("_AddTex", inkTexture);
            add.SetFloat("_AddFactor", addFactor);
            ThroughTemporary(add);
        }
    }

    private void ThroughTemporary(Material material)
    {
        var temporary = RenderTexture.GetTemporary(fluidRT!.Width, fluidRT.Height, 0);
        Rendering.Blit(fluidRT, temporary, material, 0);
        Rendering.CopyTexture(temporary, fluidRT);
        RenderTexture.ReleaseTemporary(temporary);
    }
}

/*
 * Polls a one-shot flag each frame and, when it is set, runs one material pass from the trail
 * texture into the flow target.
 */
using Platform.Engine;
using Platform.Graphics;

/// <summary>Bakes a flow texture from a trail texture when <see cref="generate"/> is set.</summary>
public class FlowmapGeneration : Behaviour
{
    public Texture? trailTexture;
    public Texture? randomSpeedTexture;
    public Material? flowGenerationMat;
    public float maxSpeed = 3f;
    public float tilling = 1f;
    public RenderTexture? flowmapRT;

    /// <summary>One-shot: bake now.</summary>
    public bool generate;

    protected override void OnFrame()
    {
        if (!generate) return;
        // Cleared before the checks, so a request without a live material or target is dropped,
        // not retried.
        generate = false;
        if (!flowGenerationMat.IsAlive() || !flowmapRT.IsAlive()) return;
        flowGenerationMat!.SetTexture("_RandomSpeedTexture", randomSpeedTexture);
        flowGenerationMat.SetFloat("_MaxSpeed", maxSpeed);
        flowGenerationMat.SetFloat("_Tilling", tilling);
        // Later changes to the fields reach the target only through another request.
        Rendering.Blit(trailTexture, flowmapRT, flowGenerationMat, 0);
    }
}

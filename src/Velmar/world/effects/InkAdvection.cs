/*
 * Writes three textures and four numbers into the caller's material and draws nothing, so a loop
 * calls it before its pass; the values stay on the material until they are set again.
 */
using Platform.Graphics;

/// <summary>The properties both low-quality ink loops hand their advection pass.</summary>
internal static class InkAdvection
{
    public static void Set(Material material, Texture? flow, Texture? ink, Texture? noise, float speed, float noiseSpeed, float tilling, float fading)
    {
        material.SetTexture("_AdvectionTex", flow);
        material.SetTexture("_MainTex", ink);
        material.SetTexture("_NoiseTex", noise);
        material.SetFloat("_Speed", speed);
        material.SetFloat("_NoiseSpeed", noiseSpeed);
        material.SetFloat("_Tilling", tilling);
        material.SetFloat("_FadingSpeed", fading);
    }
}

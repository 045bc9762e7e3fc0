using Platform.Animation;
using Platform.Graphics;

/// <summary>Fading x-ray copies of a character left behind while its animator says it walks.</summary>
public class CanYing : AfterimageTrail
{
    /// <summary>The x-ray copy shader; its "_Alpha" starts at the shader's default and fades to 0.</summary>
    public const string AfterimageShader = "Velmar/XrayAfterimage";

    public Animator? animt;

    protected override void OnStart()
    {
        base.OnStart();
        animt ??= GetComponentInChildren<Animator>();
    }

    protected override bool MayCreate() =>
        animt != null && animt.GetFloat("speed") > 0.1f && (animt.GetBool("b_walk") || animt.GetBool("b_walkback"));

    protected override float GetFade(Material material) => material.GetFloat("_Alpha");

    protected override void SetFade(Material material, float value) => material.SetFloat("_Alpha", value);

    protected override Material? MakeMaterial(bool skinned) =>
        Shader.Find(AfterimageShader) is { } shader ? new Material(shader) : null;
}

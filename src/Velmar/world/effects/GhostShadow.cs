/*
 * Gates and dresses the copies that the base class makes: MayCreate lets one through only after
 * movement, MakeMaterial builds its rim material, and GetFade and SetFade keep the fade in that
 * colour's alpha.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>Fading rim-coloured copies left behind whenever the object moves while <see cref="mSwitch"/> is on.</summary>
public class GhostShadow : AfterimageTrail
{
    public bool mSwitch;
    public float Intension = 1f;
    public Color ghostShadowColor = new(0.3f, 0.8f, 1f, 1f);
    public Shader? ghostShader;
    public Vector3 lastPos;

    protected override void OnStart()
    {
        base.OnStart();
        ghostShader = Shader.Find("Dorvik/Xray");
    }

    protected override bool MayCreate()
    {
        if (!mSwitch) return false;
        var pos = Transform.Position;
        // The comparison is exact, so the smallest shift counts. lastPos is stored only while the
        // switch is on, so movement made while it was off passes at the first check after
        // switching on.
        if (pos == lastPos) return false;
        lastPos = pos;
        return true;
    }

    protected override float GetFade(Material material) => material.GetColor("_RimColor").A;

    protected override void SetFade(Material material, float value) =>
        material.SetColor("_RimColor", material.GetColor("_RimColor").WithAlpha(value));

    protected override Material? MakeMaterial(bool skinned)
    {
        if (ghostShader == null) return null;
        var m = new Material(ghostShader);
        m.SetFloat("_Intension", Intension);
        // Mesh-filter parts keep the shader's own rim colour.
        if (skinned) m.SetColor("_RimColor", ghostShadowColor);
        return m;
    }
}

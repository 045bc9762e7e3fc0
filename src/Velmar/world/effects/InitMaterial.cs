using Platform.Engine;
using Platform.Graphics;

/// <summary>Puts shared fight materials back to their plain look when a scene starts.</summary>
public class InitMaterial : Behaviour
{
    public List<Material> mEnemyMaterial = new();
    public List<Material> mRoleMaterial = new();
    public Material? mHeiBian;

    protected override void OnStart()
    {
        foreach (var m in mEnemyMaterial.Concat(mRoleMaterial))
            if (m.IsAlive()) m.SetColor("_Color", Color.White);
        if (mHeiBian.IsAlive()) mHeiBian.SetColor("_Emission", new Color(0f, 0f, 0f, 1f));
    }
}

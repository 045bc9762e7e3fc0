using Platform.Engine;

/// <summary>A shadow that stays under its target: the target's x and z, its own height.</summary>
public class ShadowCon : Behaviour
{
    public Transform? mTarget;

    public void SetTarget(Transform? target) => mTarget = target;

    protected override void OnFrame()
    {
        if (!mTarget.IsAlive()) return;
        var t = mTarget.Position;
        Transform.Position = Transform.Position with { X = t.X, Z = t.Z };
    }
}

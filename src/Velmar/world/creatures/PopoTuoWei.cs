using System.Numerics;
using Platform.Engine;

/// <summary>
/// Shows a trail while its object moves: the trail is on while the object is more than 0.5 units from where
/// it stood at the last sample, taken every 2 s.
/// </summary>
public sealed class PopoTuoWei : Behaviour
{
    public SceneObject? mTuoWei;
    public Vector3 mLastPos;
    public float time;

    protected override void OnStart() => mLastPos = Transform.Position;

    protected override void OnFrame() => mTuoWei?.SetActive(Vector3.Distance(Transform.Position, mLastPos) > 0.5f);

    protected override void OnLateFrame()
    {
        time += FrameClock.DeltaTime;
        if (time <= 2f) return;
        mLastPos = Transform.Position;
        time = 0f;
    }
}

namespace MFrameWork;

/// <summary>Spins about its vertical axis once every <see cref="speed"/> seconds, from creation on.</summary>
public class SelfRoation : MonoBehaviourSimplify
{
    /// <summary>Seconds per turn.</summary>
    public float speed = 1f;

    protected override void OnCreate() => GameObjectSimplify.SelfRoation(Transform, speed);

    protected override void OnBeforeDestroy() { }
}

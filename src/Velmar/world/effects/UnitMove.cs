using System.Numerics;
using Platform.Engine;

/// <summary>
/// Moves a unit by a velocity for one fixed step at a time: its owner gives the velocity again every step
/// and calls <see cref="FixedUpdate"/> from its fixed step. <see cref="bodyRadius"/>, <see cref="smoothMove"/>,
/// <see cref="ignoreBorder"/> and <see cref="hitObstacle"/> are carried for the script module only.
/// </summary>
public class UnitMove
{
    public bool canMove = true;
    public float bodyRadius = 0.25f;
    public bool smoothMove = true;
    public bool ignoreBorder = true;
    // Nothing here sets it: the script module reads it as "no obstacle".
#pragma warning disable CS0649
    private bool _hitObstacle;
#pragma warning restore CS0649
    public Vector3 velocity;
    public SceneObject? mGb;

    public bool hitObstacle => _hitObstacle;

    public void Init(SceneObject gb) => mGb = gb;

    /// <summary>World units per second for the next step; ignored while moving is off.</summary>
    public void MoveBy(Vector3 moveForce)
    {
        if (canMove) velocity = moveForce;
    }

    public void FixedUpdate()
    {
        if (!canMove || velocity == Vector3.Zero) return;
        if (mGb.IsAlive()) mGb.Transform.Position += velocity * FrameClock.DeltaTime;
        velocity = Vector3.Zero;
    }

    public void StopMoving() => velocity = Vector3.Zero;

    public void DisableMove()
    {
        velocity = Vector3.Zero;
        canMove = false;
    }

    /// <summary>Turns moving back on (the mover's re-enable, under this name).</summary>
    public void EnableRotate() => canMove = true;

    public Vector3 GetMoveDirection() => velocity;
}

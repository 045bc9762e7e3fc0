using System.Numerics;
using Platform.Engine;

/// <summary>
/// Turns a unit about the world up axis toward a target yaw, the shorter way, at most <see cref="rotateSpeed"/>
/// degrees per second and never past it; its owner calls <see cref="FixedUpdate"/> from its fixed step.
/// Yaws are in degrees, 0 facing +z and 90 facing +x.
/// </summary>
public class UnitRotate
{
    public bool canRotate = true;
    public float rotateSpeed = 10f;
    public float targetDegree;
    public SceneObject? mGb;

    public void Init(SceneObject gb) => mGb = gb;

    /// <summary>The unit's yaw as the engine reports it, 0 to 360.</summary>
    private float Yaw => mGb.IsAlive() ? mGb.Transform.EulerAnglesWorld.Y : 0f;

    public void RotateTo(float degree) => targetDegree = degree;

    /// <summary>The yaw that faces the direction (x, z).</summary>
    public void RotateTo(float x, float z) => targetDegree = MathF.Atan2(x, z) * 180f / MathF.PI;

    public void RotateBy(float degree) => targetDegree = Yaw + degree;

    public void DisableRotate()
    {
        canRotate = false;
        targetDegree = Yaw;
    }

    public void EnableRotate() => canRotate = true;

    /// <summary>
    /// Whether the unit faces its target, to within the smaller of 0.01 degree and one step. The angle between
    /// them is taken the short way round, so a target of -90 is reached at a yaw of 270.
    /// </summary>
    public bool DoneRotate() =>
        MathF.Abs(EngineMath.DeltaAngle(Yaw, targetDegree)) < MathF.Min(0.01f, rotateSpeed * FrameClock.DeltaTime);

    public void FixedUpdate()
    {
        if (!canRotate || DoneRotate() || !mGb.IsAlive()) return;
        var a = Yaw;
        if (a > 180f) a -= 360f;
        var wrap = targetDegree > a ? -360f : 360f;
        var direct = targetDegree - a;
        var around = targetDegree + wrap - a;
        var step = MathF.Min(rotateSpeed * FrameClock.DeltaTime, MathF.Min(MathF.Abs(direct), MathF.Abs(around)));
        var shorter = MathF.Abs(direct) < MathF.Abs(around) ? direct : around;
        mGb.Transform.Rotate(new Vector3(0f, shorter < 0f ? -step : step, 0f), world: true);
    }
}

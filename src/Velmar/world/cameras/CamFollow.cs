using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Physics;
using Platform.Tween;

/// <summary>
/// The camera rig of fights and runner floors. After every frame update it follows <see cref="target"/> in
/// one of five modes, by a fixed priority: circle move, hate move, rush, boss, normal. The script module
/// decides everything (target, tuning, modes, pins, zoom); the host only hands the player's state changes
/// to <see cref="OnStateChange"/>, which play states of the camera animator on the rig's first child. The
/// child "Main Camera" carries the camera.
/// </summary>
public partial class CamFollow : Behaviour
{
    /// <summary>The rig created last; it is not cleared when the rig goes.</summary>
    public static CamFollow? _instance;

    public Transform? target;
    public Vector3 targetPosOffset;
    public float distance;
    public float targetHeight;
    public float targetX;
    public float targetY;
    public float targetZ;
    public float PitchAngle;
    public float smoothtime = 0.3f;
    public bool isRoationCamera = true;
    public bool isBoss;
    public Animator? mAnimator;
    public TweenHandle? mycameratweenerview;
    public TweenHandle? mycameratweenery;
    public TweenHandle? mycameratweenerz;

    private float x;
    private float y;
    private Vector3 CameraPos;
    private Vector3 velocity = Vector3.One;
    private Rigidbody? m_targetRg;
    private bool mIsLookAt;
    private Transform? m_Cmr;
    private bool bIsPlayerRush;
    private float m_RushSpd;
    private float m_PlayerLerp;
    private TweenHandle? m_smoothTw;
    private float mLastSmoothY;
    private bool m_isXAxisFree = true;
    private bool m_isYAxisFree = true;
    private bool m_isZAxisFree = true;
    private readonly float[] m_Freeze = new float[3];
    private bool bIsHateMove;
    private Vector3 m_Offset;
    private Transform? m_OldTarget;
    private Vector3 m_xdir;
    private Vector3 m_ydir;
    private Vector3 m_zdir;
    private bool bIsCmrLookAt;
    private bool m_isPlayerCircleMove;
    private bool m_isLookPoint;
    private Vector3 m_lookPoint;
    private float m_lastSmoothtime;

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>The camera on the child "Main Camera".</summary>
    public Camera? Cmr => m_Cmr.IsAlive() ? m_Cmr.GetComponent<Camera>() : null;

    private bool HasTarget => target.IsAlive() && target.SceneObject.IsAlive();

    // ---- life cycle -----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _instance = this;
        m_Cmr = Transform.Find("Main Camera");
        mAnimator = Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<Animator>() : null;
        target = null;
        EventCenter.AddListener<string>(MyEventType.PlayerStateChange, OnStateChange);
    }

    protected override void OnStart()
    {
        var euler = Transform.EulerAnglesWorld;
        x = euler.X;
        y = euler.Y;
        CameraPos = Vector3.Zero;
        Transform.Position = Vector3.Zero;
        velocity = Vector3.One;
    }

    protected override void OnEnabled() => velocity = Vector3.One;

    protected override void OnDestroyed() => EventCenter.RemoveListener<string>(MyEventType.PlayerStateChange, OnStateChange);

    protected override void OnFrame()
    {
        if (mIsLookAt && HasTarget && mAnimator.IsAlive())
            mAnimator.Transform.LookAt(target!.Position + targetPosOffset, Vector3.UnitY);
    }

    protected override void OnLateFrame() => FollowStep();

    /// <summary>One follow step in the mode the flags choose.</summary>
    private void FollowStep()
    {
        if (!HasTarget) return;
        if (m_isPlayerCircleMove)
        {
            CameraFollowOnPlayerCircleMove();
            return;
        }
        if (bIsHateMove)
        {
            CmrFollowOnHateMove();
            return;
        }
        if (bIsPlayerRush)
        {
            CmrFollowOnPlayerRush();
            return;
        }
        // A target may change: the body is looked up again when the known one is not the target's.
        if (!m_targetRg.IsAlive() || m_targetRg.SceneObject != target!.SceneObject) m_targetRg = target!.GetComponent<Rigidbody>();
        if (!isBoss)
        {
            if (isRoationCamera) RotationFollow(resetYaw: true);
            else NormalFollow();
        }
        else if (isRoationCamera) RotationFollow(resetYaw: false);
        else BossFollow();
    }

    // ---- the follow modes -------------------------------------------------------------------------------

    public void CameraFollowOnPlayerCircleMove()
    {
        if (!HasTarget) return;
        var t = target!;
        var wanted = t.Position + t.Right * targetX + t.Up * targetY + t.Forward * targetZ;
        var dt = FrameClock.DeltaTime;
        var p = Transform.Position;
        p.X = EngineMath.SmoothDamp(p.X, wanted.X, ref velocity.X, smoothtime, float.PositiveInfinity, dt);
        p.Y = EngineMath.SmoothDamp(p.Y, wanted.Y, ref velocity.Y, smoothtime, float.PositiveInfinity, dt);
        p.Z = EngineMath.SmoothDamp(p.Z, wanted.Z, ref velocity.Z, smoothtime, float.PositiveInfinity, dt);
        Transform.Position = p;
        Transform.Rotation = Blend(Transform.Rotation, t.Rotation, 4f * dt);
    }

    public void CmrFollowOnHateMove()
    {
        if (!HasTarget) return;
        var t = target!;
        var wanted = t.Position + m_xdir * m_Offset.X + m_ydir * m_Offset.Y + m_zdir * m_Offset.Z;
        var gain = Math.Clamp(Vector3.Distance(t.Position, Transform.Position) / 50f, 1f, 15f);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, EngineMath.Clamp01(gain * FrameClock.DeltaTime));
    }

    public void CmrFollowOnPlayerRush()
    {
        if (!HasTarget) return;
        var t = target!;
        var dt = FrameClock.DeltaTime;
        var gain = Math.Clamp(m_RushSpd / 20f, 3f, 20f);
        var wanted = t.Position + t.Forward * m_Offset.Z + t.Up * m_Offset.Y - t.Right * m_PlayerLerp;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, EngineMath.Clamp01(gain * dt));
        Transform.Rotation = Blend(Transform.Rotation, t.Rotation, gain / 3f * dt);
        var euler = Transform.EulerAnglesWorld;
        Transform.EulerAnglesWorld = euler with { Z = 0f };
    }

    private void RotationFollow(bool resetYaw)
    {
        var t = target!;
        var yaw = t.EulerAnglesWorld.Y;
        var wantedRotation = EngineMath.QuaternionEuler(x - PitchAngle, yaw, 0f);
        y = yaw;
        if (resetYaw) Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var share = smoothtime * FrameClock.UnscaledDeltaTime;
        Transform.Rotation = Blend(Transform.Rotation, wantedRotation, share);
        var wanted = t.Position - Vector3.Transform(Vector3.UnitZ, wantedRotation) * distance + new Vector3(0f, targetHeight, 0f);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, EngineMath.Clamp01(share));
    }

    private void NormalFollow()
    {
        var t = target!;
        var dt = FrameClock.DeltaTime;
        var ySmooth = VerticalSmoothTime(dt);
        CameraPos = Transform.LocalPosition;
        var wanted = m_isLookPoint ? m_lookPoint : t.LocalPosition + new Vector3(targetX, targetY, targetZ);
        CameraPos.X = m_isXAxisFree
            ? EngineMath.SmoothDamp(CameraPos.X, wanted.X, ref velocity.X, smoothtime, float.PositiveInfinity, dt)
            : m_Freeze[(int)AxisType.X];
        CameraPos.Y = m_isYAxisFree
            ? EngineMath.SmoothDamp(CameraPos.Y, wanted.Y, ref velocity.Y, ySmooth, float.PositiveInfinity, dt)
            : m_Freeze[(int)AxisType.Y];
        CameraPos.Z = m_isZAxisFree
            ? EngineMath.SmoothDamp(CameraPos.Z, wanted.Z, ref velocity.Z, smoothtime, float.PositiveInfinity, dt)
            : m_Freeze[(int)AxisType.Z];
        Transform.LocalPosition = CameraPos;
    }

    /// <summary>
    /// The smoothing time of the vertical follow: raised after a fall faster than 14 units per second. Between
    /// falls a raised time is used lowered by 14 per second of this frame, but the lowered value is not kept,
    /// so the raise holds (less one frame's lowering) until the next fast fall or <see cref="ResetLastSmoothY"/>.
    /// A target without a rigid body counts as not falling.
    /// </summary>
    private float VerticalSmoothTime(float dt)
    {
        var s = smoothtime;
        var vy = m_targetRg.IsAlive() ? m_targetRg.Velocity.Y : 0f;
        if (vy < -14f)
        {
            mLastSmoothY = s + MathF.Min(MathF.Abs(vy), 14f) * (s + 0.25f) / 14f;
            return mLastSmoothY;
        }
        return mLastSmoothY > s ? MathF.Max(mLastSmoothY - 14f * dt, s) : s;
    }

    private void BossFollow()
    {
        var t = target!;
        var dt = FrameClock.DeltaTime;
        CameraPos = Transform.LocalPosition;
        var wanted = t.LocalPosition + new Vector3(targetX, targetY, targetZ);
        CameraPos.X = EngineMath.SmoothDamp(CameraPos.X, wanted.X, ref velocity.X, smoothtime, float.PositiveInfinity, dt);
        CameraPos.Y = EngineMath.SmoothDamp(CameraPos.Y, wanted.Y, ref velocity.Y, smoothtime, float.PositiveInfinity, dt);
        CameraPos.Z = EngineMath.SmoothDamp(CameraPos.Z, wanted.Z, ref velocity.Z, smoothtime, float.PositiveInfinity, dt);
        Transform.LocalPosition = CameraPos;
    }

    /// <summary>A normalised blend of two rotations, the share kept within 0..1.</summary>
    private static Quaternion Blend(Quaternion from, Quaternion to, float share) =>
        Quaternion.Lerp(from, to, EngineMath.Clamp01(share));
}

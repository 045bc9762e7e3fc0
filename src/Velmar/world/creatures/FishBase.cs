using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Physics;

/// <summary>
/// A pond creature that swims on its own: it idles, picks a random target, swims there slowing down as it
/// goes, turns smoothly (with a turn clip on sharp turns), and heads for a tapped point of the pond. Its
/// tuning comes from its size through the species' <see cref="InitParForSize"/>.
/// </summary>
public abstract class FishBase : Behaviour
{
    private const string ClickMoveEvent = "onFishClickMove";
    private const int ObstacleLayer = 23;

    public float speed = 20f;
    public float minimumDistToAvoid = 20f;
    public float curSpeed;
    public Vector3 targetPoint;
    public Rigidbody? mRigibody;
    public Vector3 lastTargetPoint;
    public bool wait;
    public bool isMove;
    public Animator? mAnimator;
    public bool isPlayTurnAnim;
    public float mLastSped;
    public float mSize;
    public float mWaitTime;
    public Transform? mMainBone;
    public Vector2 InitPosXRange = new(-20f, 20f);
    public Vector2 InitPosYRange = new(-60f, -15f);
    public Vector2 InitPosZRange = new(-20f, 20f);
    public Vector2 TargetPosXRange = new(-40f, 40f);
    public Vector2 TargetPosZRange = new(-100f, 100f);
    public float reduceSpeed = 2f;
    public float moveAnimaSpeedPar = 6f;
    public float stayAnimaSpeedPar = 1f;
    public Vector2 WaitTimeRange = new(5f, 20f);
    public float rotSpeed = 4f;
    public float minSpeed = 2f;

    /// <summary>0 idle, 1 swimming.</summary>
    public int mFishState;

    public PondManager? mPondManager;

    /// <summary>Sets the creature up in its pond (the script module calls this once per creature).</summary>
    public void Init(PondManager? pondManager, float size, bool isAdd)
    {
        NotiCenter.AddEventListener<JsonData?>(ClickMoveEvent, MoveToTarget);
        mPondManager = pondManager;
        TakeParts();
        if (size > 3f) InitPosYRange.Y = -30f;
        if (!isAdd) Transform.Position = new Vector3(Between(InitPosXRange), Between(InitPosYRange), Between(InitPosZRange));
        targetPoint = new Vector3(Between(TargetPosXRange), Transform.Position.Y, Between(TargetPosZRange));
        Size(size);
        StartSwimming(20f);
    }

    /// <summary>The first child becomes the main bone, scaled uniformly to <paramref name="size"/>.</summary>
    public void AddFishInitSize(float size)
    {
        mMainBone = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (mMainBone != null) mMainBone.LocalScale = new Vector3(size);
    }

    /// <summary>Stops heading anywhere when an obstacle (layer 23) lies ahead within the avoiding distance.</summary>
    public void AvoidObstacles(Vector3 dir)
    {
        if (!PhysicsWorld.Raycast(new Ray(Transform.Position, Transform.Forward), out _, minimumDistToAvoid, 1 << ObstacleLayer)) return;
        targetPoint = Transform.Position;
        wait = true;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float AngleSigned(Vector3 from, Vector3 to, Vector3 axis) =>
        MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(from, to)), Vector3.Dot(from, to)) * 57.29578f;

    /// <summary>Tunes the creature for its size (the species' table of size bands).</summary>
    public abstract void InitParForSize(float size);

    protected override void OnFrame() => Swim();

    protected override void OnDestroyed() => NotiCenter.RemoveEventListener<JsonData?>(ClickMoveEvent, MoveToTarget);

    // ---- set-up shared with the stand-alone variant ------------------------------------------------

    protected void TakeParts()
    {
        mMainBone = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        mRigibody = GetComponent<Rigidbody>();
        mAnimator = mMainBone?.GetComponent<Animator>();
    }

    protected void Size(float size)
    {
        mSize = size;
        if (mMainBone != null) mMainBone.LocalScale = new Vector3(size);
        InitParForSize(size);
    }

    protected void StartSwimming(float firstWait)
    {
        mLastSped = speed;
        speed = EngineRandom.Range(minSpeed, speed);
        mWaitTime = EngineRandom.Range(0f, firstWait);
        mFishState = 0;
    }

    /// <summary>Applies the band that <paramref name="size"/> falls in; below the first band nothing changes.</summary>
    protected void ApplyTier(float size, ReadOnlySpan<FishTier> tiers)
    {
        for (var i = tiers.Length - 1; i >= 0; i--)
        {
            var t = tiers[i];
            if (size < t.From) continue;
            if (t.Speed is { } max) speed = max;
            minSpeed = t.Min;
            reduceSpeed = t.Reduce;
            moveAnimaSpeedPar = t.MoveAnim;
            stayAnimaSpeedPar = t.StayAnim;
            WaitTimeRange = new Vector2(t.WaitMin, t.WaitMax);
            rotSpeed = t.Rot;
            return;
        }
    }

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>The swimming of one frame: state, then motion (only with the creature's rigid body).</summary>
    protected void Swim()
    {
        if (mRigibody == null) return;
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);
        mRigibody.Velocity = Vector3.Zero;
        JudgeState();
        Move();
    }

    private void JudgeState()
    {
        var dt = FrameClock.DeltaTime;
        if (speed > minSpeed)
        {
            if (mFishState != 1)
            {
                mFishState = 1;
                mAnimator?.SetBool("ismove", true);
            }
            speed -= reduceSpeed * EngineRandom.Range(0.1f, 0.5f) * dt;
            SetAnimationSpeed(MathF.Max(speed / moveAnimaSpeedPar, 1f / stayAnimaSpeedPar));
            return;
        }
        if (mFishState != 0)
        {
            mFishState = 0;
            mAnimator?.SetBool("ismove", false);
            mAnimator?.CrossFadeInFixedTime("idle0", 0.2f, 0, EngineRandom.Value);
        }
        mWaitTime += dt;
        SetAnimationSpeed(1f / stayAnimaSpeedPar);
        if (mWaitTime <= Between(WaitTimeRange)) return;
        isPlayTurnAnim = false;
        mWaitTime = 0f;
        targetPoint = new Vector3(Between(TargetPosXRange), Between(InitPosYRange), Between(TargetPosZRange));
        speed = EngineRandom.Range(minSpeed, mLastSped);
    }

    private void Move()
    {
        var dt = FrameClock.DeltaTime;
        var t = Transform;
        var toTarget = targetPoint - t.Position;
        var turn = rotSpeed * speed * dt;
        if (toTarget.Length() < 5f)
        {
            // Near the target: glide on, levelling out, and let the target follow.
            t.Position += t.Forward * (speed * dt);
            var level = t.Forward with { Y = 0f };
            if (level.LengthSquared() > 1e-8f) t.Rotation = EngineMath.Slerp(t.Rotation, EngineMath.LookRotation(level), turn);
            targetPoint = t.Position;
            return;
        }
        var direction = Vector3.Normalize(toTarget);
        curSpeed = speed * dt;
        var angle = AngleSigned(t.Forward, direction, Vector3.UnitY);
        if (!isPlayTurnAnim && MathF.Abs(angle) > 45f)
        {
            mAnimator?.CrossFadeInFixedTime(angle < 0f ? "turnLeft" : "turnRight", 0.1f, 0);
            isPlayTurnAnim = true;
        }
        t.Rotation = EngineMath.Slerp(t.Rotation, EngineMath.LookRotation(direction), turn);
        t.Position += t.Forward * curSpeed;
    }

    private void SetAnimationSpeed(float value)
    {
        if (mAnimator != null) mAnimator.Speed = value;
    }

    // ---- taps --------------------------------------------------------------------------------------

    /// <summary>A tap on the pond: after a short random delay the creature heads near the tapped point.</summary>
    private void MoveToTarget(JsonData? data)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = new Vector3(data.GetValueFloat("posX"), data.GetValueFloat("posY"), data.GetValueFloat("posZ"));
        if (!PhysicsWorld.Raycast(camera.ScreenPointToRay(screen), out var hit, 1000f)) return;
        GameManager.Instance?.DelayDo(() =>
        {
            // The pond may have gone during the delay.
            if (!this.IsAlive()) return;
            targetPoint = new Vector3(hit.Point.X + EngineRandom.Range(-4f, 4f), targetPoint.Y, hit.Point.Z + EngineRandom.Range(-4f, 4f));
            lastTargetPoint = targetPoint;
            isMove = true;
            isPlayTurnAnim = false;
            speed = EngineRandom.Range(minSpeed, mLastSped);
        }, EngineRandom.Range(0.5f, 1f));
    }

    protected static float Between(Vector2 range) => EngineRandom.Range(range.X, range.Y);
}

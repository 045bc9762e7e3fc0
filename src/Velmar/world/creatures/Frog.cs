using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// A pond creature that also jumps onto one of the three lily leaves, sits there a while and dives back.
/// The leaves are shared by every frog of the pond through its <see cref="PondManager"/>: no two sit on
/// one leaf, and a frog that goes away while it holds a leaf gives it back. A leaf is freed only by the
/// frog that holds it: one given back is never freed again, since another frog may sit there by then.
/// </summary>
public sealed class Frog : FishBase
{
    private const string BodySplash = "鱼池_鱼入水身上水花 1";
    private const string WaterSplash = "放鱼进鱼池";
    private const int SplashSound = 1095;
    private static readonly Vector3 JumpControl = new(0f, 30f, 0f);
    private const float JumpSpeed = 25f;

    private static readonly FishTier[] Tiers =
    [
        new(0.5f, 15f, 2f, 2f, 17f, 3f, 5f, 15f, 0.4f),
        new(2f, 35f, 0.8f, 5f, 35f, 3f, 15f, 20f, 0.4f),
    ];

    public Vector3[] JumpPointArrary = [new(-6.23f, 2.32f, -27.79f), new(12.12f, 1.10f, 2.28f), new(13.71f, 1.10f, 8.40f)];
    public Vector3 LeavePoint = new(-2f, -18f, -20f);

    /// <summary>Seconds left on the leaf, counted from the start of the flight; 0 while in the water.</summary>
    public float JumpStayTime;

    /// <summary>Seconds in the water since the last look for a leaf.</summary>
    public float CheackJumpTime;

    public ParticleSystem? mInWaterEffect;
    public int jumpIndex;

    private PathTween? _flight;

    // Set while leaf jumpIndex is this frog's; cleared the moment it gives the leaf back.
    private bool _holdsLeaf;

    public override void InitParForSize(float size) => ApplyTier(size, Tiers);

    protected override void OnFrame()
    {
        var dt = FrameClock.DeltaTime;
        if (JumpStayTime == 0f && mSize < 2f)
        {
            CheackJumpTime += dt;
            if (CheackJumpTime > EngineRandom.Range(5f, 9f))
            {
                JumpToLeaf();
                CheackJumpTime = 0f;
            }
        }
        if (JumpStayTime <= 0f)
        {
            Swim();
            return;
        }
        JumpStayTime -= dt;
        if (JumpStayTime <= 0f) DiveBack();
    }

    /// <summary>Ends the stay: dives to within 3 units of <see cref="LeavePoint"/> and gives the leaf back.</summary>
    private void DiveBack()
    {
        var target = LeavePoint + new Vector3(EngineRandom.Range(-3f, 3f), EngineRandom.Range(-3f, 3f), EngineRandom.Range(-3f, 3f));
        targetPoint = target;
        LeaveLeaf(target);
        JumpStayTime = 0f;
        FreeLeaf();
    }

    protected override void OnDisabled() => FreeLeaf();

    // A frog that gave its leaf back while it was off no longer sits there: it dives back into the water
    // at once, and its stay ends without touching the leaf again.
    protected override void OnEnabled()
    {
        if (JumpStayTime > 0f && !_holdsLeaf) DiveBack();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        FreeLeaf();
    }

    private void FreeLeaf()
    {
        if (!_holdsLeaf) return;
        _holdsLeaf = false;
        if (mPondManager?.BjumpPointArrary is { } taken && (uint)jumpIndex < (uint)taken.Length) taken[jumpIndex] = false;
    }

    /// <summary>Jumps to the first free leaf, in order, between 15 and 25 units away; none in range, no jump.</summary>
    private void JumpToLeaf()
    {
        var taken = mPondManager?.BjumpPointArrary;
        var leaves = Math.Min(JumpPointArrary.Length, 3);
        for (var i = 0; i < leaves; i++)
        {
            if (taken != null && i < taken.Length && taken[i]) continue;
            var leaf = JumpPointArrary[i];
            var distance = Vector3.Distance(Transform.Position, leaf);
            if (distance <= 15f || distance >= 25f) continue;
            var splashed = false;
            Fly(JumpMove(Transform, Transform.Position, leaf, JumpControl, JumpSpeed)
                .OnUpdate(() =>
                {
                    if (splashed || Transform.Position.Y <= 0f) return;
                    splashed = true;
                    Splash(3000);
                })
                .OnComplete(() =>
                {
                    Transform.TweenLocalRotate(new Vector3(0f, Transform.LocalEulerAngles.Y, 0f), 0.3f);
                    if (mAnimator == null) return;
                    mAnimator.Play("idle0", 0, 0f);
                    mAnimator.Speed = 0.01f;
                }));
            JumpStayTime = EngineRandom.Range(5, 20);
            if (taken != null && i < taken.Length) taken[i] = true;
            jumpIndex = i;
            _holdsLeaf = true;
            return;
        }
    }

    private void LeaveLeaf(Vector3 target)
    {
        var splashed = false;
        Fly(JumpMove(Transform, Transform.Position, target, JumpControl, JumpSpeed)
            .OnUpdate(() =>
            {
                if (splashed || Transform.Position.Y >= 0f) return;
                splashed = true;
                Splash(2000);
            })
            .OnComplete(() =>
            {
                if (mAnimator != null) mAnimator.Speed = 1f;
            }));
    }

    /// <summary>One flight at a time: a new one ends the one still running.</summary>
    private void Fly(PathTween flight)
    {
        _flight?.Kill();
        _flight = flight;
    }

    /// <summary>
    /// A curved flight from <paramref name="start"/> to <paramref name="end"/> at <paramref name="speed"/>
    /// units a second of real time, bent up by <paramref name="offset"/> at its middle, facing along the way.
    /// </summary>
    public static PathTween JumpMove(Transform target, Vector3 start, Vector3 end, Vector3 offset, float speed) =>
        GameObjectSimplify.Jump(target.SceneObject, start, end, offset, speed)
            .SetSpeedBased()
            .SetUnscaled()
            .SetLookAhead(0.01f);

    /// <summary>The splash as the frog leaves (queue 3000) or enters (2000) the water.</summary>
    private void Splash(int renderQueue)
    {
        var body = PoolerManager.RGet(BodySplash, ResType.Normal, true);
        if (body != null)
        {
            var renderer = body.Transform.ChildCount > 0 ? body.Transform.GetChild(0).GetComponent<ParticleSystemRenderer>() : null;
            if (renderer?.Material is { } material) material.RenderQueue = renderQueue;
            body.Transform.SetParent(Transform, keepWorld: false);
            body.Transform.LocalPosition = Vector3.Zero;
            PutBackLater(body, 3f);
        }
        FMODSoundSelector.Instance?.Play2DVoice(SplashSound);
        var water = PoolerManager.RGet(WaterSplash, ResType.Normal, true);
        if (water == null) return;
        water.Transform.SetParent(Transform.Parent, keepWorld: false);
        water.Transform.Position = Transform.Position;
        PutBackLater(water, 1f);
    }

    private static void PutBackLater(SceneObject splash, float seconds) =>
        GameManager.Instance?.DelayDo(() =>
        {
            if (splash.IsAlive()) PoolerManager.Put(splash);
        }, seconds);
}

using System.Numerics;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// Scenery made of rock pieces (every direct child is one) that shatters when the serpent's head comes
/// within 100 units of its forward axis, or at once through <see cref="Broken"/>. It listens for the head
/// position while it is enabled and not broken, blows the pieces apart, lets them fall and removes itself
/// three seconds after the break.
/// </summary>
public class BrokenMountain : Behaviour
{
    private const float BreakDistance = 100f;
    private const float FallForce = 50f;
    private const float DriftSpeed = 8f;
    private const float RemoveAfter = 3f;

    public Rigidbody[] rgs = Array.Empty<Rigidbody>();
    public BoxCollider[] cols = Array.Empty<BoxCollider>();
    public bool bIsBreak;
    public float m_Radius = 500f;
    public float m_Force = 20f;

    /// <summary>Lowest and highest height of the pieces, from their colliders.</summary>
    public Vector2 height;

    public static bool bIsFrist;
    public bool bIsCanDebug;

    private readonly Action<Vector3> _onHeadPos;
    private bool _listening;

    public BrokenMountain() => _onHeadPos = OnHeadPos;

    protected override void OnCreate()
    {
        bIsBreak = false;
        height = new Vector2(float.MaxValue, -float.MaxValue);
        var n = Transform.ChildCount;
        rgs = new Rigidbody[n];
        cols = new BoxCollider[n];
        for (var i = 0; i < n; i++)
        {
            var piece = Transform.GetChild(i);
            var rb = piece.SceneObject.AddMissComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Mass = 1f;
            var col = piece.SceneObject.AddMissComponent<BoxCollider>();
            rgs[i] = rb;
            cols[i] = col;
            var y = Transform.TransformVector(col.Center).Y;
            var extent = col.Size.Z * piece.LossyScale.X;
            height.X = MathF.Min(height.X, y - extent);
            height.Y = MathF.Max(height.Y, y + extent);
        }
    }

    // Listening follows the enabled state, so a mountain that is switched off and on again still breaks.
    protected override void OnEnabled()
    {
        if (!bIsBreak) Listen(true);
    }

    protected override void OnDisabled() => Listen(false);

    protected override void OnDestroyed() => Listen(false);

    protected override void OnFrame() => AddMoreFore();

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) EventCenter.AddListener(MyEventType.HeadPos, _onHeadPos);
        else EventCenter.RemoveListener(MyEventType.HeadPos, _onHeadPos);
    }

    private void OnHeadPos(Vector3 p)
    {
        if (bIsBreak) return;
        var t = Transform;
        var d = p - t.Position;
        var across = Vector3.Dot(d, t.Right);
        var up = Vector3.Dot(d, t.Up);
        if (MathF.Sqrt(across * across + up * up) >= BreakDistance) return;
        var forward = t.Forward;
        EventCenter.Broadcast(MyEventType.MountainBroken, t.Position + Vector3.Dot(d, forward) * forward);
        Break(t.Position);
        Listen(false);
    }

    /// <summary>Breaks at once at a random point around the mountain, within the pieces' height; no announcement.</summary>
    public void Broken()
    {
        var p = Transform.Position;
        var point = new Vector3(p.X + EngineRandom.Range(-200, 200), EngineRandom.Range(height.X, height.Y), p.Z + EngineRandom.Range(-300, 300));
        Break(point);
    }

    /// <summary>Blows the pieces apart from <paramref name="point"/>; does nothing once broken.</summary>
    public void Break(Vector3 point)
    {
        if (bIsBreak) return;
        bIsBreak = true;
        var hit = PhysicsWorld.OverlapSphere(point, m_Radius);
        if (cols.Length > 0)
        {
            if (cols[0].IsAlive()) cols[0].Enabled = false;
            if (cols[^1].IsAlive()) cols[^1].Enabled = false;
        }
        foreach (var c in hit)
            if (c.GetComponent<Rigidbody>() is { } rb) rb.AddExplosionForce(m_Force, point, m_Radius);
        foreach (var rb in rgs)
        {
            if (!rb.IsAlive()) continue;
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        EngineObject.Destroy(SceneObject, RemoveAfter);
    }

    /// <summary>One frame of the fall: sideways speeds drift towards 8, a steady pull down, and never upwards.</summary>
    public void AddMoreFore()
    {
        if (!bIsBreak) return;
        var k = 2f * FrameClock.DeltaTime;
        foreach (var rb in rgs)
        {
            if (!rb.IsAlive()) continue;
            var v = rb.Velocity;
            rb.AddForce(new Vector3(0f, -FallForce, 0f));
            rb.Velocity = new Vector3(EngineMath.Lerp(v.X, DriftSpeed, k), MathF.Min(v.Y, 0f), EngineMath.Lerp(v.Z, DriftSpeed, k));
        }
    }
}

using System.Numerics;
using Platform.Engine;

/// <summary>
/// Shows a pooled barrier at this point when the player comes near, ahead and within reach to the side,
/// for at most <see cref="m_LifeLength"/> seconds; once the player has passed, it stops listening.
/// </summary>
public class BarrierPoint : Behaviour
{
    /// <summary>Object-template id of the barrier.</summary>
    public int m_PrefabID;

    /// <summary>x: half width across the course; z: distance ahead at which the barrier appears.</summary>
    public Vector3 m_Range;

    public float m_LifeLength = 5;

    private SceneObject? m_Barrier;
    private float m_LifeTimer;
    private Action<Vector3>? _onPlayerPos;

    protected override void OnEnabled()
    {
        m_LifeTimer = 0;
        _onPlayerPos ??= OnPlayerPos;
        EventCenter.AddListener(MyEventType.PlayerPos, _onPlayerPos);
    }

    protected override void OnDisabled()
    {
        StopListening();
        RecoverBarrier();
    }

    private void StopListening()
    {
        if (_onPlayerPos != null) EventCenter.RemoveListener(MyEventType.PlayerPos, _onPlayerPos);
    }

    private void OnPlayerPos(Vector3 player)
    {
        var here = Transform.Position;
        var ahead = here.Z - player.Z;
        if (ahead < 0)
        {
            RecoverBarrier();
            StopListening();
            return;
        }
        if (ahead >= m_Range.Z || MathF.Abs(here.X - player.X) >= m_Range.X || m_Barrier != null) return;
        var barrier = PoolerManager.Get(m_PrefabID);
        if (!barrier.IsAlive()) return;
        m_Barrier = barrier;
        m_LifeTimer = m_LifeLength;
        barrier.Transform.SetParent(null, true);
        barrier.Transform.Position = here;
    }

    protected override void OnFrame()
    {
        if (m_Barrier == null) return;
        m_LifeTimer -= FrameClock.DeltaTime;
        if (m_LifeTimer < 0) RecoverBarrier();
    }

    /// <summary>Returns the barrier shown, if any, to its pool inactive.</summary>
    public void RecoverBarrier()
    {
        if (m_Barrier == null) return;
        if (m_Barrier.IsAlive()) PoolerManager.Put(m_Barrier);
        m_Barrier = null;
    }
}

using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>
/// Walks its object over the <see cref="NavMesh"/> towards a destination at <see cref="Speed"/>, turning
/// to face where it goes. Agents move once per frame after the per-frame hooks, before animators. The
/// object's transform stays the truth: an agent that is moved by other code picks up from where it was put.
/// On arrival at the destination itself the remaining distance is exactly 0.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private static readonly List<NavMeshAgent> Live = new();
    private static readonly List<NavMeshAgent> Batch = new();

    static NavMeshAgent() => Player.RegisterSystem("navigation", FrameStage.AfterFrame, Tick, static () => Live.Clear(), order: -1);

    private readonly List<Vector3> _corners = new();
    private int _next;
    private bool _onMesh;
    private Vector3 _placed;

    /// <summary>Units per second; 0 or less stands still.</summary>
    [SceneData]
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second about the vertical axis.</summary>
    [SceneData]
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far short of its destination.</summary>
    [SceneData]
    public float StoppingDistance { get; set; }

    [SceneData]
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far from the mesh the object may stand and still be put on it.</summary>
    [SceneData]
    public float PlacementRange { get; set; } = 2f;

    /// <summary>A stopped agent keeps its path but does not walk it.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the agent has a walk it has not finished.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>The corners of the current walk, from where it started.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Whether the object stands on the walkable mesh (it is put on it when close enough).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            Sync();
            return _onMesh;
        }
    }

    /// <summary>Along the walk to the destination; 0 without a walk and exactly 0 once arrived.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0) return 0f;
            return Vector3.Distance(Transform.Position, _corners[_next]) + NavMesh.PathLength(_corners, _next);
        }
    }

    /// <summary>
    /// Plans a walk to the walkable point nearest <paramref name="target"/>; false, with the walk dropped,
    /// when the agent is off the mesh or no walk leads there.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        _corners.Clear();
        _next = 0;
        if (!IsOnNavMesh) return false;
        if (!NavMesh.CalculatePath(Transform.Position, target, _corners)) return false;
        Destination = _corners[^1];
        _next = _corners.Count > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Drops the walk; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/>, dropping its walk.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
        _onMesh = false;
        Sync();
        return _onMesh;
    }

    /// <summary>Puts the object on the mesh when it is new there or was moved by other code.</summary>
    private void Sync()
    {
        var here = Transform.Position;
        if (_onMesh && here == _placed) return;
        var moved = _onMesh;
        _onMesh = NavMesh.SamplePosition(here, out var hit, PlacementRange);
        if (!_onMesh) return;
        Transform.Position = _placed = hit.Position;
        if (moved && _corners.Count > 0) SetDestination(Destination);
    }

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Live.Remove(this);
        _onMesh = false;
        ResetPath();
    }

    protected internal override void OnDestroyed() => Live.Remove(this);

    /// <summary>Walks <paramref name="seconds"/> further (the frame does this by itself).</summary>
    public void Advance(float seconds)
    {
        Sync();
        Velocity = Vector3.Zero;
        if (!_onMesh || _corners.Count == 0 || IsStopped || Speed <= 0f || seconds <= 0f) return;
        var start = Transform.Position;
        var step = Speed * seconds;
        if (StoppingDistance > 0f) step = MathF.Min(step, RemainingDistance - StoppingDistance);
        if (step <= 0f) return;
        var position = start;
        while (step > 0f && _next < _corners.Count)
        {
            var corner = _corners[_next];
            var d = Vector3.Distance(position, corner);
            if (d <= step)
            {
                position = corner;
                step -= d;
                _next++;
            }
            else
            {
                position += (corner - position) * (step / d);
                step = 0f;
            }
        }
        Transform.Position = _placed = position;
        if (_next >= _corners.Count) ResetPath();
        else Velocity = (position - start) / seconds;
        Turn(position - start, seconds);
    }

    private void Turn(Vector3 moved, float seconds)
    {
        moved.Y = 0f;
        if (!UpdateRotation || moved.LengthSquared() < 1e-10f) return;
        var target = EngineMath.LookRotation(Vector3.Normalize(moved));
        var angle = EngineMath.Angle(Transform.Rotation, target);
        var turn = AngularSpeed * seconds;
        Transform.Rotation = angle <= turn ? target : EngineMath.Slerp(Transform.Rotation, target, turn / angle);
    }

    private static void Tick()
    {
        var dt = FrameClock.DeltaTime;
        Batch.Clear();
        Batch.AddRange(Live);
        foreach (var a in Batch)
            if (a.IsActiveAndEnabled) LifeCycle.Guard(() => a.Advance(dt));
        Batch.Clear();
    }
}

using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Moves its object by a velocity, once per fixed step before the overlap checks: gravity and the forces
/// added since the last step change the velocity, drag slows it, then the position follows. A kinematic
/// body is moved by its owner and ignores forces and gravity. Forces gathered before a step act only if
/// the body is dynamic when the step runs, so a body can be pushed and set free in the same frame.
/// </summary>
public sealed class Rigidbody : Component
{
    private static readonly List<Rigidbody> Live = new();
    private static readonly List<Rigidbody> Batch = new();

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    static Rigidbody() =>
        Player.RegisterSystem("rigidbodies", FrameStage.FixedStep, Step, Reset, order: -200);

    private float _mass = 1f;
    private float _drag;
    private Vector3 _force;       // summed accelerations for the next step
    private Vector3 _kick;        // velocity change waiting for the next step

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Kilograms; values at or below zero are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (value > 0f && float.IsFinite(value)) _mass = value;
            else EngineLog.Warning($"Rigidbody \"{Name}\": mass {value} refused; it must be above zero.");
        }
    }

    /// <summary>Linear damping per second; 0 keeps the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f && float.IsFinite(value) ? value : _drag;
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is placed by its owner: no gravity, no forces, no integration.</summary>
    public bool IsKinematic { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Adds a force for the next fixed step (or a kick, by <paramref name="mode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force / _mass; break;
            case ForceMode.Acceleration: _force += force; break;
            case ForceMode.Impulse: _kick += force / _mass; break;
            default: _kick += force; break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: full <paramref name="force"/> at the centre,
    /// falling off linearly to nothing at <paramref name="radius"/> (radius 0: no fall-off). An
    /// <paramref name="upwardsModifier"/> moves the centre that far down, so the push lifts. A body at the
    /// very centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = position - new Vector3(0f, upwardsModifier, 0f);
        var away = Transform.Position - centre;
        var distance = away.Length();
        if (radius > 0f && Vector3.Distance(Transform.Position, position) > radius) return;
        var falloff = radius > 0f ? 1f - Math.Min(distance / radius, 1f) : 1f;
        var direction = distance > 1e-6f ? away / distance : Vector3.UnitY;
        AddForce(direction * force * falloff, mode);
    }

    /// <summary>Drops the forces and kicks not yet applied.</summary>
    public void ClearForces()
    {
        _force = Vector3.Zero;
        _kick = Vector3.Zero;
    }

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);

    /// <summary>One fixed step of this body (the physics step calls it for every live body).</summary>
    internal void Integrate(float dt)
    {
        if (IsKinematic)
        {
            ClearForces();
            return;
        }
        var v = Velocity + _kick + _force * dt;
        if (UseGravity) v += Gravity * dt;
        if (_drag > 0f) v /= 1f + _drag * dt;
        ClearForces();
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * dt;
    }

    private static void Step()
    {
        var dt = FrameClock.DeltaTime;
        Batch.Clear();
        Batch.AddRange(Live);
        foreach (var body in Batch)
            if (!body.IsDestroyed && body.SceneObject.ActiveInHierarchy) body.Integrate(dt);
        Batch.Clear();
    }

    private static void Reset()
    {
        Live.Clear();
        Gravity = new Vector3(0f, -9.81f, 0f);
    }
}

using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Where an emitter puts new particles and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in a random direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying up the emitter's +Y within <see cref="ParticleSystem.ShapeAngle"/> degrees.</summary>
    Cone,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>A range a value is drawn from for each new particle (both ends included).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
}

/// <summary>Emissions at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle: position in the system's space, velocity, age and lifetime in seconds, size and colour.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// An emitter simulated on the CPU: it emits for <see cref="Duration"/> seconds of scaled time (again and
/// again when it loops), at <see cref="RateOverTime"/> and in bursts, and stays alive while its last
/// particles live. Particles move by their speed and gravity and die at the end of their lifetime. The
/// draws come from its own random sequence: with <see cref="UseAutoRandomSeed"/> off, a play starts from
/// <see cref="RandomSeed"/>, so a run can be repeated exactly. A <see cref="ParticleSystemRenderer"/> on
/// the same object draws the particles as billboards.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Live = new();
    private static readonly List<ParticleSystem> Batch = new();

    static ParticleSystem() =>
        Player.RegisterSystem("particles", FrameStage.AfterFrame, Tick, static () => Live.Clear());

    private float _duration = 5f;
    private float _startLifetime = 5f;
    private int _maxParticles = 1000;
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _emitDebt;
    private uint _s0 = 1, _s1 = 2, _s2 = 3, _s3 = 4;

    /// <summary>Seconds of one emission cycle; at least 0.05.</summary>
    [SceneData]
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0.05f, float.IsNaN(value) ? 0.05f : value);
    }

    [SceneData]
    public bool Loop { get; set; } = true;

    [SceneData]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>How long a particle lives after it is emitted.</summary>
    [SceneData]
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Particles emitted per second while emitting.</summary>
    [SceneData]
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Off, the system plays through its cycles but emits nothing (neither the rate nor the bursts).</summary>
    [SceneData]
    public bool EmissionEnabled { get; set; } = true;

    private float _startDelay;
    private float _delayLeft;

    /// <summary>Seconds between a play and the start of the first cycle.</summary>
    [SceneData]
    public float StartDelay
    {
        get => _startDelay;
        set => _startDelay = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
    }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Most particles alive at once; emissions beyond it are dropped.</summary>
    [SceneData]
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    [SceneData]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Times the world's gravity (9.81 down) the particles fall with.</summary>
    [SceneData]
    public float GravityModifier { get; set; }

    [SceneData]
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    [SceneData]
    public float ShapeRadius { get; set; } = 1f;
    [SceneData]
    public float ShapeAngle { get; set; } = 25f;

    [SceneData]
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    public uint RandomSeed { get; set; }

    /// <summary>When set (the default), each play draws a new seed from the engine's random source.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _count;

    // Seconds since emission stopped; particles already emitted live on until it passes StartLifetime.
    private float _sinceStop = float.PositiveInfinity;

    protected internal override void OnCreate()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);

    /// <summary>Starts (or restarts, when stopped) emitting, here and, when asked, in every descendant.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlaySelf();
    }

    /// <summary>Stops emitting; the particles already out live their lifetime.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.StopSelf();
    }

    /// <summary>Removes every live particle, here and, when asked, below; emitting goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._count = 0;
            if (!ps.IsEmitting) ps._sinceStop = float.PositiveInfinity;
        }
    }

    /// <summary>True while emitting or while emitted particles live, here or, when asked, below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
            if (ps.IsEmitting || ps._count > 0 || ps._sinceStop < ps._startLifetime) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < _maxParticles; i++) Spawn();
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many it copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    private IEnumerable<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : new[] { this };

    private void PlaySelf()
    {
        if (IsDestroyed) return;
        if (!IsPlaying)
        {
            Time = 0f;
            _emitDebt = 0f;
            _delayLeft = _startDelay;
            Seed(UseAutoRandomSeed ? (uint)EngineRandom.Range(1, int.MaxValue) : RandomSeed);
        }
        IsPlaying = true;
        IsEmitting = true;
        _sinceStop = float.PositiveInfinity;
    }

    private void StopSelf()
    {
        if (!IsEmitting) return;
        IsEmitting = false;
        IsPlaying = false;
        _sinceStop = 0f;
    }

    private void Advance(float dt)
    {
        Age(dt);
        if (IsEmitting && _delayLeft > 0f)
        {
            var waited = MathF.Min(dt, _delayLeft);
            _delayLeft -= waited;
            dt -= waited;
            if (dt <= 0f) return;
        }
        if (IsEmitting)
        {
            var from = Time;
            Time += dt;
            var end = MathF.Min(Time, _duration);
            EmitOver(from, end);
            if (Time < _duration) return;
            if (Loop)
            {
                Time %= _duration;
                EmitOver(0f, Time);
                return;
            }
            var over = Time - _duration;
            Time = _duration;
            StopSelf();
            _sinceStop = over;
        }
        else if (_sinceStop < float.PositiveInfinity)
        {
            _sinceStop += dt;
        }
    }

    // Emissions due between two times of the cycle: the rate's share and the bursts whose time falls in it.
    private void EmitOver(float from, float to)
    {
        if (!EmissionEnabled || (to <= from && !(from == 0f && to == 0f))) return;
        _emitDebt += MathF.Max(0f, RateOverTime) * (to - from);
        // A hair of slack, so that 20 a second over steps of 0.1 s gives 2 each step despite rounding.
        var whole = (int)(_emitDebt + 1e-4f);
        _emitDebt = MathF.Max(0f, _emitDebt - whole);
        foreach (var b in Bursts)
            if (b.Time >= from && (b.Time < to || (from == 0f && b.Time == 0f))) whole += Math.Max(0, b.Count);
        Emit(whole);
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local) gravity = Transform.InverseTransformVector(gravity);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void Spawn()
    {
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection();
                position = direction * ShapeRadius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Cone:
                var angle = Next() * MathF.Tau;
                var r = ShapeRadius * MathF.Sqrt(Next());
                position = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                var tilt = ShapeAngle * EngineMath.Deg2Rad * (ShapeRadius > 0f ? r / ShapeRadius : Next());
                direction = new Vector3(MathF.Cos(angle) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(angle) * MathF.Sin(tilt));
                break;
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
        }
        var velocity = direction * Draw(StartSpeed);
        if (SimulationSpace == ParticleSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformVector(velocity);
        }
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = _startLifetime,
            Size = Draw(StartSize),
            Color = StartColor,
        };
    }

    private Vector3 RandomDirection()
    {
        var z = Next() * 2f - 1f;
        var a = Next() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    private float Draw(MinMax range) => range.Min + (range.Max - range.Min) * Next();

    private void Seed(uint seed)
    {
        _s0 = seed == 0 ? 1u : seed;
        _s1 = unchecked(1812433253u * _s0 + 1u);
        _s2 = unchecked(1812433253u * _s1 + 1u);
        _s3 = unchecked(1812433253u * _s2 + 1u);
    }

    // xorshift128, as the engine's shared source, but the system's own so other draws do not disturb it.
    private float Next()
    {
        var t = _s0 ^ (_s0 << 11);
        (_s0, _s1, _s2) = (_s1, _s2, _s3);
        _s3 = _s3 ^ (_s3 >> 19) ^ t ^ (t >> 8);
        return (_s3 & 0xFFFFFF) / 16777215f;
    }

    private static void Tick()
    {
        var dt = FrameClock.DeltaTime;
        Batch.Clear();
        Batch.AddRange(Live);
        foreach (var ps in Batch)
            if (ps.IsActiveAndEnabled) ps.Advance(dt);
        Batch.Clear();
    }
}

using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// An emitter's timing: it emits for <see cref="Duration"/> seconds of scaled time (again and again when
/// it loops) and stays alive while its last particles live, <see cref="StartLifetime"/> seconds more.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Live = new();
    private static readonly List<ParticleSystem> Batch = new();

    static ParticleSystem() =>
        Player.RegisterSystem("particles", FrameStage.AfterFrame, Tick, static () => Live.Clear());

    private float _duration = 5f;
    private float _startLifetime = 5f;

    /// <summary>Seconds of one emission cycle; at least 0.05.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0.05f, float.IsNaN(value) ? 0.05f : value);
    }

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>How long a particle lives after it is emitted.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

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

    /// <summary>True while emitting or while emitted particles live, here or, when asked, below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
            if (ps.IsEmitting || ps._sinceStop < ps._startLifetime) return true;
        return false;
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : new[] { this };

    private void PlaySelf()
    {
        if (IsDestroyed) return;
        if (!IsPlaying) Time = 0f;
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
        if (IsEmitting)
        {
            Time += dt;
            if (Time < _duration) return;
            if (Loop)
            {
                Time %= _duration;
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

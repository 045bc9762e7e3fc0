using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace MFrameWork;

/// <summary>
/// One pooled effect instance, on the root of its object. Its object's active flag is its pool state:
/// inactive is free, active is busy. While <see cref="bIsMove"/> is set it follows <see cref="parent"/>
/// after every frame update and, unless it is a following effect that lives until hidden by hand, hides
/// itself once its particle system's duration has passed.
/// </summary>
public class GameEffect : Behaviour
{
    private conf_effect? _conf;
    private ParticleSystem? _ps;

    /// <summary>Seconds since the last <see cref="Play"/> (scaled time).</summary>
    public float playTime;
    public SceneObject? parent;
    public bool bIsParentRoation;
    public bool autoDestory;
    public bool bIsMove;
    public Vector3 m_Offset;

    public conf_effect? conf { get => _conf; set => _conf = value; }

    /// <summary>The first particle system of the instance; its duration is the effect's lifetime.</summary>
    public ParticleSystem? Ps => _ps;

    /// <summary>Takes the row, finds the particle system and leaves the instance free.</summary>
    public void Init(conf_effect conf)
    {
        _conf = conf;
        _ps = SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        SceneObject.SetActive(false);
        bIsMove = true;
    }

    /// <summary>Makes the instance busy, restarting its particles when <paramref name="play"/> is set.</summary>
    public void Play(float scale, bool play)
    {
        playTime = 0f;
        SceneObject.SetActive(true);
        if (play && _ps != null)
        {
            _ps.Clear(withChildren: true);
            _ps.Play(withChildren: true);
        }
        SetScale(Transform, scale);
    }

    public void SetParent(SceneObject? obj, Vector3 offset)
    {
        parent = obj;
        m_Offset = offset;
    }

    public void SetParent(SceneObject? obj) => SetParent(obj, Vector3.Zero);

    /// <summary>Stops following; the lifetime clock no longer hides the instance either.</summary>
    public void StopMove() => bIsMove = false;

    /// <summary>Frees the instance.</summary>
    public void Die() => SceneObject.SetActive(false);

    private static void SetScale(Transform t, float scale) => t.LocalScale = new Vector3(scale);

    // Seconds the instance lives; one without a particle system has no lifetime of its own.
    private float Lifetime => _ps != null ? _ps.Duration : float.PositiveInfinity;

    protected override void OnLateFrame()
    {
        if (!bIsMove) return;
        playTime += FrameClock.DeltaTime;
        if (parent.IsAlive())
        {
            var p = parent.Transform;
            // The offset turns and scales with the parent; the parent's translation is its position.
            Transform.Position = p.Position + p.TransformVector(m_Offset);
            if (bIsParentRoation) Transform.Rotation = p.Rotation;
            if (!autoDestory) return;
        }
        if (playTime > Lifetime) Die();
    }
}

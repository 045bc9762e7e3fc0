using System.Numerics;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// A tween of a position through way points, starting from wherever the position stands when the tween
/// starts. Progress runs along the arc length (sampled <see cref="Resolution"/> times per segment), so
/// the speed along the path is even. Optionally turns the target to face along the path.
/// </summary>
public sealed class PathTween : TweenHandle
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _wayPoints;
    private Action<Quaternion>? _orient;
    private float _lookAhead;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private Vector3 _offset;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] wayPoints, float duration,
        PathKind kind, int resolution)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _wayPoints = (Vector3[])(wayPoints ?? throw new ArgumentNullException(nameof(wayPoints))).Clone();
        Kind = kind;
        Resolution = Math.Max(1, resolution);
        Duration = duration;
    }

    public PathKind Kind { get; }

    /// <summary>Samples per segment for the arc-length table.</summary>
    public int Resolution { get; }

    /// <summary>The way points as given (the start point is not among them).</summary>
    public IReadOnlyList<Vector3> WayPoints => _wayPoints;

    /// <summary>Length of the path from the start position, known once the tween has started.</summary>
    public float Length { get; private set; }

    /// <summary>Orientation setter used by <see cref="SetLookAhead"/>; set by the transform shortcuts.</summary>
    internal void SetOrientation(Action<Quaternion> orient) => _orient = orient;

    /// <summary>
    /// Turns the target to face the point <paramref name="lookAhead"/> further along the path (a share of
    /// the whole path; values below 0.0001 are raised to it). Needs an orientation (transform shortcuts).
    /// </summary>
    public PathTween SetLookAhead(float lookAhead, Action<Quaternion>? orient = null)
    {
        if (orient != null) _orient = orient;
        _lookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        return this;
    }

    /// <summary>The point at a share of the path's length (after the tween has started).</summary>
    public Vector3 PointAt(float progress) => PointAtDistance(progress * Length) + _offset;

    protected override void OnBegin()
    {
        _points = new Vector3[_wayPoints.Length + 1];
        _points[0] = _getter();
        Array.Copy(_wayPoints, 0, _points, 1, _wayPoints.Length);
        BuildLengthTable();
        if (IsSpeedBased)
        {
            var speed = Duration;
            Duration = speed > 0f ? Length / speed : 0f;
        }
    }

    protected override void Apply(float easedProgress)
    {
        var p = PointAt(easedProgress);
        _setter(p);
        if (_orient == null || _lookAhead <= 0f || Length <= 0f) return;
        var dir = easedProgress + _lookAhead <= 1f
            ? PointAt(easedProgress + _lookAhead) - p
            : p - PointAt(Math.Max(0f, easedProgress - _lookAhead));
        if (dir.LengthSquared() > 1e-12f) _orient(EngineMath.LookRotation(Vector3.Normalize(dir)));
    }

    protected override void OnIncrement()
    {
        if (_points.Length > 0) _offset += _points[^1] - _points[0];
    }

    private int Segments => Math.Max(0, _points.Length - 1);

    private void BuildLengthTable()
    {
        var samples = Segments * Resolution;
        _lengths = new float[samples + 1];
        var prev = _points[0];
        var total = 0f;
        for (var i = 1; i <= samples; i++)
        {
            var p = Evaluate(i / (float)Resolution);
            total += Vector3.Distance(prev, p);
            _lengths[i] = total;
            prev = p;
        }
        Length = total;
    }

    private Vector3 PointAtDistance(float distance)
    {
        var samples = _lengths.Length - 1;
        if (samples <= 0) return _points.Length > 0 ? _points[0] : Vector3.Zero;
        if (distance <= 0f) return Evaluate(0f);
        if (distance >= Length) return Evaluate(Segments);
        // Binary search for the sample span that holds the distance.
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return Evaluate((lo + f) / Resolution);
    }

    /// <summary>The curve at a parameter from 0 (start) to <see cref="Segments"/> (last way point).</summary>
    private Vector3 Evaluate(float s)
    {
        var n = _points.Length;
        if (n == 1) return _points[0];
        var i = Math.Clamp((int)MathF.Floor(s), 0, n - 2);
        var u = Math.Clamp(s - i, 0f, 1f);
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (Kind == PathKind.Linear) return Vector3.Lerp(p1, p2, u);
        // End segments repeat their outer point as the missing neighbour.
        var p0 = i > 0 ? _points[i - 1] : p1;
        var p3 = i + 2 < n ? _points[i + 2] : p2;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

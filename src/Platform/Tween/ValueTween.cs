using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Tween;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read from the getter when the
/// delay is over, unless <see cref="From"/> gave one.
/// </summary>
public sealed class ValueTween<T> : TweenHandle
{
    // The setter first: with the start and end it is all that an update reads of this class.
    private readonly Action<T> _setter;
    private readonly Func<T> _getter;
    private T _start = default!;
    private T _end;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
        Duration = duration;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the getter's value; the value jumps there at the first step.</summary>
    public ValueTween<T> From(T start)
    {
        _start = start;
        HasFrom = true;
        return this;
    }

    /// <summary>
    /// Aims at a new end. With <paramref name="restartFromCurrent"/> the cycle starts over from the
    /// getter's present value over <paramref name="newDuration"/> seconds (a negative duration keeps the
    /// old one); a duration of 0 puts the value at the end at once.
    /// </summary>
    public ValueTween<T> ChangeEndValue(T end, float newDuration = -1f, bool restartFromCurrent = false)
    {
        _end = end;
        if (!IsActive) return this;
        if (restartFromCurrent && HasStarted)
        {
            _start = _getter();
            RestartCycle(newDuration >= 0f ? newDuration : Duration);
        }
        else if (newDuration >= 0f)
        {
            Duration = newDuration;
        }
        if (HasStarted && newDuration == 0f) _setter(_end);
        return this;
    }

    protected override void OnBegin()
    {
        if (!HasFrom) _start = _getter();
        if (IsSpeedBased)
        {
            var speed = Duration;
            var length = ValueOps<T>.Distance(_start, _end);
            Duration = speed > 0f ? length / speed : 0f;
        }
    }

    protected override void Apply(float easedProgress)
    {
        // The common kinds interpolate inline (the type tests fold away per type); others go through their delegate.
        if (typeof(T) == typeof(float))
        {
            var a = Unsafe.As<T, float>(ref _start);
            var v = a + (Unsafe.As<T, float>(ref _end) - a) * easedProgress;
            _setter(Unsafe.As<float, T>(ref v));
        }
        else if (typeof(T) == typeof(Vector3))
        {
            var a = Unsafe.As<T, Vector3>(ref _start);
            var v = a + (Unsafe.As<T, Vector3>(ref _end) - a) * easedProgress;
            _setter(Unsafe.As<Vector3, T>(ref v));
        }
        else
        {
            _setter(ValueOps<T>.Lerp(_start, _end, easedProgress));
        }
    }

    protected override void OnIncrement()
    {
        // One more cycle's change: the unclamped interpolation at 2 is end + (end - start).
        var next = ValueOps<T>.Lerp(_start, _end, 2f);
        _start = _end;
        _end = next;
    }
}

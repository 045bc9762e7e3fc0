namespace Platform.Engine;

/// <summary>The frame's clocks. Advanced once per frame by the player; read anywhere on the main thread.</summary>
public static class FrameClock
{
    private static float _timeScale = 1f;
    private static float _fixedDelta = 0.02f;

    /// <summary>Scaled seconds since start-up, at the start of this frame (the fixed time inside fixed steps).</summary>
    public static float Time => InFixedStep ? (float)FixedTime : (float)ScaledTime;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed steps).</summary>
    public static float DeltaTime => InFixedStep ? _fixedDelta : ScaledDelta;

    public static float UnscaledTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start-up; the headless player advances it with its manual clock.</summary>
    public static float RealtimeSinceStartup => (float)RealTime;

    /// <summary>Real seconds since start-up without the rounding of a float, for clocks that must stay exact over a long session.</summary>
    public static double RealtimeSinceStartupAsDouble => RealTime;

    /// <summary>Scales <see cref="DeltaTime"/>; 0 pauses scaled time. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                EngineLog.Warning($"Time scale {value} refused; it must be zero or positive.");
                return;
            }
            _timeScale = value;
        }
    }

    public static int FrameCount { get; private set; }

    public static float FixedDeltaTime
    {
        get => _fixedDelta;
        set => _fixedDelta = value > 0f ? value : _fixedDelta;
    }

    /// <summary>Longest scaled frame the clocks accept; longer frames are clipped so fixed steps cannot pile up.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static double FixedTime { get; private set; }

    public static bool InFixedStep { get; internal set; }

    internal static double ScaledTime { get; private set; }
    internal static float ScaledDelta { get; private set; }
    internal static double RealTime { get; private set; }

    /// <summary>Begins a frame of <paramref name="unscaledDelta"/> seconds.</summary>
    internal static void Advance(float unscaledDelta, float realDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        RealTime += Math.Max(0f, realDelta);
        var clipped = Math.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clipped;
        UnscaledTime += clipped;
        ScaledDelta = clipped * _timeScale;
        ScaledTime += ScaledDelta;
    }

    /// <summary>Whether another fixed step fits into the scaled time reached; advances the fixed clock if so.</summary>
    internal static bool NextFixedStep()
    {
        if (FixedTime + _fixedDelta > ScaledTime + 1e-6) return false;
        FixedTime += _fixedDelta;
        return true;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _fixedDelta = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        UnscaledTime = UnscaledDeltaTime = 0f;
        ScaledDelta = 0f;
        ScaledTime = FixedTime = RealTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}

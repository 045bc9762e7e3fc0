namespace Platform.Engine;

/// <summary>What a routine may yield, besides null (next frame), another routine, an enumerator or an operation.</summary>
public static class Wait
{
    /// <summary>Scaled seconds.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Real seconds, untouched by the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>After this frame has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>After the next fixed step.</summary>
    public static readonly WaitFixedStep FixedStep = new();

    /// <summary>Checked once per frame until true.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition, whileTrue: false);

    /// <summary>Checked once per frame until false.</summary>
    public static WaitUntil While(Func<bool> condition) => new(condition, whileTrue: true);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; }
    public bool RealTime { get; }
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitFixedStep
{
    internal WaitFixedStep() { }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition, bool whileTrue)
    {
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
        WhileTrue = whileTrue;
    }

    internal Func<bool> Condition { get; }
    internal bool WhileTrue { get; }

    internal bool Satisfied => Condition() != WhileTrue;
}

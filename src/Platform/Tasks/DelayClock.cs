namespace Platform.Tasks;

/// <summary>The clock a task delay counts on.</summary>
public enum DelayClock
{
    /// <summary>Game time; stands still at time scale 0.</summary>
    Scaled = 0,
    /// <summary>Frame time without the time scale.</summary>
    Unscaled = 1,
    /// <summary>Real time since start-up, also across long frames.</summary>
    Realtime = 2,
}

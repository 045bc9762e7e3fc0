namespace Platform.Tween;

/// <summary>What a tween does at the end of a cycle that is not its last.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart = 0,
    /// <summary>Play backwards, then forwards, and so on.</summary>
    Yoyo = 1,
    /// <summary>Play again from where the cycle ended, moved on by one cycle's change.</summary>
    Incremental = 2,
}

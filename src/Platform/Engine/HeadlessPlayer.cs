namespace Platform.Engine;

/// <summary>
/// Runs the player without a window on a manual clock. Starting one gives a fresh engine state; tests
/// start one per case.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    private HeadlessPlayer(float frameSeconds)
    {
        FrameSeconds = frameSeconds;
    }

    /// <summary>Delta used by <see cref="RunFrames"/> and <see cref="RunUntil"/>.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Resets the engine and starts a player on this thread.</summary>
    public static HeadlessPlayer Start(float frameSeconds = 1f / 60f)
    {
        Player.Reset();
        return new HeadlessPlayer(frameSeconds);
    }

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds) => Player.Step(seconds);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Player.Step(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Player.Step(FrameSeconds);
        }
        return done();
    }

    public void Dispose() => Player.Reset();
}

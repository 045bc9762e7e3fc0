namespace Platform.Engine;

/// <summary>
/// Runs the player without a window on a manual clock. Starting one gives a fresh engine state with its
/// own temporary persistent folder; tests start one per case. The calling thread becomes the main thread
/// until disposal, so code under test that awaits is driven with <see cref="RunUntil"/>, not awaited.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly string _root;
    private bool _disposed;

    private HeadlessPlayer(float frameSeconds, SynchronizationContext? previous)
    {
        FrameSeconds = frameSeconds;
        _previousContext = previous;
        _root = AppFolders.UseTemporaryRoot();
        AppInfo.IsPlaying = true;
    }

    /// <summary>Delta used by <see cref="RunFrames"/> and <see cref="RunUntil"/>.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The temporary folder that holds this player's persistent data and cache.</summary>
    public string Root => _root;

    /// <summary>Resets the engine and starts a player on this thread.</summary>
    public static HeadlessPlayer Start(float frameSeconds = 1f / 60f)
    {
        var previous = SynchronizationContext.Current;
        Player.Reset();
        return new HeadlessPlayer(frameSeconds, previous);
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

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds or <paramref name="timeout"/> of real time has passed,
    /// letting worker threads run between frames; false if it never held.
    /// </summary>
    public bool RunUntil(Func<bool> done, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            Player.Step(FrameSeconds);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Player.Reset();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

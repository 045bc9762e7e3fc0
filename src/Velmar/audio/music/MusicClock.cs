using Platform.Engine;

namespace VX.Framework;

/// <summary>
/// The interactive music's "now": the frame clock's real time in double precision, so that a long session
/// keeps its beat. A decision taken in the frame before its mark (a pass, a loop or a switch that falls
/// between two frames) is carried out as of the mark: while <see cref="At"/> holds, "now" reads the mark,
/// so the clocks started count from it and the blocks started are scheduled on its sample frame.
/// </summary>
internal static class MusicClock
{
    private static double? _mark;

    /// <summary>Real seconds since start-up, or the mark of the decision being carried out.</summary>
    public static double Now => _mark ?? FrameClock.RealtimeSinceStartupAsDouble;

    /// <summary>The unscaled duration of this frame.</summary>
    public static float Dt => FrameClock.UnscaledDeltaTime;

    /// <summary><paramref name="t"/> reduced by <paramref name="span"/> while above it (a whole span stays whole); <paramref name="t"/> itself for a span that is not positive.</summary>
    public static double Wrap(double t, double span) =>
        span > 0 && t > span ? t - span * (Math.Ceiling(t / span) - 1) : t;

    /// <summary>Carries out what follows as of <paramref name="mark"/> (real seconds) until disposed.</summary>
    public static Scope At(double mark)
    {
        var outer = _mark;
        _mark = mark;
        return new Scope(outer);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly double? _outer;

        internal Scope(double? outer) => _outer = outer;

        public void Dispose() => _mark = _outer;
    }
}

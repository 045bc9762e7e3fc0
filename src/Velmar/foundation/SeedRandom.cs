/// <summary>
/// A small reproducible generator for results that client and server must agree on: the same seed
/// always gives the same sequence. Not for anything secret.
/// </summary>
public class SeedRandom
{
    public double seed;

    public SeedRandom(double _seed) => seed = _seed;

    /// <summary>The next value; for a seed in [0, 233280) it lies in [0, 1).</summary>
    public double random()
    {
        // C#'s % keeps the sign of the dividend, as the sequence is defined.
        seed = (seed * 9301 + 49297) % 233280;
        return seed / 233280;
    }
}

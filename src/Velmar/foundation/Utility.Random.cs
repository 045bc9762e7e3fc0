using Platform.Engine;

public static partial class Utility
{
    /// <summary>True with the chance <paramref name="num"/> (0 to 1), from the given generator or the engine's.</summary>
    public static bool IsHit(double num, SeedRandom? seedRandom = null) =>
        seedRandom != null ? seedRandom.random() < num : EngineRandom.Value < num;
}

using System.Diagnostics;
using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// The engine's shared random source: a xorshift128 generator, deterministic for a seed, whose whole
/// state can be saved and restored. Integer ranges exclude their upper end, float ranges include both.
/// Meant for the main thread.
/// </summary>
public static class EngineRandom
{
    /// <summary>The four words of the generator; never all zero.</summary>
    public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

    private static uint _s0, _s1, _s2, _s3;

    static EngineRandom() => SeedFromClock();

    public static RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("A generator state cannot be all zero.", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Starts the sequence for <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words with a linear congruential step, so that close seeds
        // still start far apart; word 1 is at least 1, so the state is never all zero.
        _s0 = (uint)seed;
        _s1 = unchecked(1812433253u * _s0 + 1u);
        _s2 = unchecked(1812433253u * _s1 + 1u);
        _s3 = unchecked(1812433253u * _s2 + 1u);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s3 = 1;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max); <paramref name="min"/> when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        // Scaling the 32-bit draw avoids the low-bit bias of a plain remainder.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        if (t >= 1f) return max;
        return min + (max - min) * t;
    }

    /// <summary>A point inside or on the circle of radius 1, uniformly over its area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside or on the sphere of radius 1, uniformly over its volume.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the sphere of radius 1, uniformly over its surface.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                var lengthSquared = p.LengthSquared();
                if (lengthSquared <= 1f && lengthSquared > 1e-6f) return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            // Three uniform numbers mapped onto the unit 4-sphere (Shoemake's method).
            var u1 = Value;
            var u2 = Value * 2f * MathF.PI;
            var u3 = Value * 2f * MathF.PI;
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    /// <summary>Re-seeds from the clock, as at start-up.</summary>
    internal static void Reset() => SeedFromClock();

    private static void SeedFromClock() =>
        InitState(unchecked((int)(Stopwatch.GetTimestamp() ^ DateTime.UtcNow.Ticks ^ Environment.ProcessId)));

    private static uint NextUInt()
    {
        var t = _s0 ^ (_s0 << 11);
        _s0 = _s1;
        _s1 = _s2;
        _s2 = _s3;
        _s3 = _s3 ^ (_s3 >> 19) ^ t ^ (t >> 8);
        return _s3;
    }
}

using System.Numerics;
using Platform.Engine;

namespace MFrameWork;

/// <summary>
/// Ranges, percentage rolls and weight arrays from one shared generator. Its first use by a range or a
/// random element seeds it with 1, so those sequences repeat from run to run until <see cref="UpdateRand"/>.
/// </summary>
public static class MathUtil
{
    public static Random? random;

    /// <summary>The seed <see cref="UpdateRand"/> chose last.</summary>
    public static int randNum;

    private static Random Shared(bool engineSeed) => random ??= new Random(engineSeed ? EngineRandom.Range(0, 100) : 1);

    /// <summary>True with a chance of <paramref name="percent"/> in 100 (engine generator).</summary>
    public static bool Percent(int percent) => EngineRandom.Range(0, 100) < percent;

    /// <summary>An integer in [min, max); min when they are equal; an argument error when max is below min.</summary>
    public static int RandomRange(int min, int max)
    {
        if (min == max) return min;
        return Shared(false).Next(min, max);
    }

    /// <summary>A value between min and max; min when they are equal.</summary>
    public static float RandomRange(float min, float max)
    {
        if (min == max) return min;
        var sample = Shared(false).NextDouble();
        var span = max - min;
        return (float)(min + sample * span);
    }

    /// <summary>A random element; an argument-null error naming "values" for no or an empty array.</summary>
    public static T GetRandomValueFrom<T>(T[] values)
    {
        if (values == null || values.Length == 0) throw new ArgumentNullException(nameof(values));
        var i = Math.Clamp(RandomRange(0, values.Length), 0, values.Length - 1);
        return values[i];
    }

    /// <summary>The first index whose percentage roll succeeds; 0 when none does.</summary>
    public static int GetValueFrom(int[] arr)
    {
        var rand = Shared(true);
        for (var i = 0; i < arr.Length; i++)
            if (rand.Next(0, 100) < arr[i]) return i;
        return 0;
    }

    /// <summary>An index picked by weight; -1 for an empty array or when every weight is 0.</summary>
    public static int GetValueFrom(float[] arr)
    {
        Shared(true);
        if (arr.Length == 0) return -1;
        var sum = 0f;
        foreach (var w in arr) sum += w;
        for (var i = 0; i < arr.Length; i++)
        {
            if (RandomRange(0f, sum) < arr[i]) return i;
            sum -= arr[i];
        }
        return -1;
    }

    /// <summary>Reseeds the shared generator with a new engine-drawn seed in [0, 5000).</summary>
    public static void UpdateRand()
    {
        randNum = EngineRandom.Range(0, 5000);
        random = new Random(randNum);
    }

    public static float DistanceX(Vector3 trans1, Vector3 trans2) => trans2.X - trans1.X;
    public static float DistanceY(Vector3 trans1, Vector3 trans2) => trans2.Y - trans1.Y;
    public static float DistanceZ(Vector3 trans1, Vector3 trans2) => trans2.Z - trans1.Z;

    // The smallest integer has no positive counterpart and comes back as it is rather than failing.
    public static int abs(int a) => a < 0 ? -a : a;

    internal static void Reset()
    {
        random = null;
        randNum = 0;
    }
}

using System.Numerics;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// Interpolation and distance of the value kinds a <see cref="ValueTween{T}"/> can run: one pair per kind,
/// shared by every tween of that kind, so a tween carries no delegates of its own for them.
/// </summary>
internal static class ValueOps<T>
{
    private static readonly (Delegate Lerp, Delegate Distance) Pair = Pick();
    public static readonly Func<T, T, float, T> Lerp = (Func<T, T, float, T>)Pair.Lerp;
    public static readonly Func<T, T, float> Distance = (Func<T, T, float>)Pair.Distance;

    private static (Delegate Lerp, Delegate Distance) Pick()
    {
        if (typeof(T) == typeof(float))
        {
            return ((Func<float, float, float, float>)((a, b, p) => a + (b - a) * p),
                (Func<float, float, float>)((a, b) => MathF.Abs(b - a)));
        }
        if (typeof(T) == typeof(int))
        {
            // Integers round to the nearest, halves to even.
            return ((Func<int, int, float, int>)((a, b, p) => (int)MathF.Round(a + (b - a) * p)),
                (Func<int, int, float>)((a, b) => Math.Abs(b - a)));
        }
        if (typeof(T) == typeof(Vector2))
        {
            return ((Func<Vector2, Vector2, float, Vector2>)((a, b, p) => a + (b - a) * p),
                (Func<Vector2, Vector2, float>)Vector2.Distance);
        }
        if (typeof(T) == typeof(Vector3))
        {
            return ((Func<Vector3, Vector3, float, Vector3>)((a, b, p) => a + (b - a) * p),
                (Func<Vector3, Vector3, float>)Vector3.Distance);
        }
        if (typeof(T) == typeof(Vector4))
        {
            return ((Func<Vector4, Vector4, float, Vector4>)((a, b, p) => a + (b - a) * p),
                (Func<Vector4, Vector4, float>)Vector4.Distance);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            // Rotations turn the shortest way (spherical interpolation).
            return ((Func<Quaternion, Quaternion, float, Quaternion>)Quaternion.Slerp,
                (Func<Quaternion, Quaternion, float>)EngineMath.Angle);
        }
        throw new NotSupportedException($"Values of type {typeof(T)} cannot be tweened.");
    }
}

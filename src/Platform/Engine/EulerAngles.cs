using System.Numerics;

namespace Platform.Engine;

/// <summary>Conversions between quaternions and Euler angles in degrees for any rotation order.</summary>
public static class EulerAngles
{
    /// <summary>The rotation that applies the three axis turns in <paramref name="order"/>.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees, RotationOrder order)
    {
        var (i, j, k) = Axes(order);
        var q = Axis(i, degrees);
        q = Axis(j, degrees) * q;
        q = Axis(k, degrees) * q;
        return Quaternion.Normalize(q);
    }

    /// <summary>Degrees in [0, 360) for each axis, such that applying them in <paramref name="order"/> gives the rotation.</summary>
    public static Vector3 ToEuler(Quaternion q, RotationOrder order)
    {
        q = Quaternion.Normalize(q);
        var m = RotationMatrix(q);
        var (i, j, k) = Axes(order);
        // Even permutations of (x, y, z) keep the signs, odd ones flip them.
        float s = (i, j, k) is (0, 1, 2) or (1, 2, 0) or (2, 0, 1) ? 1f : -1f;
        float first, second, third;
        var sinSecond = Math.Clamp(-s * m[k, i], -1f, 1f);
        if (MathF.Abs(sinSecond) > 0.99999f)
        {
            // Gimbal lock: the first and third axes line up; give the whole turn to the third.
            first = 0f;
            second = MathF.Asin(sinSecond);
            third = MathF.Atan2(-s * m[i, j], m[j, j]);
        }
        else
        {
            first = MathF.Atan2(s * m[k, j], m[k, k]);
            second = MathF.Asin(sinSecond);
            third = MathF.Atan2(s * m[j, i], m[i, i]);
        }
        Span<float> result = stackalloc float[3];
        result[i] = Wrap(first);
        result[j] = Wrap(second);
        result[k] = Wrap(third);
        return new Vector3(result[0], result[1], result[2]);
    }

    private static float Wrap(float radians)
    {
        var d = radians * (180f / MathF.PI);
        d %= 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9999f) d = 0f;
        return d;
    }

    private static (int, int, int) Axes(RotationOrder order) => order switch
    {
        RotationOrder.XYZ => (0, 1, 2),
        RotationOrder.XZY => (0, 2, 1),
        RotationOrder.YXZ => (1, 0, 2),
        RotationOrder.YZX => (1, 2, 0),
        RotationOrder.ZXY => (2, 0, 1),
        RotationOrder.ZYX => (2, 1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(order)),
    };

    private static Quaternion Axis(int axis, Vector3 degrees)
    {
        var rad = (axis switch { 0 => degrees.X, 1 => degrees.Y, _ => degrees.Z }) * (MathF.PI / 180f);
        var unit = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        return Quaternion.CreateFromAxisAngle(unit, rad);
    }

    // Column-vector rotation matrix: m[row, col].
    private static float[,] RotationMatrix(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new[,]
        {
            { 1 - 2 * (y * y + z * z), 2 * (x * y - w * z), 2 * (x * z + w * y) },
            { 2 * (x * y + w * z), 1 - 2 * (x * x + z * z), 2 * (y * z - w * x) },
            { 2 * (x * z - w * y), 2 * (y * z + w * x), 1 - 2 * (x * x + y * y) },
        };
    }
}

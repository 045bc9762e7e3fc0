using System.Numerics;
using Platform.Engine;
using Platform.Physics;

public static partial class UStaticFuncs
{
    /// <summary>Whether a grid cell suits; <paramref name="round"/> is the side of the ring (-1 for the start cell).</summary>
    public delegate bool SuitFunc(Vector2Int p, int round, bool isEnd);

    /// <summary>Overwritten and returned by every <see cref="GetBoxPointsMin"/>.</summary>
    private static readonly Vector3[] allPointsMin = new Vector3[4];

    /// <summary>
    /// The first cell that suits: <paramref name="t"/> itself, then ring after ring around it up to
    /// <paramref name="range"/>, each ring walked up its left side, along the top, down the right and back
    /// along the bottom, ending on the bottom-left corner. <paramref name="t"/> when none suits.
    /// </summary>
    public static Vector2Int FindSuitPoint(Vector2Int t, int range, SuitFunc cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (cb(t, -1, true)) return t;
        for (var i = 1; i <= range; i++)
        {
            var x = t.X - i;
            var y = t.Y - i;
            var steps = 8 * i;
            for (var j = 0; j < steps; j++)
            {
                var side = j / (2 * i);
                switch (side)
                {
                    case 0: y++; break;
                    case 1: x++; break;
                    case 2: y--; break;
                    default: x--; break;
                }
                var cell = new Vector2Int(x, y);
                if (cb(cell, side, j == steps - 1)) return cell;
            }
        }
        return t;
    }

    private static readonly (int X, int Y, int Z)[] CornerSigns =
    {
        (-1, -1, 1), (1, -1, 1), (1, -1, -1), (-1, -1, -1),
        (-1, 1, 1), (1, 1, 1), (1, 1, -1), (-1, 1, -1),
    };

    private static (Vector3 Center, Vector3 Half, Quaternion Rotation) Box(BoxCollider box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var scale = box.Transform.LossyScale;
        return (box.Bounds.Center, box.Size * 0.5f * scale, box.Transform.Rotation);
    }

    /// <summary>The eight world corners of the box: bottom face 0 to 3, top face 4 to 7.</summary>
    public static Vector3[] GetBoxPoints(BoxCollider box)
    {
        var (c, half, r) = Box(box);
        var points = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var s = CornerSigns[i];
            points[i] = c + Vector3.Transform(new Vector3(s.X * half.X, s.Y * half.Y, s.Z * half.Z), r);
        }
        return points;
    }

    /// <summary>The four corners of the box's horizontal rectangle at its centre height, in a shared array.</summary>
    public static Vector3[] GetBoxPointsMin(BoxCollider box)
    {
        var (c, half, r) = Box(box);
        for (var i = 0; i < 4; i++)
        {
            var s = CornerSigns[i];
            allPointsMin[i] = c + Vector3.Transform(new Vector3(s.X * half.X, 0f, s.Z * half.Z), r);
        }
        return allPointsMin;
    }

    private static bool Side(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return Vector3.Dot(n, p) - Vector3.Dot(n, a) > 0f;
    }

    /// <summary>Whether <paramref name="pos"/> lies inside the (possibly rotated) box.</summary>
    public static bool PosInBounds(Vector3 pos, BoxCollider box)
    {
        var p = GetBoxPoints(box);
        return Side(p[0], p[1], p[2], pos) != Side(p[4], p[5], p[6], pos)
               && Side(p[3], p[2], p[6], pos) != Side(p[0], p[1], p[5], pos)
               && Side(p[3], p[0], p[4], pos) != Side(p[2], p[1], p[5], pos);
    }

    /// <summary>The x-z cross product of (p2 − p1) and (p − p1).</summary>
    public static float GetCross(Vector3 p1, Vector3 p2, Vector3 p) =>
        (p2.X - p1.X) * (p.Z - p1.Z) - (p2.Z - p1.Z) * (p.X - p1.X);

    /// <summary>Whether <paramref name="pos"/> lies over the box's horizontal rectangle or on its edge, at any height.</summary>
    public static bool PosInboundsNew(Vector3 pos, BoxCollider box)
    {
        var q = GetBoxPointsMin(box);
        return GetCross(q[0], q[1], pos) * GetCross(q[2], q[3], pos) >= 0f
               && GetCross(q[1], q[2], pos) * GetCross(q[3], q[0], pos) >= 0f;
    }

    /// <summary>The colour as 0xRRGGBB, each channel × 255 truncated; alpha is dropped.</summary>
    public static int ColorToInt(Color c) => (int)(c.B * 255f) | (int)(c.G * 255f) << 8 | (int)(c.R * 255f) << 16;

    public static Color IntToColor(int v) => new((v >> 16) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);

    internal static void ResetScene()
    {
        dCaches.Clear();
        Array.Clear(allPointsMin);
    }
}

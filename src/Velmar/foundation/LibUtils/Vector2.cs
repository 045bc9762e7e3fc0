/*
 * Holds an x and y pair and measures straight-line distance from bare coordinates, with no
 * instance needed.
 */
namespace LibUtils;

/// <summary>A point in double precision.</summary>
public struct Vector2
{
    public double x;
    public double y;

    public Vector2(double x, double y)
    {
        this.x = x;
        this.y = y;
    }

    public static double Distance(double lx, double ly, double rx, double ry) =>
        Math.Sqrt((lx - rx) * (lx - rx) + (ly - ry) * (ly - ry));
}

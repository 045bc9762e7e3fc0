/*
 * Holds a mutable triple whose instance distance methods both delegate to the static one. ToString
 * and FromString carry it through text at two decimals, so 1.239 is written as 1.24.
 */
using System.Globalization;

namespace LibUtils;

/// <summary>A point in double precision, written as "x,y,z" with two decimals.</summary>
public struct Vector3
{
    public double x;
    public double y;
    public double z;

    public Vector3(double x, double y, double z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public double Distance(Vector3 other) => Distance(x, y, z, other.x, other.y, other.z);

    public double Distance(double lx, double ly, double lz) => Distance(x, y, z, lx, ly, lz);

    public static double Distance(double lx, double ly, double lz, double rx, double ry, double rz) =>
        Math.Sqrt((lx - rx) * (lx - rx) + (ly - ry) * (ly - ry) + (lz - rz) * (lz - rz));

    /// <summary>
    /// The invariant culture keeps the decimal mark a point; a decimal comma would be split as a
    /// separator by FromString.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{x:F2},{y:F2},{z:F2}");

    /// <summary>Reads "x,y,z" (or "x|y|z", quotes ignored); fewer than three parts change nothing.</summary>
    public void FromString(string spos)
    {
        if (spos == null) return;
        var parts = spos.Replace("\"", "").Split(',', '|');
        // Parts after the third are ignored.
        if (parts.Length < 3) return;
        x = typeParser.floatParse(parts[0], -1);
        y = typeParser.floatParse(parts[1], -1);
        z = typeParser.floatParse(parts[2], -1);
    }

    /// <summary>
    /// The comparison is exact: 0.001 is not zero, although it prints as 0.00.
    /// </summary>
    public bool IsZero() => x == 0 && y == 0 && z == 0;
}

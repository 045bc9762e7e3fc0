using System.Globalization;
using System.Numerics;

namespace Platform.Engine;

/// <summary>An axis-aligned 2D rectangle given by its corner (X, Y) and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect Zero => default;

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    public Vector2 Center
    {
        readonly get => new(X + Width / 2f, Y + Height / 2f);
        set { X = value.X - Width / 2f; Y = value.Y - Height / 2f; }
    }

    /// <summary>Moving an edge keeps the opposite edge where it is.</summary>
    public float XMin
    {
        readonly get => X;
        set { var xMax = XMax; X = value; Width = xMax - value; }
    }

    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    public float YMin
    {
        readonly get => Y;
        set { var yMax = YMax; Y = value; Height = yMax - value; }
    }

    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>Whether the point lies inside: the minimum edges belong to the rectangle, the maximum ones not.</summary>
    public readonly bool Contains(Vector2 point)
    {
        var (x0, x1) = Ordered(X, XMax);
        var (y0, y1) = Ordered(Y, YMax);
        return point.X >= x0 && point.X < x1 && point.Y >= y0 && point.Y < y1;
    }

    /// <summary>Whether the two rectangles share an area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other)
    {
        var (ax0, ax1) = Ordered(X, XMax);
        var (ay0, ay1) = Ordered(Y, YMax);
        var (bx0, bx1) = Ordered(other.X, other.XMax);
        var (by0, by1) = Ordered(other.Y, other.YMax);
        return bx1 > ax0 && bx0 < ax1 && by1 > ay0 && by0 < ay1;
    }

    public readonly bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");

    // A rectangle with a negative size covers the same area as its mirrored form.
    private static (float, float) Ordered(float a, float b) => a <= b ? (a, b) : (b, a);
}

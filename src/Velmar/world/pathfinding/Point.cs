/// <summary>A cell of an <see cref="AStarMapData"/> grid; <see cref="id"/> is x × 10000 + y.</summary>
public class Point
{
    public int x;
    public int y;
    public int id;

    public Point(int x, int y) => ResetPoint(x, y);

    public void ResetPoint(int x, int y)
    {
        this.x = x;
        this.y = y;
        id = x * 10000 + y;
    }

    public override string ToString() => $"({x}, {y})";
}

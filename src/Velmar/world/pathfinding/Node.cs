/// <summary>A search node of <see cref="AStar"/>: a point, the node it was reached from, its cost and its estimate.</summary>
public class Node
{
    public Point point = null!;
    public Node? father;
    public int g;
    public float h;

    public float F => g + h;

    public void Init(Point point, Point endPoint, int g)
    {
        this.point = point;
        this.g = g;
        h = 10 * (Math.Abs(endPoint.x - point.x) + Math.Abs(endPoint.y - point.y));
    }
}

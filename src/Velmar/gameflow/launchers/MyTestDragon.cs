using System.Numerics;
using Platform.Engine;

/// <summary>
/// A body chain prototype: links of <see cref="Segment2"/> between the parts in <see cref="bodyParts"/>
/// (head first) follow the world position of <see cref="role"/>: each link from the head down chases the
/// one before it, then the chain re-joins from the tail up.
/// </summary>
public class MyTestDragon : Behaviour
{
    public Transform? role;
    public List<SceneObject> bodyParts = new();
    public float linkLength = 1f;

    private List<Segment2>? _segments;

    public IReadOnlyList<Segment2> Segments => _segments ??= Build();

    private List<Segment2> Build()
    {
        var list = new List<Segment2>(bodyParts.Count);
        var start = bodyParts.Count > 0 ? bodyParts[^1].Transform.Position : Transform.Position;
        // The tail link first; each next one starts where the one before ends; the last is the head.
        for (var i = bodyParts.Count - 1; i >= 0; i--)
            list.Add(list.Count == 0
                ? new Segment2(start, linkLength, 0f, MathF.PI / 2f, bodyParts[i])
                : new Segment2(list[^1], linkLength, 0f, MathF.PI / 2f, bodyParts[i]));
        return list;
    }

    /// <summary>One follow step towards <see cref="role"/>.</summary>
    public void Follow()
    {
        var segments = Segments;
        if (role == null || segments.Count == 0) return;
        var last = segments.Count - 1;
        for (var i = last; i >= 0; i--)
        {
            var s = segments[i];
            s.Follow(i == last ? role.Position : segments[i + 1].a);
            s.update();
        }
        for (var i = 1; i <= last; i++) segments[i].SetA(segments[i - 1].b);
    }
}

/// <summary>Moves its object with A, D, W, S and the two mouse buttons at <see cref="moveSpeed"/> units a second, then lets the chain on <see cref="pipe"/> follow.</summary>
public class MyTestDragonMove : Behaviour
{
    public float moveSpeed = 2f;
    public MyTestDragon? pipe;

    protected override void OnFrame()
    {
        var d = Vector3.Zero;
        if (Input.GetKey(KeyCode.A)) d -= Vector3.UnitX;
        if (Input.GetKey(KeyCode.D)) d += Vector3.UnitX;
        if (Input.GetKey(KeyCode.W)) d += Vector3.UnitZ;
        if (Input.GetKey(KeyCode.S)) d -= Vector3.UnitZ;
        if (Input.GetMouseButton(0)) d += Vector3.UnitY;
        if (Input.GetMouseButton(1)) d -= Vector3.UnitY;
        Transform.Position += d * moveSpeed * FrameClock.DeltaTime;
        if (pipe.IsAlive()) pipe.Follow();
    }
}

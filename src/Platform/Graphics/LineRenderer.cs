using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// A ribbon through its points that always faces the camera: its width runs from <see cref="StartWidth"/>
/// to <see cref="EndWidth"/> and its colour from <see cref="StartColor"/> to <see cref="EndColor"/> along
/// the points, and texture coordinates run 0 to 1 along it. Points are in world space, or in the object's
/// space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private static Material? _defaultMaterial;
    private readonly List<Vector3> _positions = new();
    private Mesh? _mesh;

    private LineRenderer() { }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float WidthMultiplier
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>How many points the line has; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            var n = Math.Max(0, value);
            if (n < _positions.Count) _positions.RemoveRange(n, _positions.Count - n);
            while (_positions.Count < n) _positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets one point; an index outside the line is ignored with a log line.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
        {
            EngineLog.Warning($"Line \"{Name}\" has {_positions.Count} points; point {index} was not set.");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Count ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces every point (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, _positions.Count);
        for (var i = 0; i < n; i++) into[i] = _positions[i];
        return n;
    }

    /// <summary>Unlit with vertex colours, both faces, see-through.</summary>
    public static Material DefaultMaterial => SeeThroughDefault(ref _defaultMaterial, "Default-Line");

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        matrix = Matrix4x4.Identity;
        var n = _positions.Count;
        if (n < 2) return null;
        var toWorld = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var count = Loop ? n + 1 : n;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = Vector3.Transform(_positions[i % n], toWorld);
        var eye = camera != null ? camera.Transform.Position : new Vector3(0f, 0f, -1e6f);
        var orthographic = camera != null && camera.Orthographic;
        var forward = camera != null ? camera.Transform.Forward : Vector3.UnitZ;

        var vertices = new Vector3[count * 2];
        var uv = new Vector2[count * 2];
        var colors = new Color[count * 2];
        for (var i = 0; i < count; i++)
        {
            var f = count > 1 ? i / (float)(count - 1) : 0f;
            var tangent = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            var view = orthographic ? forward : points[i] - eye;
            var side = Vector3.Cross(tangent, view);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var half = EngineMath.Lerp(StartWidth, EndWidth, f) * 0.5f;
            vertices[i * 2] = points[i] - side * half;
            vertices[i * 2 + 1] = points[i] + side * half;
            uv[i * 2] = new Vector2(f, 0f);
            uv[i * 2 + 1] = new Vector2(f, 1f);
            colors[i * 2] = colors[i * 2 + 1] = Color.LerpUnclamped(StartColor, EndColor, f);
        }
        var triangles = new int[(count - 1) * 6];
        for (var i = 0; i < count - 1; i++)
        {
            int a = i * 2, b = a + 1, c = a + 3, d = a + 2;
            // Fronts face the camera: clockwise as it sees them.
            var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            var facing = Vector3.Dot(normal, orthographic ? -forward : eye - vertices[a]) >= 0f;
            if (!facing) (b, d) = (d, b);
            triangles[i * 6] = a;
            triangles[i * 6 + 1] = b;
            triangles[i * 6 + 2] = c;
            triangles[i * 6 + 3] = a;
            triangles[i * 6 + 4] = c;
            triangles[i * 6 + 5] = d;
        }
        return Refill(ref _mesh, "line", vertices, uv, colors, triangles);
    }

    internal override void Collect(Camera camera, List<RenderItem> items) => CollectBuilt(camera, items, DefaultMaterial, PropertyBlock);
}

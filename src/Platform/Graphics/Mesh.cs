using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}

/// <summary>
/// Triangles over shared vertices with optional normals, texture coordinates and colours. Front faces
/// wind clockwise as seen from outside. Arrays given are kept as they are; hand a copy if you change
/// yours later.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    // Sub-mesh i draws with material i; _triangles is them all, in order.
    private int[][] _subMeshes = [Array.Empty<int>()];
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();

    public Mesh(string? name = null) : base(name) { }

    /// <summary>Goes up at every change, so the renderer can tell a mesh changed.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    /// <summary>The width of the GPU index buffer: 32 bits are needed past 65,535 vertices.</summary>
    public IndexFormat IndexFormat { get; set; }

    /// <summary>Replaces this mesh with the parts of <paramref name="entries"/> (see <see cref="MeshCombiner"/>).</summary>
    public void CombineMeshes(IReadOnlyList<CombineEntry> entries, bool mergeSubMeshes = true, bool useMatrices = true) =>
        MeshCombiner.Combine(this, entries, mergeSubMeshes, useMatrices);

    /// <summary>Setting fewer vertices than the triangles use drops the triangles.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            if (!AllBelow(_triangles, _vertices.Length))
            {
                _triangles = Array.Empty<int>();
                _subMeshes = [Array.Empty<int>()];
            }
            Changed();
        }
    }

    /// <summary>One per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set => _normals = PerVertex(value, "normals");
    }

    public Vector2[] Uv
    {
        get => _uv;
        set => _uv = PerVertex(value, "uv");
    }

    public Color[] Colors
    {
        get => _colors;
        set => _colors = PerVertex(value, "colours");
    }

    /// <summary>
    /// Three vertex indices per triangle, of every sub-mesh in order; setting it makes one sub-mesh. A
    /// list that is not whole triangles of known vertices is refused.
    /// </summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (!CheckTriangles(value)) return;
            SetTrianglesTrusted(value);
        }
    }

    /// <summary>For builders whose indices are right by construction (the combiner): one sub-mesh, no check.</summary>
    internal void SetTrianglesTrusted(int[] value)
    {
        _subMeshes = [value];
        _triangles = value;
        Changed();
    }

    /// <summary>For the combiner: sub-meshes whose indices are right by construction, and them all joined in order.</summary>
    internal void SetSubMeshesTrusted(int[][] subMeshes, int[] joined)
    {
        _subMeshes = subMeshes;
        _triangles = joined;
        Changed();
    }

    /// <summary>How many sub-meshes the mesh has (at least one); growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            var count = Math.Max(1, value);
            if (count == _subMeshes.Length) return;
            var old = _subMeshes;
            _subMeshes = new int[count][];
            for (var i = 0; i < count; i++) _subMeshes[i] = i < old.Length ? old[i] : Array.Empty<int>();
            JoinSubMeshes();
        }
    }

    /// <summary>The triangles of one sub-mesh; an index out of range gives none.</summary>
    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>Sets the triangles of one sub-mesh, adding sub-meshes up to it when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        triangles ??= Array.Empty<int>();
        if (subMesh < 0 || !CheckTriangles(triangles)) return;
        if (subMesh >= _subMeshes.Length) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        JoinSubMeshes();
    }

    private void JoinSubMeshes()
    {
        _triangles = _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(t => t).ToArray();
        Changed();
    }

    private bool CheckTriangles(int[] value)
    {
        if (value.Length % 3 == 0 && AllBelow(value, _vertices.Length)) return true;
        EngineLog.Error($"Mesh \"{Name}\": triangles must be whole and use vertices 0..{_vertices.Length - 1}; ignored.");
        return false;
    }

    private static bool AllBelow(int[] indices, int count)
    {
        foreach (var i in indices)
            if ((uint)i >= (uint)count) return false;
        return true;
    }

    /// <summary>For skinning: the world-to-bone matrix of each bone at bind time, in the mesh's space.</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set
        {
            _bindPoses = value ?? Array.Empty<Matrix4x4>();
            Changed();
        }
    }

    /// <summary>For skinning: up to four bones per vertex; one per vertex, or none.</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set => _boneWeights = PerVertex(value, "bone weights");
    }

    private T[] PerVertex<T>(T[]? value, string what)
    {
        value ??= Array.Empty<T>();
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            EngineLog.Error($"Mesh \"{Name}\": {value.Length} {what} for {_vertices.Length} vertices; ignored.");
            return what switch
            {
                "normals" => (T[])(object)_normals,
                "uv" => (T[])(object)_uv,
                "bone weights" => (T[])(object)_boneWeights,
                _ => (T[])(object)_colors,
            };
        }
        Changed();
        return value;
    }

    private void Changed() => Version++;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _subMeshes = [Array.Empty<int>()];
        _boneWeights = Array.Empty<BoneWeight>();
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise fronts in a left-handed world).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Changed();
    }

    /// <summary>
    /// A new mesh of a built-in shape: a unit cube, a sphere of diameter 1, a 10 x 10 plane facing up, a
    /// unit quad facing -Z, and a cylinder and a capsule 2 high and 1 across, all centred on the origin.
    /// </summary>
    public static Mesh CreatePrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => MeshShapes.Cube(),
        PrimitiveType.Sphere => MeshShapes.Sphere(0.5f, 24, 16),
        PrimitiveType.Plane => MeshShapes.Plane(10f, 10),
        PrimitiveType.Quad => MeshShapes.Quad(),
        PrimitiveType.Cylinder => MeshShapes.Cylinder(0.5f, 2f, 24),
        PrimitiveType.Capsule => MeshShapes.Capsule(0.5f, 2f, 24, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    internal static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}

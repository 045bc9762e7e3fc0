using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Base of everything a camera draws. It keeps one material per sub-mesh, its sorting (sorting layer,
/// then order within it, after the material's queue) and the renderer's own values on top of the shared
/// material (<see cref="SetPropertyBlock"/>). <see cref="Material"/> and <see cref="Materials"/> hand out
/// this renderer's own copies, made on first use and keeping the source's name; the shared ones are
/// <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Live = new();

    private Material?[] _materials = Array.Empty<Material?>();
    private bool[] _owned = Array.Empty<bool>();
    private MaterialPropertyBlock? _block;
    private string _sortingLayerName = SortingLayers.Default;

    static Renderer()
    {
        Player.RegisterReset(static () => Live.Clear());
        Rendering.EnsureRegistered();
    }

    [SceneData]
    public Material?[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value ?? Array.Empty<Material?>();
            _owned = new bool[_materials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            EnsureSlot();
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own materials (copies of the shared ones, made once); setting them makes them its own.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++) Own(i);
            return _materials;
        }
        set
        {
            _materials = value ?? Array.Empty<Material?>();
            _owned = Enumerable.Repeat(true, _materials.Length).ToArray();
        }
    }

    /// <summary>This renderer's own copy of its first material; setting it makes the given one its own.</summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0) return null;
            Own(0);
            return _materials[0];
        }
        set
        {
            EnsureSlot();
            _materials[0] = value;
            _owned[0] = true;
        }
    }

    private void EnsureSlot()
    {
        if (_materials.Length > 0) return;
        _materials = new Material?[1];
        _owned = new bool[1];
    }

    private void Own(int i)
    {
        if (_owned[i]) return;
        if (_materials[i].IsAlive()) _materials[i] = new Material(_materials[i]!);
        _owned[i] = true;
    }

    /// <summary>The sorting layer by name; unknown names sort as "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
    }

    /// <summary>Among renderers of one queue and sorting layer, higher orders draw later (over lower ones).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the renderer casts shadows; kept for the game, the renderer here draws none.</summary>
    [SceneData]
    public ShadowCasting ShadowCasting { get; set; } = ShadowCasting.On;

    /// <summary>Whether shadows fall on the renderer; kept for the game, the renderer here draws none.</summary>
    [SceneData]
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Replaces the renderer's own values with a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="block"/> with the renderer's own values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (_block == null) block.Clear();
        else block.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block != null;

    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>The mesh this renderer draws for <paramref name="camera"/> (null when it has nothing to draw) and its local-to-world matrix.</summary>
    internal abstract Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix);

    /// <summary>Adds what a camera draws of this renderer: by default sub-mesh i of its mesh with shared material i, pass 0.</summary>
    internal virtual void Collect(Camera camera, List<RenderItem> items)
    {
        var mesh = MeshFor(camera, out var matrix);
        if (mesh == null) return;
        var count = Math.Min(mesh.SubMeshCount, _materials.Length);
        for (var i = 0; i < count; i++)
            if (_materials[i].IsAlive() && mesh.GetTriangles(i).Length > 0)
                items.Add(new RenderItem(this, mesh, i, matrix, _materials[i]!, _block));
    }

    /// <summary>For renderers that build their mesh per camera: drawn with the shared material, or <paramref name="fallback"/> without one.</summary>
    private protected void CollectBuilt(Camera camera, List<RenderItem> items, Material fallback, MaterialPropertyBlock? block)
    {
        var mesh = MeshFor(camera, out var matrix);
        if (mesh == null) return;
        items.Add(new RenderItem(this, mesh, 0, matrix, SharedMaterial.IsAlive() ? SharedMaterial! : fallback, block));
    }

    /// <summary>The renderer's own generated mesh (made once) with new contents.</summary>
    private protected static Mesh Refill(ref Mesh? mesh, string name, Vector3[] vertices, Vector2[] uv, Color[] colors, int[] triangles)
    {
        mesh ??= new Mesh(name);
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        return mesh;
    }

    /// <summary>A renderer kind's material for when none is set: unlit, both faces, see-through (queue 3000).</summary>
    private protected static Material SeeThroughDefault(ref Material? cache, string name, Func<Texture>? makeTexture = null)
    {
        if (cache.IsAlive()) return cache!;
        cache = new Material(BuiltinShaders.Unlit, name) { RenderQueue = 3000 };
        if (makeTexture != null) cache.MainTexture = makeTexture();
        cache.SetInt(RenderState.CullProperty, (int)CullMode.Off);
        return cache;
    }

    /// <summary>For renderers the device draws by their own means (text): called instead of a mesh draw.</summary>
    internal virtual void DrawSelf(IGraphicsDevice device) { }

    /// <summary>The renderers that are enabled and active, in the order they were enabled.</summary>
    internal static IReadOnlyList<Renderer> EnabledRenderers => Live;

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);
}

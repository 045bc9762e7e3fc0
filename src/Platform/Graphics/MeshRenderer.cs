using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh (the first for now).</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] _materials = Array.Empty<Material?>();

    private MeshRenderer() { }

    public Material?[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material?>();
    }

    /// <summary>The first material; setting it replaces the first slot (or adds one).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>Among renderers of one camera, higher orders draw later (over lower ones).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The mesh to draw, from the object's filter.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh is { } m && m.IsAlive() ? m : null;
}

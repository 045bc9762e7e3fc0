using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private MeshFilter() { }

    [SceneData]
    public Mesh? Mesh { get; set; }

    /// <summary>The same mesh as <see cref="Mesh"/>: filters never copy their mesh.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}

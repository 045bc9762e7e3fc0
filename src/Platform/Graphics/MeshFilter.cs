using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private MeshFilter() { }

    public Mesh? Mesh { get; set; }
}

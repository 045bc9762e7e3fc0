using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshRenderer() { }

    /// <summary>The mesh to draw, from the object's filter.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh is { } m && m.IsAlive() ? m : null;

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        matrix = Transform.LocalToWorldMatrix;
        return Mesh;
    }
}

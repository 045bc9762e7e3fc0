using System.Numerics;

namespace Platform.Graphics;

/// <summary>One thing a camera draws: a sub-mesh of a renderer with its material (no mesh: the renderer draws itself).</summary>
internal readonly record struct RenderItem(Renderer? Renderer, Mesh? Mesh, int SubMesh, Matrix4x4 Matrix, Material Material, MaterialPropertyBlock? Block)
{
    public int Queue => Material.RenderQueue;
}

using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Navigation;

/// <summary>
/// Makes the mesh of its object's <see cref="MeshFilter"/> walkable while the surface is enabled. The
/// triangles are taken in world space when the surface is enabled: moving the object later moves nothing.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    protected internal override void OnEnabled()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null)
        {
            EngineLog.Warning($"NavMeshSurface \"{Name}\" has no mesh to walk on.");
            return;
        }
        var world = Transform.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var points = mesh.Triangles.Select(i => Vector3.Transform(vertices[i], world)).ToArray();
        NavMesh.Add(this, points);
    }

    protected internal override void OnDisabled() => NavMesh.Remove(this);

    protected internal override void OnDestroyed() => NavMesh.Remove(this);
}

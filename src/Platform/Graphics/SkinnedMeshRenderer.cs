using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bone transforms by its weights, from the
/// pose of <see cref="Mesh.BindPoses"/>. Without bones (or bind poses) the mesh is drawn as it is.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _pose;
    private int _poseFrame = -1;

    private SkinnedMeshRenderer() { }

    [SceneData]
    public Mesh? SharedMesh { get; set; }

    /// <summary>Bone i of the mesh's weights and bind poses.</summary>
    [SceneData]
    public Transform?[] Bones { get; set; } = Array.Empty<Transform?>();

    [SceneData]
    public Transform? RootBone { get; set; }

    /// <summary>
    /// Writes the current pose into <paramref name="target"/>: vertices and normals in this renderer's
    /// space, with the mesh's texture coordinates, colours and sub-meshes.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = SharedMesh;
        target.Clear();
        if (!mesh.IsAlive()) return;
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var binds = mesh.BindPoses;
        var vertices = new Vector3[source.Length];
        var bakedNormals = normals.Length == source.Length ? new Vector3[source.Length] : Array.Empty<Vector3>();
        var skinned = weights.Length == source.Length && binds.Length > 0 && Bones.Length > 0;
        if (skinned)
        {
            // Bone space to this renderer's space, once per bone.
            var toLocal = Transform.WorldToLocalMatrix;
            var skin = new Matrix4x4[binds.Length];
            for (var b = 0; b < binds.Length; b++)
                skin[b] = b < Bones.Length && Bones[b] != null ? binds[b] * Bones[b]!.LocalToWorldMatrix * toLocal : Matrix4x4.Identity;
            for (var i = 0; i < source.Length; i++)
            {
                var w = weights[i];
                var m = Weighted(skin, w.Bone0, w.Weight0) + Weighted(skin, w.Bone1, w.Weight1) + Weighted(skin, w.Bone2, w.Weight2) + Weighted(skin, w.Bone3, w.Weight3);
                vertices[i] = Vector3.Transform(source[i], m);
                if (bakedNormals.Length > 0)
                {
                    var n = Vector3.TransformNormal(normals[i], m);
                    bakedNormals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : normals[i];
                }
            }
        }
        else
        {
            source.CopyTo(vertices, 0);
            if (bakedNormals.Length > 0) normals.CopyTo(bakedNormals, 0);
        }
        target.Vertices = vertices;
        target.Normals = bakedNormals;
        target.Uv = (Vector2[])mesh.Uv.Clone();
        target.Colors = (Color[])mesh.Colors.Clone();
        for (var s = 0; s < mesh.SubMeshCount; s++) target.SetTriangles((int[])mesh.GetTriangles(s).Clone(), s);
        target.RecalculateBounds();
    }

    private static Matrix4x4 Weighted(Matrix4x4[] skin, int bone, float weight) =>
        weight == 0f || (uint)bone >= (uint)skin.Length ? default : skin[bone] * weight;

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        matrix = Transform.LocalToWorldMatrix;
        var mesh = SharedMesh;
        if (!mesh.IsAlive()) return null;
        if (mesh.BoneWeights.Length == 0 || mesh.BindPoses.Length == 0 || Bones.Length == 0) return mesh;
        // One bake per frame serves every camera and command buffer.
        if (_pose == null || _poseFrame != FrameClock.FrameCount)
        {
            _pose ??= new Mesh(mesh.Name);
            BakeMesh(_pose);
            _poseFrame = FrameClock.FrameCount;
        }
        return _pose;
    }
}

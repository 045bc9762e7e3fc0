using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// What the two afterimage components share: fading copies of the object's meshes, drawn every frame
/// without scene objects (one draw per part), captured at a limited rate while the subclass allows it.
/// Each copy has a material of its own (and, for a skinned part, a mesh baked from the pose), destroyed
/// with the copy once its fade has reached 0 and it has been drawn a last time.
/// </summary>
public abstract class AfterimageTrail : Behaviour
{
    /// <summary>One copy: the mesh, where it stood, and the material made for it.</summary>
    public class MeshInfo
    {
        public Mesh? _mesh;
        public Matrix4x4 _matrix;
        public Material? _material;

        // A baked mesh belongs to the copy; a mesh filter's mesh does not.
        internal bool Baked;
    }

    public MeshFilter[] meshFilter = Array.Empty<MeshFilter>();
    public SkinnedMeshRenderer[] skinMeshRender = Array.Empty<SkinnedMeshRenderer>();

    /// <summary>Frames between captures: a capture needs this many frame times since the last.</summary>
    public float createSpeed = 5f;

    /// <summary>Fade per second.</summary>
    public float fadeOutSpeed = 1.5f;

    public float previousTime;
    public List<MeshInfo> meshList = new();

    protected override void OnStart()
    {
        meshFilter = SceneObject.GetComponentsInChildren<MeshFilter>().ToArray();
        skinMeshRender = SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>().ToArray();
    }

    protected override void OnFrame()
    {
        DrawAndFade();
        if (!MayCreate()) return;
        if (FrameClock.Time - previousTime < createSpeed * FrameClock.DeltaTime) return;
        Capture();
    }

    protected override void OnDestroyed()
    {
        foreach (var info in meshList) Release(info);
        meshList.Clear();
    }

    /// <summary>The fade value of a copy (its alpha).</summary>
    protected abstract float GetFade(Material material);

    protected abstract void SetFade(Material material, float value);

    /// <summary>Whether a capture may happen this frame (before the rate limit).</summary>
    protected abstract bool MayCreate();

    /// <summary>A new material for a copy of a mesh-filter part or of a skinned part; null when the shader is missing.</summary>
    protected abstract Material? MakeMaterial(bool skinned);

    private void DrawAndFade()
    {
        var dt = FrameClock.DeltaTime;
        var layer = SceneObject.Layer;
        var kept = 0;
        for (var i = 0; i < meshList.Count; i++)
        {
            var info = meshList[i];
            if (info._mesh != null && info._material != null) Rendering.DrawMesh(info._mesh, info._matrix, info._material, layer);
            var fade = info._material != null ? GetFade(info._material) : 0f;
            if (fade > 0f)
            {
                SetFade(info._material!, MathF.Max(fade - fadeOutSpeed * dt, 0f));
                meshList[kept++] = info;
            }
            else Release(info);
        }
        if (kept < meshList.Count) meshList.RemoveRange(kept, meshList.Count - kept);
    }

    private void Capture()
    {
        foreach (var filter in meshFilter)
        {
            if (!filter.IsAlive() || filter.SharedMesh == null) continue;
            meshList.Add(new MeshInfo { _mesh = filter.SharedMesh, _matrix = filter.Transform.LocalToWorldMatrix, _material = MakeMaterial(false) });
        }
        foreach (var skinned in skinMeshRender)
        {
            if (!skinned.IsAlive()) continue;
            var baked = new Mesh(skinned.Name + " afterimage");
            skinned.BakeMesh(baked);
            meshList.Add(new MeshInfo { _mesh = baked, _matrix = skinned.Transform.LocalToWorldMatrix, _material = MakeMaterial(true), Baked = true });
        }
        previousTime = FrameClock.Time;
    }

    private static void Release(MeshInfo info)
    {
        if (info._material != null) EngineObject.DestroyNow(info._material);
        if (info.Baked && info._mesh != null) EngineObject.DestroyNow(info._mesh);
    }
}

using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Makes combined copies of floor templates and keeps them by name, inactive, under its holder object:
/// static parts that share a material become one mesh per material, skinned parts one skinned mesh with
/// their textures packed into one atlas. The cache is dropped before every content scene load.
/// Combining never removes the template's root, and a part that carries children or other components
/// (the "point" markers, props) loses only its renderer, so nothing the course reads disappears.
/// </summary>
public class FloorHelper : MonoSingleton<FloorHelper>
{
    /// <summary>Skinned roots that are kept as they are.</summary>
    private static readonly HashSet<string> UncombinedSkins = ["伏矢", "道具怪卷轴", "道具怪无敌", "雀阴"];

    public bool isOpenCombineMeshes = true;
    public bool isStartCombine;
    public Dictionary<int, Transform> modelMap = new();
    public List<CombineInfo> combineList = new();
    public Dictionary<string, EngineObject> loaderMap = new();

    /// <summary>The combined templates by name.</summary>
    public Dictionary<string, SceneObject> skinnedMap = new();

    /// <summary>The holder of the combined templates.</summary>
    public SceneObject? floorHelper;

    protected override void OnCreate()
    {
        floorHelper = new SceneObject("FloorHelper");
        floorHelper.Transform.SetParent(Transform, false);
    }

    /// <summary>The combined copy of <paramref name="template"/> kept under <paramref name="name"/> (made on first ask); the template itself when combining is off or for "blendA".</summary>
    public EngineObject AddMeshRenderer(string name, EngineObject template)
    {
        if (!isOpenCombineMeshes || template.Name == "blendA") return template;
        if (skinnedMap.TryGetValue(name, out var cached) && cached.IsAlive()) return cached;
        var copy = Copy(template);
        copy.Name = name;
        CombineMeshRenderer(copy);
        return Keep(name, copy);
    }

    /// <summary>
    /// Combines the skinned parts of <paramref name="template"/> itself (an object template is first made
    /// into an object), keeps it under <paramref name="name"/> and adds its material to <paramref name="materials"/>.
    /// </summary>
    public EngineObject AddSkinnedMeshRenderer(string name, EngineObject template, List<Material?> materials)
    {
        if (!isOpenCombineMeshes) return template;
        if (skinnedMap.TryGetValue(name, out var cached) && cached.IsAlive()) return cached;
        var root = template as SceneObject ?? Copy(template);
        root.Name = name;
        materials?.Add(CombineSkinnedMeshRenderer(root));
        return Keep(name, root);
    }

    private static SceneObject Copy(EngineObject template) => template switch
    {
        SceneObject s => SceneObject.Instantiate(s),
        ObjectTemplate t => SceneObject.Instantiate(t),
        _ => throw new ArgumentException($"A floor template is a scene object or an object template, not {template.GetType().Name}.", nameof(template)),
    };

    private SceneObject Keep(string name, SceneObject combined)
    {
        skinnedMap[name] = combined;
        combined.SetActive(false);
        if (!floorHelper.IsAlive()) OnCreate();
        combined.Transform.SetParent(floorHelper!.Transform, false);
        return combined;
    }

    /// <summary>Merges the static meshes under <paramref name="root"/> that share a material into one mesh per material under "CombineRoot".</summary>
    public void CombineMeshRenderer(SceneObject root)
    {
        var filters = root.GetComponentsInChildren<MeshFilter>(includeInactive: true);
        if (filters.Count < 2) return;
        var groups = new List<(Material Material, List<MeshFilter> Filters)>();
        foreach (var filter in filters)
        {
            var material = filter.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (material == null || !filter.Mesh.IsAlive() || IsKept(filter.SceneObject)) continue;
            var at = groups.FindIndex(g => g.Material == material);
            if (at < 0) groups.Add((material, [filter]));
            else groups[at].Filters.Add(filter);
        }

        SceneObject? combineRoot = null;
        foreach (var (material, group) in groups)
        {
            if (group.Count < 2) continue;
            if (combineRoot == null)
            {
                combineRoot = new SceneObject("CombineRoot");
                combineRoot.Transform.SetParent(root.Transform, false);
                combineRoot.Transform.LocalPosition = Vector3.Zero;
                combineRoot.Transform.LocalRotation = Quaternion.Identity;
                combineRoot.Transform.LocalScale = Vector3.One;
            }
            var merged = new SceneObject(material.Name);
            merged.Transform.SetParent(combineRoot.Transform, true);
            var entries = new List<CombineEntry>();
            foreach (var f in group)
                for (var s = 0; s < f.Mesh!.SubMeshCount; s++)
                    entries.Add(new CombineEntry(f.Mesh, s, f.Transform.LocalToWorldMatrix));
            var mesh = new Mesh(material.Name);
            mesh.CombineMeshes(entries, mergeSubMeshes: true, useMatrices: true);
            merged.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = merged.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.ShadowCasting = ShadowCasting.Off;
            renderer.ReceiveShadows = false;
            foreach (var f in group) DropSource(root, f, f.GetComponent<MeshRenderer>());
        }
    }

    /// <summary>Parts named "Cube" or "Cube (1)", and parts marked with <see cref="FloorLookAt"/> on themselves or their parent, keep their meshes.</summary>
    private static bool IsKept(SceneObject part) =>
        part.Name is "Cube" or "Cube (1)"
        || part.GetComponent<FloorLookAt>() != null
        || part.Transform.Parent?.SceneObject.GetComponent<FloorLookAt>() != null;

    /// <summary>
    /// Removes a merged part at once: a bare leaf goes with its object; the root, or a part with children
    /// or other components, keeps its object and loses only the drawing components.
    /// </summary>
    private static void DropSource(SceneObject root, Component drawn, Renderer? renderer)
    {
        var part = drawn.SceneObject;
        var bare = part != root && part.Transform.ChildCount == 0
            && part.GetComponents<Component>().All(c => c is Transform || c == drawn || c == renderer);
        if (bare)
        {
            EngineObject.DestroyNow(part);
            return;
        }
        if (renderer != null) EngineObject.DestroyNow(renderer);
        if (drawn != renderer) EngineObject.DestroyNow(drawn);
    }

    /// <summary>
    /// Merges the skinned parts under <paramref name="root"/> into the root's own skinned renderer, their
    /// bones found by name under the root and their textures packed into one atlas; gives the material.
    /// </summary>
    public Material? CombineSkinnedMeshRenderer(SceneObject root)
    {
        var renderers = root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (renderers.Count == 0) return null;

        var entries = new List<CombineEntry>();
        var entryRenderer = new List<int>();
        var textures = new List<Texture2D>();
        var textureOf = new int[renderers.Count];
        var bones = new List<Transform?>();
        var bindPoses = new List<Matrix4x4>();
        int widthSum = 0, heightSum = 0;
        for (var k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            var mesh = r.SharedMesh;
            textureOf[k] = -1;
            if (r.SharedMaterial?.MainTexture is Texture2D texture)
            {
                textureOf[k] = textures.Count;
                textures.Add(texture);
                widthSum += texture.Width;
                heightSum += texture.Height;
            }
            if (mesh.IsAlive())
            {
                for (var s = 0; s < mesh.SubMeshCount; s++)
                {
                    entries.Add(new CombineEntry(mesh, s, Matrix4x4.Identity, bones.Count));
                    entryRenderer.Add(k);
                }
            }
            // A bone not found under the root keeps its slot empty, so later parts' bone indices stay right.
            var binds = mesh.IsAlive() ? mesh.BindPoses : Array.Empty<Matrix4x4>();
            for (var b = 0; b < r.Bones.Length; b++)
            {
                bones.Add(r.Bones[b] is { } bone ? FindFirst(root.Transform, bone.Name) : null);
                bindPoses.Add(b < binds.Length ? binds[b] : Matrix4x4.Identity);
            }
        }

        var firstMaterial = renderers[0].SharedMaterial;
        var target = root.GetComponent<SkinnedMeshRenderer>() ?? root.AddComponent<SkinnedMeshRenderer>();
        if (UncombinedSkins.Contains(root.Name)) return firstMaterial;

        var combined = new Mesh(root.Name);
        combined.CombineMeshes(entries, mergeSubMeshes: true, useMatrices: false);
        combined.BindPoses = bindPoses.ToArray();
        target.SharedMesh = combined;
        target.Bones = bones.ToArray();
        target.SharedMaterial = firstMaterial;

        // A part without a texture of its own draws from a white block, so it keeps its plain colour.
        var white = -1;
        if (textureOf.Contains(-1))
        {
            white = textures.Count;
            textures.Add(WhiteBlock());
        }
        var atlas = new Texture2D(Get2Pow(widthSum), Get2Pow(heightSum), root.Name + " atlas");
        var rects = atlas.PackTextures(textures, 0, 1024);
        var uv = new Vector2[combined.VertexCount];
        var at = 0;
        for (var e = 0; e < entries.Count; e++)
        {
            var source = entries[e].Mesh.Uv;
            var count = entries[e].Mesh.VertexCount;
            var slot = textureOf[entryRenderer[e]];
            var rect = rects[slot >= 0 ? slot : white];
            for (var i = 0; i < count; i++)
            {
                var (u, v) = i < source.Length ? (source[i].X, source[i].Y) : (0f, 0f);
                uv[at + i] = new Vector2(rect.XMin + (rect.XMax - rect.XMin) * u, rect.YMin + (rect.YMax - rect.YMin) * v);
            }
            at += count;
        }
        combined.Uv = uv;
        if (firstMaterial != null) firstMaterial.MainTexture = atlas;
        target.ShadowCasting = ShadowCasting.Off;
        target.ReceiveShadows = false;
        foreach (var r in renderers)
            if (r != target) DropSource(root, r, r);
        return target.SharedMaterial;
    }

    private static Texture2D WhiteBlock()
    {
        var t = new Texture2D(4, 4, "white");
        t.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray());
        return t;
    }

    /// <summary>The first transform named <paramref name="name"/> at or under <paramref name="root"/>, depth first.</summary>
    private static Transform? FindFirst(Transform root, string name)
    {
        if (root.Name == name) return root;
        for (var i = 0; i < root.ChildCount; i++)
            if (FindFirst(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The smallest power of two above <paramref name="n"/>, from 2 up to 1024.</summary>
    public static int Get2Pow(int n)
    {
        var p = 2;
        while (p <= n && p < 1024) p *= 2;
        return p;
    }

    /// <summary>Drops every combined template: its pool of the same name and what that pool holds go too.</summary>
    public void ClearCache()
    {
        foreach (var (name, template) in skinnedMap)
        {
            PoolerManager.RemovePrefab(name);
            if (template.IsAlive()) EngineObject.Destroy(template);
        }
        skinnedMap.Clear();
    }

    public void Close(bool isDispose = true)
    {
        if (isDispose) ClearCache();
    }
}

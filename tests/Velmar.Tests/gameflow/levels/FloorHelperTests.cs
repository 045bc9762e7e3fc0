/*
 * Checks FloorHelper, which merges the meshes of floor objects by material and the skinned parts
 * of creatures into one renderer. Small scenes are built in code by Part, Floor and Creature,
 * passed to the helper, and then inspected for what was merged, kept or removed. For static
 * floors, Drawn turns the scene into comparable text before and after the merge. The later tests
 * cover the name-keyed cache and the cases that return the template untouched.
 * FloorHelper.Instance and PoolerManager are shared between tests, so the pool is reset before and
 * after each one, while a headless player runs.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.gameflow.levels;

public sealed class FloorHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the player is already started when
    /// the pool is reset.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly Material _stone = new() { Name = "stone" };
    private readonly Material _moss = new() { Name = "moss" };

    public FloorHelperTests() => PoolerManager.Reset();

    public void Dispose()
    {
        // The pool is emptied while the player still runs; the player is stopped last.
        PoolerManager.Reset();
        _player.Dispose();
    }

    /// <summary>
    /// Adds one cube under the parent. The position is set after parenting, so it is relative to
    /// the parent. The material goes in as SharedMaterial, so parts given the same field share one
    /// Material instance, which the merge test later checks with Assert.Same.
    /// </summary>
    private static SceneObject Part(string name, Transform parent, Material material, Vector3 at)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A floor: two stone parts, a marked stone part with a part under it, a "Cube" and a "Cube (1)", a moss part with a "point" list under it, and its points.</summary>
    private SceneObject Floor()
    {
        var root = new SceneObject("floor");
        // The root stands away from the origin, so a merge that mixed up local and world space
        // would move the corners and break the comparison in Drawn.
        root.Transform.Position = new Vector3(0, 0, 10);
        Part("rockA", root.Transform, _stone, new Vector3(-2, 0, 0));
        // The uneven scale means position alone is not enough: the merged vertices must carry the
        // part's full matrix.
        Part("rockB", root.Transform, _stone, new Vector3(2, 0, 0)).Transform.LocalScale = new Vector3(1, 3, 1);
        var sign = Part("sign", root.Transform, _stone, new Vector3(0, 2, 0));
        // This component is the mark. The merge test expects the sign and the board under it to
        // keep their own mesh filters, although both use the stone material.
        sign.AddComponent<FloorLookAt>();
        Part("signBoard", sign.Transform, _stone, new Vector3(0, 1, 0));
        Part("Cube", root.Transform, _stone, new Vector3(0, 4, 0));
        Part("Cube (1)", root.Transform, _stone, new Vector3(0, 6, 0));
        var moss = Part("moss", root.Transform, _moss, Vector3.Zero);
        // A second moss part is needed for the material to count as shared; with one alone, moss
        // would not be merged.
        Part("mossB", root.Transform, _moss, new Vector3(0, 0, 3));
        var points = new SceneObject("point");
        points.Transform.SetParent(moss.Transform, false);
        for (var i = 0; i < 3; i++) new SceneObject("p" + i).Transform.SetParent(points.Transform, false);
        return root;
    }

    /// <summary>Every drawn triangle's world corners, per material.</summary>
    private static Dictionary<string, List<string>> Drawn(SceneObject root)
    {
        var result = new Dictionary<string, List<string>>();
        // Inactive parts are included, so a part that was merely switched off would still be
        // counted and show up as a duplicate.
        foreach (var f in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var material = f.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;
            if (!result.TryGetValue(material, out var list)) result[material] = list = new List<string>();
            var m = f.Transform.LocalToWorldMatrix;
            var mesh = f.Mesh!;
            for (var i = 0; i < mesh.Triangles.Length; i++)
            {
                var v = Vector3.Transform(mesh.Vertices[mesh.Triangles[i]], m);
                // One entry is written per triangle index, so a cube of 12 triangles gives 36.
                // Three decimals absorb small float differences between the two ways of reaching a
                // corner.
                list.Add(FormattableString.Invariant($"{v.X:F3},{v.Y:F3},{v.Z:F3}/{mesh.Uv[mesh.Triangles[i]]}"));
            }
        }
        // Merging changes the order in which corners are visited, so the lists are sorted before
        // they are compared.
        foreach (var list in result.Values) list.Sort(StringComparer.Ordinal);
        return result;
    }

    [Fact]
    public void Parts_sharing_a_material_merge_under_CombineRoot_keeping_every_triangle_and_the_points()
    {
        var floor = Floor();
        // Taken first, because CombineMeshRenderer changes the floor in place.
        var before = Drawn(floor);
        FloorHelper.Instance.CombineMeshRenderer(floor);

        Assert.Equal(before, Drawn(floor));
        var combineRoot = floor.Transform.Find("CombineRoot")!;
        Assert.Equal(["stone", "moss"], combineRoot.Children.Select(c => c.Name));
        var stone = combineRoot.Find("stone")!.GetComponent<MeshRenderer>()!;
        Assert.Same(_stone, stone.SharedMaterial);
        Assert.Equal(ShadowCasting.Off, stone.ShadowCasting);
        Assert.False(stone.ReceiveShadows);
        // Only rockA and rockB end up in the merged stone mesh: two cubes of 12 triangles make 24,
        // or 72 indices. The sign, its board and both cubes stay outside.
        Assert.Equal(2 * 12, stone.GetComponent<MeshFilter>()!.Mesh!.Triangles.Length / 3);
        // The bare stone parts are gone, the marked ones stay, and the moss part that holds the points keeps its object.
        Assert.Null(floor.Transform.Find("rockA"));
        Assert.NotNull(floor.Transform.Find("sign")?.GetComponent<MeshFilter>());
        Assert.NotNull(floor.Transform.Find("Cube")?.GetComponent<MeshFilter>());
        Assert.NotNull(floor.Transform.Find("Cube (1)")?.GetComponent<MeshFilter>());
        // A part under a marked part stays too.
        Assert.NotNull(floor.Transform.Find("sign/signBoard")?.GetComponent<MeshFilter>());
        var moss = floor.Transform.Find("moss")!;
        Assert.Null(moss.GetComponent<MeshFilter>());
        Assert.Equal(3, FloorUtil.GetFloorPointCount(moss));
    }

    [Fact]
    public void A_template_without_shared_materials_is_left_as_it_is()
    {
        // Each material is used by one part only, so there is nothing to merge and no CombineRoot
        // appears.
        var root = new SceneObject("floor");
        Part("a", root.Transform, _stone, Vector3.Zero);
        Part("b", root.Transform, _moss, Vector3.One);
        FloorHelper.Instance.CombineMeshRenderer(root);
        Assert.Null(root.Transform.Find("CombineRoot"));
        Assert.Equal(2, root.GetComponentsInChildren<MeshFilter>().Count);
    }

    /// <summary>
    /// The result lies strictly above the input until the cap: 2 gives 4, not 2, and 512 gives
    /// 1024. Zero is lifted to 2, and 1024 or more stays at 1024.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(512, 1024)]
    [InlineData(513, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(5000, 1024)]
    public void Get2Pow_is_the_next_power_of_two_above_within_2_and_1024(int n, int expected) =>
        Assert.Equal(expected, FloorHelper.Get2Pow(n));

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(256, 256);
        t.SetPixels32(Enumerable.Repeat(c, 256 * 256).ToArray());
        return t;
    }

    /// <summary>A creature: a skeleton "hip"/"arm" and two skinned parts, the second also bound to the arm.</summary>
    private static (SceneObject Root, Material First) Creature(string name)
    {
        var root = new SceneObject(name);
        var hip = new SceneObject("hip").Transform;
        hip.SetParent(root.Transform, false);
        var arm = new SceneObject("arm").Transform;
        arm.SetParent(hip, false);
        arm.LocalPosition = new Vector3(1, 0, 0);
        Material? first = null;
        foreach (var (part, colour, bones) in new[] { ("body", new Color32(255, 0, 0, 255), new[] { hip }), ("hand", new Color32(0, 0, 255, 255), new[] { hip, arm }) })
        {
            var go = new SceneObject(part);
            go.Transform.SetParent(root.Transform, false);
            var mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
            // Each vertex hangs wholly on the last bone of its part: index 0 (hip) for the body,
            // index 1 (arm) for the hand.
            mesh.BoneWeights = Enumerable.Repeat(new BoneWeight(bones.Length - 1, 1f), mesh.VertexCount).ToArray();
            // The parts sit at the root without an offset, so the bone's inverse world matrix
            // alone serves as its bind pose.
            mesh.BindPoses = bones.Select(b => b.WorldToLocalMatrix).ToArray();
            var skin = go.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.Bones = bones;
            skin.SharedMaterial = new Material { Name = part, MainTexture = Solid(colour) };
            first ??= skin.SharedMaterial;
        }
        return (root, first!);
    }

    [Fact]
    public void Skinned_parts_merge_into_the_root_with_bones_bind_poses_and_an_atlas()
    {
        var (root, first) = Creature("wolf");
        var quadUv = Mesh.CreatePrimitive(PrimitiveType.Quad).Uv;
        var material = FloorHelper.Instance.CombineSkinnedMeshRenderer(root);

        Assert.Same(first, material);
        var skin = root.GetComponent<SkinnedMeshRenderer>()!;
        var atlas = (Texture2D)material!.MainTexture!;
        Assert.Equal((1024, 1024), (atlas.Width, atlas.Height));
        // The bone lists are joined part by part without folding duplicates, so hip appears twice:
        // once for the body, once for the hand.
        Assert.Equal(["hip", "hip", "arm"], skin.Bones.Select(b => b!.Name));
        Assert.Equal(3, skin.SharedMesh!.BindPoses.Length);
        // Taking each fourth vertex gives the first one of each quad. The hand's bone 1 must be
        // shifted by the body's one bone and become 2.
        Assert.Equal([0, 2], skin.SharedMesh.BoneWeights.Where((_, i) => i % 4 == 0).Select(w => w.Bone0));
        // Each part's texture coordinates now point into its own colour in the atlas.
        Color32 At(Vector2 uv) => atlas.GetPixel32((int)(uv.X * 1023), (int)(uv.Y * 1023));
        var uv = skin.SharedMesh.Uv;
        // Each coordinate is moved halfway towards the midpoint of the part's vertices 0 and 2, so
        // the sample is not taken right at the corner of the part's area.
        Assert.All(uv.Take(4), p => Assert.Equal(new Color32(255, 0, 0, 255), At(Vector2.Lerp(p, uv[0] + (uv[2] - uv[0]) * 0.5f, 0.5f))));
        Assert.All(uv.Skip(4), p => Assert.Equal(new Color32(0, 0, 255, 255), At(Vector2.Lerp(p, uv[4] + (uv[6] - uv[4]) * 0.5f, 0.5f))));
        Assert.Equal(quadUv.Length * 2, uv.Length);
        Assert.Null(root.Transform.Find("body"));
        Assert.NotNull(root.Transform.Find("hip/arm"));
    }

    [Fact]
    public void The_kept_creatures_are_not_combined()
    {
        // With this name the first part's material is still returned and the root gets a renderer,
        // but it has no mesh and the parts stay. An object without skinned parts gives null.
        var (root, first) = Creature("雀阴");
        Assert.Same(first, FloorHelper.Instance.CombineSkinnedMeshRenderer(root));
        Assert.NotNull(root.Transform.Find("body"));
        Assert.Null(root.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        Assert.Null(FloorHelper.Instance.CombineSkinnedMeshRenderer(new SceneObject("bare")));
    }

    [Fact]
    public void Combined_templates_are_cached_by_name_until_the_cache_is_cleared()
    {
        var helper = FloorHelper.Instance;
        var template = Floor();
        var combined = (SceneObject)helper.AddMeshRenderer("f1", template);
        Assert.NotSame(template, combined);
        Assert.Equal("f1", combined.Name);
        Assert.False(combined.ActiveSelf);
        Assert.Same(helper.floorHelper!.Transform, combined.Transform.Parent);
        Assert.NotNull(combined.Transform.Find("CombineRoot"));
        Assert.Null(template.Transform.Find("CombineRoot"));
        // The name alone decides: "f1" is already cached, so the different template passed here is
        // ignored.
        Assert.Same(combined, helper.AddMeshRenderer("f1", new SceneObject("other")));

        var skinned = new List<Material?>();
        var (creature, first) = Creature("wolf");
        // Unlike the floor above, the creature is not copied: the same object comes back, and its
        // material is added to the caller's list.
        Assert.Same(creature, helper.AddSkinnedMeshRenderer("w1", creature, skinned));
        Assert.Equal([first], skinned);

        var pooled = SceneObject.Instantiate(combined);
        pooled.Name = "f1"; // as the pool names what it gives out
        PoolerManager.Put(pooled);
        Assert.True(PoolerManager.IsCreatePool("f1"));
        helper.ClearCache();
        // One step runs between the clear and the checks, so destruction that completes only with
        // the frame still counts.
        _player.Step(0.01f);
        Assert.False(combined.IsAlive());
        Assert.False(creature.IsAlive());
        Assert.False(PoolerManager.IsCreatePool("f1"));
        Assert.Empty(helper.skinnedMap);
    }

    [Fact]
    public void With_combining_off_or_for_blendA_the_template_comes_back_untouched()
    {
        var helper = FloorHelper.Instance;
        var blend = new SceneObject("blendA");
        // The template's own name matters here, not the key "x", and combining is still switched
        // on.
        Assert.Same(blend, helper.AddMeshRenderer("x", blend));
        helper.isOpenCombineMeshes = false;
        var floor = Floor();
        var materials = new List<Material?>();
        Assert.Same(floor, helper.AddMeshRenderer("y", floor));
        Assert.Same(floor, helper.AddSkinnedMeshRenderer("z", floor, materials));
        Assert.Empty(materials);
        Assert.Empty(helper.skinnedMap);
        Assert.Null(floor.Transform.Find("CombineRoot"));
    }
}

/*
 * Checks that pooled instances can be given their own copies of the skinned materials. A resolver
 * hands the template the two shared materials, and MaterialsOf lists the materials of an instance
 * slot by slot, so copies can be told from the shared ones by identity.
 */
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.host.pools;

public class PoolMaterialTests : HostContentFixture
{
    private readonly Material skin = new(Material.DefaultShader, "skin");
    private readonly Material cloak = new(Material.DefaultShader, "cloak");

    // A root and a child, each with a skinned renderer; the child's has two slots over both shared materials.
    private void AddSkinnedTemplate()
    {
        SceneAssets.Resolver = (key, _) => key switch { "mat/skin" => skin, "mat/cloak" => cloak, _ => null };
        PoolerManager.AddPrefab("ogre", ObjectTemplate.Parse("""
            {"objects": [
              {"id": 1, "name": "ogre", "components": [{"type": "Platform.Graphics.SkinnedMeshRenderer",
                "fields": {"SharedMaterials": [{"asset": "mat/skin"}]}}]},
              {"id": 2, "name": "cape", "parent": 1, "components": [{"type": "Platform.Graphics.SkinnedMeshRenderer",
                "fields": {"SharedMaterials": [{"asset": "mat/cloak"}, {"asset": "mat/skin"}]}}]}
            ]}
            """));
    }

    /// <summary>
    /// Inactive renderers count too. The order is the root's slot, then the child's two: skin,
    /// cloak, skin.
    /// </summary>
    private static Material?[] MaterialsOf(SceneObject instance) =>
        instance.GetComponentsInChildren<SkinnedMeshRenderer>(true).SelectMany(r => r.SharedMaterials).ToArray();

    [Fact]
    public void Instances_taken_with_material_copies_share_no_skinned_material_and_keep_each_source_name()
    {
        AddSkinnedTemplate();
        // The last argument asks for copies; the call without it below returns the shared
        // materials.
        var a = MaterialsOf(PoolerManager.Get("ogre", false, true)!);
        var b = MaterialsOf(PoolerManager.Get("ogre", false, true)!);

        Assert.Equal(new[] { "skin", "cloak", "skin" }, a.Select(m => m!.Name));
        Assert.Equal(new[] { "skin", "cloak", "skin" }, b.Select(m => m!.Name));
        var all = a.Concat(b).ToList();
        // Two instances with three slots each: even the two slots that shared skin get separate
        // copies.
        Assert.Equal(6, all.Distinct().Count());
        Assert.DoesNotContain(skin, all);
        Assert.DoesNotContain(cloak, all);

        var shared = MaterialsOf(PoolerManager.Get("ogre")!);
        Assert.Equal(new[] { skin, cloak, skin }, shared);
    }
}

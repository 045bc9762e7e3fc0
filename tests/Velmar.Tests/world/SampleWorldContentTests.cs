using System.Numerics;
using ContentBuilder;
using MFrameWork;
using Platform.Content;
using Platform.Engine;
using Velmar.Tests.host;

namespace Velmar.Tests.world;

/// <summary>The world's pieces of the sample content: the effect and weapon tables, the effect templates and the serpent.</summary>
public sealed class SampleWorldContentTests : HostContentFixture
{
    public SampleWorldContentTests() : base(0.05f)
    {
        ConfigManager.mConfEffectManager = null;
        ConfigManager.mConfWeaponManager = null;
        GameEffectManager.Dispose();
        ContentPacker.Pack(Path.GetDirectoryName(SampleManifest())!, Served);
        ContentSystem.ContentRoot = Served;
        Complete(SyncAddressables.Init());
    }

    [Fact]
    public void Every_effect_of_the_table_plays_particles_and_the_weapons_load()
    {
        ConfigManager.Init();
        Assert.Equal(new[] { 1001, 1002, 1003 }, ConfigManager.mConfEffectManager!.datas.Select(r => r.id));
        Assert.Equal(1.5, ConfigManager.mConfWeaponManager!.GetData("sword").strop);
        var hit = GameEffectManager.Instance.AddWorldEffect(1001, Vector3.Zero, 1f)!;
        var ring = GameEffectManager.Instance.AddWorldEffect(1002, Vector3.Zero, 1f)!;
        var knife = new List<Platform.Graphics.ParticleSystem?>();
        GameEffectManager.Instance.PlayKinfeLight(new SceneObject("blade"), knife, 2, 1003);
        Player.RunFrames(10);
        Assert.True(hit.Ps!.ParticleCount > 0);
        Assert.True(ring.Ps!.ParticleCount > 0);
        Assert.Equal(3, knife.Count);
        Assert.True(knife[2]!.ParticleCount > 0);
    }

    [Fact]
    public void The_baked_soldier_has_its_two_clips_in_strips_of_eight_frames_and_starts_standing()
    {
        var texture = ResManager.GetResource<Platform.Graphics.Texture2D>("textures/baked/soldier");
        Assert.Equal((256, 64), (texture.Width, texture.Height));
        // The head of the first standing frame, in the top strip; the strip of the swing below it.
        Assert.True(texture.GetPixel(16, 56).A > 0.9f);
        Assert.True(texture.GetPixel(16, 24).A > 0.9f);
        var unit = SceneObject.Instantiate(ResManager.GetPrefab("prefabs/units/soldier")).GetComponent<AnimMap>()!;
        Assert.Equal("stand", unit._animName);
        Assert.Equal(36, unit._allFrame);
    }

    [Fact]
    public void The_serpent_follows_its_authored_legs_with_its_head_behind_the_target()
    {
        var serpent = SceneObject.Instantiate(ResManager.GetPrefab("prefabs/serpent"));
        var dragon = serpent.GetComponent<DragonControl>()!;
        Player.RunFrames(1); // starts, and with its test legs set it builds itself and sets off
        Assert.True(dragon.bIsInit);
        Assert.Equal(12, dragon.segments!.Count);
        Assert.Equal(2, dragon.m_PathList.Count); // the scene's legs are played from a copy
        var start = dragon.mTargetPoint!.Transform.LocalPosition;
        Player.RunFrames(20);
        Assert.NotEqual(start, dragon.mTargetPoint.Transform.LocalPosition);
        Assert.InRange(Vector3.Distance(dragon.mMoveGb[0].Transform.LocalPosition, dragon.mTargetPoint.Transform.LocalPosition), 350f, 450f); // about 400: the re-join bends the head link a little
    }
}

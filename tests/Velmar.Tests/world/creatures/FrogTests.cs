using System.Numerics;
using Platform.Engine;
using Velmar.Tests.gameflow;

namespace Velmar.Tests.world.creatures;

public sealed class FrogTests : GameServiceFixture
{
    private readonly PondManager _pond = new();

    public override void Dispose()
    {
        PoolerManager.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Pooled splashes as the pond's templates make them: the body splash with its particle renderer on the first child.
    /// Their materials start at a queue neither splash gives, so a queue seen later is one the splash set.
    /// </summary>
    private static List<Platform.Graphics.Material> Splashes()
    {
        var materials = new List<Platform.Graphics.Material>();
        for (var i = 0; i < 3; i++)
        {
            var body = new SceneObject("鱼池_鱼入水身上水花 1");
            var drops = new SceneObject("drops");
            drops.Transform.SetParent(body.Transform);
            var material = new Platform.Graphics.Material { RenderQueue = 1000 };
            drops.AddComponent<Platform.Graphics.ParticleSystemRenderer>().Material = material;
            materials.Add(material);
            PoolerManager.Put(body);
            PoolerManager.Put(new SceneObject("放鱼进鱼池"));
        }
        return materials;
    }

    [Fact]
    public void A_jump_splashes_once_as_the_frog_leaves_the_water_and_once_as_it_enters_and_a_deep_flight_not_at_all()
    {
        var materials = Splashes();
        string Queues() => string.Join(", ", materials.Select(m => m.RenderQueue));
        var frog = Frog(new Vector3(0, -2, 0));
        Look(frog);
        Assert.True(Player.RunUntil(() => frog.Transform.Children.Any(c => c.Name == "鱼池_鱼入水身上水花 1"), 50));
        // It lands on its leaf, above the water, having splashed only the once.
        Assert.True(Player.RunUntil(() => Vector3.Distance(frog.Transform.Position, frog.JumpPointArrary[0]) < 1e-3f, 100),
            $"The frog stopped at {frog.Transform.Position}, its splashes at queues {Queues()}.");
        Assert.Equal([3000, 1000, 1000], materials.Select(m => m.RenderQueue));
        // It dives to its point under the water having splashed only the once more; the pool hands its
        // splashes out in turn, so that one is the second.
        frog.JumpStayTime = 0.05f;
        Player.RunFrames(1);
        var target = frog.targetPoint;
        Assert.True(Player.RunUntil(() => Vector3.Distance(frog.Transform.Position, target) < 1e-3f, 200),
            $"The frog stopped at {frog.Transform.Position}, its splashes at queues {Queues()}.");
        Assert.Equal([3000, 2000, 1000], materials.Select(m => m.RenderQueue));

        var deep = Frog(new Vector3(0, -40, 0));
        deep.JumpPointArrary = [new(20, -40, 0)];
        Look(deep);
        Assert.True(deep.JumpStayTime > 0f);
        // A splash would still be on it as it lands: one stays 3 seconds.
        Assert.True(Player.RunUntil(() => Vector3.Distance(deep.Transform.Position, deep.JumpPointArrary[0]) < 1e-3f, 100));
        Assert.DoesNotContain(deep.Transform.Children, c => c.Name == "鱼池_鱼入水身上水花 1");
    }

    private Frog Frog(Vector3 at, float size = 1f)
    {
        var frog = PondCreatureTests.Creature<Frog>(at);
        frog.Init(_pond, size, isAdd: true);
        frog.JumpPointArrary = [new(20, 1, 0), new(0, 1, 20), new(-20, 1, 0)];
        return frog;
    }

    /// <summary>Lets the frog look for a leaf in the next frame.</summary>
    private void Look(params Frog[] frogs)
    {
        foreach (var f in frogs) f.CheackJumpTime = 100f;
        Player.RunFrames(1);
    }

    [Fact]
    public void Frogs_of_one_pond_never_share_a_leaf()
    {
        var first = Frog(new Vector3(0, -2, 0));
        var second = Frog(new Vector3(0, -2, 0));
        var third = Frog(new Vector3(0, -2, 1));
        var fourth = Frog(new Vector3(0, -2, -1));
        Look(first);
        WholeStay(first);
        Look(second);
        WholeStay(second);
        Look(third, fourth);
        Assert.Equal((0, 1), (first.jumpIndex, second.jumpIndex));
        Assert.Equal([true, true, true], _pond.BjumpPointArrary);
        // Of the two that looked together one got the last leaf; the other stays in the water.
        Assert.Single(new[] { third, fourth }, f => f.JumpStayTime > 0f);
        Assert.Equal(2, new[] { third, fourth }.Single(f => f.JumpStayTime > 0f).jumpIndex);
    }

    /// <summary>The stay is a whole number of seconds from 5 to 19, one frame of it gone.</summary>
    private static void WholeStay(Frog f)
    {
        var stay = f.JumpStayTime + 0.1f;
        Assert.Equal(MathF.Round(stay), stay, 3);
        Assert.InRange(stay, 5f, 19f);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(20f, 2.5f)]
    public void No_leaf_in_range_or_a_big_frog_means_no_jump(float distance, float size)
    {
        var frog = Frog(new Vector3(0, -2, 0), size);
        frog.JumpPointArrary = [new(distance, -2, 0), new(-distance, -2, 0), new(0, -2, distance)];
        Look(frog);
        Assert.Equal(0f, frog.JumpStayTime);
        Assert.Equal([false, false, false], _pond.BjumpPointArrary);
        Assert.Equal(size < 2f ? 0f : 100f, frog.CheackJumpTime, 3);
    }

    [Fact]
    public void After_its_stay_a_frog_dives_near_the_leave_point_and_frees_its_leaf_and_one_that_goes_frees_it_too()
    {
        // The dive splashes as it enters the water, so the pool holds what the splash takes.
        var materials = Splashes();
        var frog = Frog(new Vector3(0, -2, 0));
        Look(frog);
        Assert.True(_pond.BjumpPointArrary[0]);
        frog.JumpStayTime = 0.05f;
        Player.RunFrames(1);
        Assert.Equal(0f, frog.JumpStayTime);
        Assert.False(_pond.BjumpPointArrary[0]);
        // The flight ends on the point it dives to, within 3 units of the leave point on every axis.
        var target = frog.targetPoint;
        Assert.True(Player.RunUntil(() => Vector3.Distance(frog.Transform.Position, target) < 1e-3f, 100),
            $"The dive toward {target} stopped at {frog.Transform.Position}.");
        var d = frog.Transform.Position - frog.LeavePoint;
        Assert.True(MathF.Abs(d.X) <= 3f && MathF.Abs(d.Y) <= 3f && MathF.Abs(d.Z) <= 3f, $"The dive ended at {frog.Transform.Position}.");
        Assert.Contains(materials, m => m.RenderQueue == 2000);

        var leaver = Frog(new Vector3(0, -2, 0));
        Look(leaver);
        Assert.True(_pond.BjumpPointArrary[0]);
        EngineObject.DestroyNow(leaver.SceneObject);
        Assert.False(_pond.BjumpPointArrary[0]);
    }

    [Fact]
    public void A_frog_that_gave_its_leaf_back_while_off_never_frees_it_again_and_does_not_sit_there()
    {
        var first = Frog(new Vector3(0, -2, 0));
        Look(first);
        Assert.Equal((0, true), (first.jumpIndex, _pond.BjumpPointArrary[0]));
        first.Enabled = false;
        Assert.False(_pond.BjumpPointArrary[0]);

        var second = Frog(new Vector3(0, -2, 0));
        Look(second);
        Assert.Equal((0, true), (second.jumpIndex, _pond.BjumpPointArrary[0]));
        second.JumpStayTime = 1000f;

        // Its stay would end in the next frame; on again, it dives at once and leaves the leaf to the second.
        first.JumpStayTime = 0.05f;
        first.Enabled = true;
        Assert.Equal(0f, first.JumpStayTime);
        var d = first.targetPoint - first.LeavePoint;
        Assert.True(MathF.Abs(d.X) <= 3f && MathF.Abs(d.Y) <= 3f && MathF.Abs(d.Z) <= 3f);
        Player.RunFrames(5);
        Assert.True(_pond.BjumpPointArrary[0]);
        Assert.True(second.JumpStayTime > 0f);

        var third = Frog(new Vector3(0, -2, 0));
        third.JumpPointArrary = [new(20, 1, 0)];
        Look(third);
        Assert.Equal(0f, third.JumpStayTime);

        // Going away again frees nothing; the holder still frees its own leaf.
        first.Enabled = false;
        EngineObject.DestroyNow(first.SceneObject);
        Assert.True(_pond.BjumpPointArrary[0]);
        second.Enabled = false;
        Assert.False(_pond.BjumpPointArrary[0]);
    }
}

/*
 * Tests two timed effects: drops that are picked up and fly to a bone, and child objects that
 * appear some time after their parent is enabled. Both depend on the clock of the headless player,
 * so each test sets up its objects, makes one call or enables the group, and then steps frames of
 * 0.05 s to look at the state in between and at the end.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Velmar.Tests.world.effects;

public sealed class DropsAndDelaysTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);

    public void Dispose() => _player.Dispose();

    private static SceneObject Drop(float x, float y, float z)
    {
        var d = new SceneObject($"drop {x},{y},{z}");
        d.Transform.Position = new Vector3(x, y, z);
        return d;
    }

    [Fact]
    public void Drops_inside_the_box_fly_to_the_bone_shrinking_and_report_their_arrival()
    {
        var bone = new SceneObject("bone");
        bone.Transform.Position = new Vector3(0f, 1f, 0f);
        // Only this drop lies inside. The other three each sit exactly on one limit: z at -2, x at
        // 3 and y at 1, so the comparisons must be strict.
        var near = Drop(0.5f, 0f, -1.9f);
        var behind = Drop(0f, 0f, -2f);
        var wide = Drop(3f, 0f, 0f);
        var high = Drop(0f, 1f, 0f);
        var ground = new List<SceneObject> { near, behind, wide, high };
        var tweens = new Dictionary<SceneObject, TweenHandle>();
        var arrived = new List<SceneObject>();

        PlayerCheakAward.CheackAward(3f, 1f, ground, bone, Vector3.Zero, tweens, arrived.Add);

        Assert.Equal(new[] { behind, wide, high }, ground);   // on the edges: not taken
        Assert.Equal(new[] { near }, tweens.Keys);
        Assert.Equal(0.15f, tweens[near].Duration, 4);
        // Half of 0.15 s. The goal is (0, 1, 0.5), so z goes halfway from -1.9 to 0.5, which is
        // -0.7.
        _player.Step(0.075f);   // half way, evenly: half the way to 0.5 in front of the bone, half the size
        Assert.True(Vector3.Distance(new Vector3(0.25f, 0.5f, -0.7f), near.Transform.Position) < 1e-3f, near.Transform.Position.ToString());
        Assert.Equal(0.5f, near.Transform.LocalScale.X, 3);
        Assert.Empty(arrived);
        _player.RunFrames(4);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0.5f), near.Transform.Position) < 1e-5f);
        Assert.Equal(Vector3.Zero, near.Transform.LocalScale);
        Assert.Equal(new[] { near }, arrived);
    }

    [Fact]
    public void A_destroyed_drop_ends_the_pickup_and_a_drop_destroyed_in_flight_is_not_reported()
    {
        var bone = new SceneObject("bone");
        var first = Drop(0f, 0f, 0f);
        var gone = Drop(0f, 0f, 0f);
        var after = Drop(0f, 0f, 0f);
        // The dead entry sits between two live ones, so the test can tell what happens before it
        // from what happens after it.
        EngineObject.DestroyNow(gone);
        var ground = new List<SceneObject> { first, gone, after };
        var arrived = new List<SceneObject>();

        PlayerCheakAward.CheackAward(1f, 1f, ground, bone, Vector3.Zero, new Dictionary<SceneObject, TweenHandle>(), arrived.Add);
        // The list ends up empty, including the live drop after the dead one. That drop is never
        // reported below, so it was removed without a flight.
        Assert.Empty(ground);
        EngineObject.DestroyNow(first);
        // 0.25 s is longer than the flight of 0.15 s, so a report for the drop destroyed on its
        // way would have come by now.
        _player.RunFrames(5);
        Assert.Empty(arrived);
    }

    /// <summary>
    /// Builds the group inactive, so delayTime is set before the caller enables it and the delay
    /// starts.
    /// </summary>
    private static (DelayPlay Delay, SceneObject[] Children) Group(float delay)
    {
        var parent = new SceneObject("group");
        parent.SetActive(false);
        var children = Enumerable.Range(0, 2).Select(i =>
        {
            var c = new SceneObject("fx" + i);
            c.Transform.SetParent(parent.Transform);
            return c;
        }).ToArray();
        var delayPlay = parent.AddComponent<DelayPlay>();
        delayPlay.delayTime = delay;
        return (delayPlay, children);
    }

    [Fact]
    public void Children_show_a_delay_after_the_last_enabling()
    {
        var (delay, children) = Group(0.3f);
        delay.SceneObject.SetActive(true);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        _player.RunFrames(4);   // 0.2 s
        // Enabling again must restart the wait. Four frames later 0.4 s have passed since the
        // first enabling, so a timer left running from it would already have shown the children.
        delay.SceneObject.SetActive(false);
        delay.SceneObject.SetActive(true);
        _player.RunFrames(4);   // 0.2 s after the second enabling
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        _player.RunFrames(3);
        Assert.All(children, c => Assert.True(c.ActiveSelf));
        // The second enabling must not list the same two children again.
        Assert.Equal(2, delay.hideChilds.Count);
    }

    [Fact]
    public void A_delay_of_zero_shows_the_children_on_the_next_frame()
    {
        var (delay, children) = Group(0f);
        delay.SceneObject.SetActive(true);
        // Even without a delay the children are hidden first, so they are never visible in the
        // frame of the enabling.
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        _player.RunFrames(1);
        Assert.All(children, c => Assert.True(c.ActiveSelf));
    }
}

/*
 * Checks BrokenMountain: how it prepares its pieces, when a passing head breaks it, and what a
 * break does to pieces, colliders and the mountain itself. The constructor builds the mountain
 * inactive, switches it on and then records its MountainBroken announcements. Tests either
 * broadcast HeadPos, which goes through the distance check, or call Break or Broken directly to
 * look at the effects alone. The event centre is shared by the whole process, so listeners are
 * cleared both before and after each test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Velmar.Tests.world.creatures;

/// <summary>A mountain of three pieces at (100, 0, 50), turned 90° about y so that its forward axis is world +x.</summary>
public sealed class MountainTests : IDisposable
{
    /// <summary>
    /// Each frame is 0.02 s, so 50 frames make a second in the counts below.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.02f);
    private readonly BrokenMountain _mountain;
    /// <summary>
    /// PiecesStill is worked out inside the listener, which captures the state at the moment of the
    /// announcement and so proves the order of events.
    /// </summary>
    private readonly List<(Vector3 Point, bool PiecesStill)> _announced = new();

    public MountainTests()
    {
        EventCenter.ClearAllListener();
        var root = new SceneObject("mountain");
        // Inactive until the pieces are attached, so that the mountain finds them when it is set
        // up on activation.
        root.SetActive(false);
        root.Transform.Position = new Vector3(100, 0, 50);
        root.Transform.Rotation = EngineMath.QuaternionEuler(0, 90, 0);
        for (var i = 0; i < 3; i++)
        {
            var piece = new SceneObject("rock" + i);
            piece.Transform.SetParent(root.Transform, keepWorld: false);
            // The pieces sit at (-2, 0, 0), (0, 3, 0) and (2, 6, 0) in the mountain's own space.
            // They have no collider or rigid body of their own, and set-up supplies both.
            piece.Transform.LocalPosition = new Vector3(i * 2 - 2, i * 3, 0);
        }
        _mountain = root.AddComponent<BrokenMountain>();
        root.SetActive(true);
        EventCenter.AddListener<Vector3>(MyEventType.MountainBroken, p => _announced.Add((p, _mountain.rgs.All(r => r.IsKinematic))));
    }

    public void Dispose()
    {
        EventCenter.ClearAllListener();
        _player.Dispose();
    }

    /// <summary>
    /// Only the distance from the axis counts, not the position along it, and the limit is
    /// exclusive: 99 breaks the mountain and exactly 100 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 99f, 0f, true)] // 99 above the axis
    [InlineData(-5000f, 0f, 99f, true)] // 99 to the side, far behind
    [InlineData(3000f, 70f, 70f, true)] // 98.99 diagonally, far ahead
    [InlineData(0f, 100f, 0f, false)]
    [InlineData(0f, 0f, 100f, false)]
    public void The_head_breaks_it_within_100_of_its_forward_axis(float along, float up, float side, bool breaks)
    {
        // Forward is world +x and right is world -z after the turn.
        var head = new Vector3(100 + along, up, 50 - side);
        EventCenter.Broadcast(MyEventType.HeadPos, head);
        Assert.Equal(breaks, _mountain.bIsBreak);
        Assert.Equal(breaks ? 1 : 0, _announced.Count);
        if (!breaks) return;
        // The announced point is the head's foot on the axis, so along = 3000 gives (3100, 0, 50).
        // The tolerance absorbs float rounding at such distances.
        Assert.True(Vector3.Distance(new Vector3(100 + along, 0, 50), _announced[0].Point) < 1e-2f);
        Assert.True(_announced[0].PiecesStill); // announced before the blast
        // The same head again must not cause a second announcement.
        EventCenter.Broadcast(MyEventType.HeadPos, head);
        Assert.Single(_announced);
    }

    [Fact]
    public void A_break_frees_the_pieces_once_disables_the_end_colliders_and_removes_the_mountain_after_three_seconds()
    {
        // Called directly, Broken frees the pieces but announces nothing.
        _mountain.Broken();
        Assert.Empty(_announced);
        Assert.Equal(new[] { false, true, false }, _mountain.cols.Select(c => c.Enabled));
        Assert.All(_mountain.rgs, r => Assert.True(!r.IsKinematic && r.UseGravity));
        // A second break would switch the end collider off again.
        _mountain.cols[0].Enabled = true;
        _mountain.Break(Vector3.Zero);
        _mountain.Broken();
        Assert.Equal(new[] { true, true, false }, _mountain.cols.Select(c => c.Enabled));
        // 140 frames are 2.8 s, just short of the removal. The next 20 bring the total to 3.2 s,
        // just past it.
        _player.RunFrames(140);
        Assert.False(_mountain.SceneObject.IsDestroyed);
        _player.RunFrames(20);
        Assert.True(_mountain.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Falling_pieces_never_rise_and_drift_towards_8_sideways()
    {
        _mountain.Break(_mountain.Transform.Position + new Vector3(0, -5, 0)); // from below: the blast pushes up
        // Gathers over all 100 frames, so a single upward moment in any piece fails the test. The
        // two seconds they take end before the mountain is removed.
        var rising = false;
        for (var i = 0; i < 100; i++)
        {
            _player.RunFrames(1);
            rising |= _mountain.rgs.Any(r => r.Velocity.Y > 0f);
        }
        Assert.False(rising);
        Assert.All(_mountain.rgs, r => Assert.InRange(r.Velocity.X, 7.5f, 8.5f));
        Assert.All(_mountain.rgs, r => Assert.InRange(r.Velocity.Z, 7.5f, 8.5f));
    }

    [Fact]
    public void Set_up_holds_the_pieces_still_and_measures_their_height_from_their_colliders()
    {
        var root = new SceneObject("tall");
        root.SetActive(false);
        root.Transform.Position = new Vector3(0, 50, 0);   // the root's position does not count
        // Combined with the raised piece's own 1.5 this makes a largest world scale of 3, and
        // lifts its collider centre from 4 to 8.
        root.Transform.LocalScale = new Vector3(2f);
        var raised = new SceneObject("raised");
        raised.Transform.SetParent(root.Transform, keepWorld: false);
        raised.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        var box = raised.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 4, 0);
        // The longest side, 2, times the largest scale, 3, gives a reach of 6, so the top is 8 + 6
        // = 14. The plain piece reaches 2 below 0, which gives the lower end of -2.
        box.Size = new Vector3(1, 1, 2);
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root.Transform, keepWorld: false);
        plain.Transform.LocalPosition = new Vector3(0, -30, 0);   // nor the piece's own place
        var mountain = root.AddComponent<BrokenMountain>();
        root.SetActive(true);
        // Raised: 4 × 2 up, 2 × 3 either way; plain: 0, 1 × 2 either way.
        Assert.Equal(new Vector2(-2f, 14f), mountain.height);
        // A collider that is already on a piece is kept and used, not replaced by a new one.
        Assert.Same(box, mountain.cols[0]);
        Assert.All(mountain.rgs, r => Assert.Equal((true, false, 1f), (r.IsKinematic, r.UseGravity, r.Mass)));
    }

    [Fact]
    public void A_mountain_switched_off_ignores_the_head_and_listens_again_when_switched_on()
    {
        _mountain.Enabled = false;
        // The mountain's own position lies on its axis at distance 0, so only being switched off
        // can keep it whole.
        EventCenter.Broadcast(MyEventType.HeadPos, _mountain.Transform.Position);
        Assert.False(_mountain.bIsBreak);
        _mountain.Enabled = true;
        EventCenter.Broadcast(MyEventType.HeadPos, _mountain.Transform.Position);
        Assert.True(_mountain.bIsBreak);
    }
}

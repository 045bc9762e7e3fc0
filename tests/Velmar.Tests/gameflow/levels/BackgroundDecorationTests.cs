/*
 * Drives a MapBackGroundCreator through its public calls and checks where the scenery it places
 * stands, when it stops placing and when it gives pieces back. The constructor clears the shared
 * pool and resource lookups, seeds one near and one middle decoration for three themes, and only
 * then calls Init. Each test then calls Create with a player z, a stretch kind, the next kind and
 * a theme, reads the creator's piece lists, and calls Recover or RecoverAll to return pieces. The
 * pool, the lookups and the map root are static, so Dispose clears the first two again before it
 * ends the headless player.
 */
using System.Numerics;
using MFrameWork;
using Platform.Engine;

namespace Velmar.Tests.gameflow.levels;

public sealed class BackgroundDecorationTests : IDisposable
{
    /// <summary>
    /// Started in a field initializer, so the engine is running before the constructor body touches
    /// pools or resources. The 0.1 matches the step the flight test passes to Step.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);
    private readonly MapBackGroundCreator _creator = new();

    public BackgroundDecorationTests()
    {
        // xUnit builds a new instance for each test, but these two stores are static and would
        // carry pieces and lookups over from an earlier test.
        PoolerManager.Reset();
        RFloorResources.Reset();
        // 雪峰 is left out on purpose of the seeding: a later test relies on a theme with no seeded
        // decoration placing nothing.
        foreach (var theme in new[] { FloorSceneType.石林, FloorSceneType.巨峰, FloorSceneType.道场 })
        {
            Seed(theme, "近景装饰", "near");
            Seed(theme, "中景装饰", "mid");
        }
        _creator.Init();
    }

    public void Dispose()
    {
        PoolerManager.Reset();
        RFloorResources.Reset();
        _player.Dispose();
    }

    // The label lookups are kept per path; seeding them stands for the theme's decoration in the store.
    private static void Seed(FloorSceneType theme, string layer, string name) =>
        RFloorResources.m_FloorDic["Prefabs/Mark/floor/Group/" + theme + "/" + layer] =
            [ObjectTemplate.Parse($$"""{"objects": [{"id": 1, "name": "{{name}}"}]}""", theme + name)];

    /// <summary>
    /// Local position, so the expected coordinates are relative to the parent, which for placed
    /// pieces is the map root.
    /// </summary>
    private static Vector3 At(SceneObject piece) => piece.Transform.LocalPosition;

    [Theory]
    [InlineData(FloorSceneType.巨峰, 249, -100f)]
    [InlineData(FloorSceneType.石林, 199, 0f)] // the stone forest stands its pieces nearer, on the ground
    public void A_first_peak_stretch_stands_a_near_pair_on_both_sides_and_a_middle_pair_far_ahead(FloorSceneType theme, int farthest, float y)
    {
        // Side and distance are drawn at random; a fixed seed makes the draw repeatable, and the
        // assertions still accept any value in range.
        EngineRandom.InitState(11);
        _creator.Create(0, GameType.JumpAttack, GameType.JumpAttack, theme);

        Assert.Equal([0f, 75f], _creator.m_MapList.Select(p => At(p).Z));
        // The track's centre is x 2, not 0, so sides and distances are measured from 2. Which side
        // comes first is random; the next assertion only asks that the two are opposite.
        var sides = _creator.m_MapList.Select(p => MathF.Sign(At(p).X - 2)).ToArray();
        Assert.Equal(-sides[0], sides[1]);
        Assert.All(_creator.m_MapList, p =>
        {
            var across = MathF.Abs(At(p).X - 2);
            Assert.InRange(across, 120, farthest);
            Assert.Equal(y, At(p).Y);
            Assert.Equal(new Vector3(12), p.Transform.LocalScale);
            Assert.Equal(30f, p.Transform.LocalEulerAngles.X, 3);
            // Pieces turn by 15 degrees with the sign of their side: +15 on the right, -15 on the
            // left.
            Assert.Equal(MathF.Sign(At(p).X - 2) * 15f, NormalisedY(p), 3);
        });
        Assert.Equal([1000f, 1200f], _creator.m_MidMapList.Select(p => At(p).Z));
        // The middle pair stands 500 to either side of the centre: 2 + 500 = 502 and 2 - 500 =
        // -498. Sorting makes the check independent of which side was placed first.
        Assert.Equal([502f, -498f], _creator.m_MidMapList.Select(p => At(p).X).OrderDescending());
        Assert.All(_creator.m_MidMapList, p => Assert.Equal(y, At(p).Y));

        // Over the later batches too, every near piece stands within the theme's reach.
        for (var z = 100; z <= 800; z += 100) _creator.Create(z, GameType.JumpAttack, GameType.JumpAttack, theme);
        Assert.Equal(8, _creator.m_MapList.Count);
        Assert.All(_creator.m_MapList, p => Assert.InRange(MathF.Abs(At(p).X - 2), 120, farthest));
        Assert.All(_creator.m_MapList.Concat(_creator.m_MidMapList), p => Assert.Same(MapBackGroundCreator.m_MapRoot!.Transform, p.Transform.Parent));
    }

    /// <summary>
    /// Euler angles may be read back in the range 0 to 360, so a turn of -15 appears as 345. Angles
    /// above 180 have 360 taken off: 345 becomes -15.
    /// </summary>
    private static float NormalisedY(SceneObject p)
    {
        var y = p.Transform.LocalEulerAngles.Y;
        return y > 180 ? y - 360 : y;
    }

    [Fact]
    public void Near_batches_stop_at_eight_pieces_until_one_is_given_back()
    {
        for (var z = 0; z <= 800; z += 100) _creator.Create(z, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.巨峰);
        Assert.Equal(8, _creator.m_MapList.Count);
        // Within a pair the pieces are 75 apart, and the next pair starts 150 after the last
        // piece: 75 + 150 = 225, then 300 + 150 = 450. Four pairs fill the limit of eight.
        Assert.Equal([0f, 75f, 225f, 300f, 450f, 525f, 675f, 750f], _creator.m_MapList.Select(p => At(p).Z));
        Assert.Equal(4, _creator.m_MidMapList.Count);

        var oldest = _creator.m_MapList[0];
        // The oldest piece stands at z 0. A player at -51 leaves it in place; a player at 0 has it
        // returned, which also deactivates it.
        _creator.Recover(-51);
        Assert.Same(oldest, _creator.m_MapList[0]);
        _creator.Recover(0);
        Assert.Equal(7, _creator.m_MapList.Count);
        Assert.False(oldest.ActiveInHierarchy);
        // Near pieces come in pairs, so with seven standing this call adds none. Once Recover(100)
        // has taken the piece at 75, six remain and the same call adds two.
        _creator.Create(900, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.巨峰);
        Assert.Equal(7, _creator.m_MapList.Count);
        _creator.Recover(100);
        _creator.Create(900, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.巨峰);
        Assert.Equal(8, _creator.m_MapList.Count);
        // Spacing continues from the last piece placed, not from the list's new head: 750 + 150 =
        // 900, then 975.
        Assert.Equal([900f, 975f], _creator.m_MapList.Skip(6).Select(p => At(p).Z));
    }

    [Fact]
    public void The_training_ground_places_one_piece_per_call_six_apart_up_to_fifteen()
    {
        // A call at z 0 places nothing here; the loop below therefore starts at z 1.
        _creator.Create(0, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.道场);
        Assert.Empty(_creator.m_MapList);
        for (var i = 0; i < 20; i++) _creator.Create(1 + i, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.道场);
        Assert.Equal(15, _creator.m_MapList.Count);
        // Fifteen pieces at x 2, with z running 0, 6, 12 up to 14 × 6 = 84. The five surplus calls
        // add nothing.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => new Vector3(2, 0, i * 6)), _creator.m_MapList.Select(At));
        Assert.Empty(_creator.m_MidMapList);

        // Its limit trails the player by 12: at z 100 the piece at 0 goes, at 88 it would stay.
        _creator.Recover(12);
        Assert.Equal(15, _creator.m_MapList.Count);
        // The last piece stands at 84, so the whole row is already behind 100 - 12 = 88, yet only
        // one piece leaves: a call to Recover takes at most one from this list.
        _creator.Recover(100);
        Assert.Equal(14, _creator.m_MapList.Count);
    }

    [Theory]
    [InlineData(FloorSceneType.石林, 20f, 10f, 300f)]
    [InlineData(FloorSceneType.巨峰, 50f, 12f, 1000f)]
    public void Up_down_pieces_stand_on_the_left_turned_120_degrees(FloorSceneType theme, float y, float nearScale, float midStart)
    {
        _creator.Create(0, GameType.UpDown, GameType.UpDown, theme);
        // Up-down stretches fill two lists of their own, with two pieces in each after one call,
        // and leave the ordinary near list empty.
        var all = _creator.m_UpDownMapList.Concat(_creator.m_UpDownMidMapList).ToList();
        Assert.Equal(4, all.Count);
        Assert.All(all, p =>
        {
            Assert.True(At(p).X < 0, $"x {At(p).X}");
            Assert.Equal(y, At(p).Y);
            Assert.Equal(120f, p.Transform.LocalEulerAngles.Y, 3);
        });
        Assert.Equal([0f, 75f], _creator.m_UpDownMapList.Select(p => At(p).Z));
        Assert.Equal(new Vector3(nearScale), _creator.m_UpDownMapList[0].Transform.LocalScale);
        Assert.Equal([midStart, midStart + 200], _creator.m_UpDownMidMapList.Select(p => At(p).Z));
        Assert.Empty(_creator.m_MapList);
    }

    [Theory]
    [InlineData(GameType.JumpAttack, false, 2, 0)]
    [InlineData(GameType.UpDown, false, 0, 2)]
    [InlineData(GameType.Blend, false, 0, 0)]
    [InlineData(GameType.Blend, true, 0, 2)]
    [InlineData(GameType.HuaSuo, false, 0, 0)]
    public void Blend_stretches_are_decorated_only_during_a_flight_by_the_next_kind(GameType kind, bool flying, int near, int upDown)
    {
        // The next kind is UpDown in all cases, so a flying Blend fills the up-down list, while a
        // Blend on foot and HuaSuo fill neither.
        _creator.Create(0, kind, GameType.UpDown, FloorSceneType.石林, flying);
        Assert.Equal(near, _creator.m_MapList.Count);
        Assert.Equal(upDown, _creator.m_UpDownMapList.Count);
        // No decoration was seeded for this theme, so the near count must stay as it was even for
        // a kind that is otherwise decorated.
        _creator.Create(0, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.雪峰);
        Assert.Equal(near, _creator.m_MapList.Count);
    }

    [Theory]
    [InlineData(GameType.UpDown, false, 50f, 51f)] // an up-down stretch gives its pieces back 50 behind the player
    [InlineData(GameType.Blend, true, 0f, 1f)]     // a blend stretch as soon as the player has passed them
    public void Up_down_pieces_go_back_behind_the_player_by_the_stretch_kind(GameType kind, bool flying, float stays, float goes)
    {
        _creator.Create(0, kind, GameType.UpDown, FloorSceneType.石林, flying);
        var oldest = _creator.m_UpDownMapList[0];
        // The oldest piece is at z 0 and the bound is strict: at exactly the limit it stays, one
        // unit further it goes.
        _creator.Recover(stays);
        Assert.Same(oldest, _creator.m_UpDownMapList[0]);
        _creator.Recover(goes);
        Assert.Single(_creator.m_UpDownMapList);
        Assert.False(oldest.ActiveInHierarchy);
    }

    [Fact]
    public void Recovering_everything_starts_the_batches_over()
    {
        _creator.Create(0, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.石林);
        _creator.Create(200, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.石林);
        Assert.Equal(4, _creator.m_MapList.Count);
        var pieces = _creator.m_MapList.ToList();
        _creator.mDistance = 6; // as the training ground leaves it
        _creator.RecoverAll();
        Assert.Empty(_creator.m_MapList);
        Assert.All(pieces, p => Assert.False(p.ActiveInHierarchy));
        Assert.Equal(150, _creator.mDistance);

        _creator.Create(500, GameType.JumpAttack, GameType.JumpAttack, FloorSceneType.石林);
        // Placement restarts at 0 and 75 although the player is at 500, because positions follow
        // the creator's own batch progress, which RecoverAll has reset.
        Assert.Equal([0f, 75f], _creator.m_MapList.Select(p => At(p).Z));
        Assert.Equal([1000f, 1200f], _creator.m_MidMapList.Select(p => At(p).Z));
        // Given-back pieces serve again.
        Assert.Contains(_creator.m_MapList[0], pieces);
    }

    [Fact]
    public void A_flight_sinks_and_tilts_the_root_in_real_time_and_its_end_brings_it_back()
    {
        _creator.OnRoleFly(0.5f);
        // With scaled time stopped, the sinking can only advance on real time. Eight steps of 0.1
        // make 0.8 seconds, beyond the 0.5 passed to OnRoleFly.
        FrameClock.TimeScale = 0;
        for (var i = 0; i < 8; i++) _player.Step(0.1f);
        var root = MapBackGroundCreator.m_MapRoot!.Transform;
        Assert.Equal(-2000f, root.Position.Y, 1);
        FrameClock.TimeScale = 1;
        for (var i = 0; i < 8; i++) _player.Step(0.1f);
        Assert.Equal(15f, root.EulerAnglesWorld.X, 1);

        _creator.OnRoleFlyEnd();
        // Three seconds of steps leave the return time to finish before the root is checked.
        for (var i = 0; i < 30; i++) _player.Step(0.1f);
        Assert.Equal(0f, root.Position.Y, 1);
        // A dot product near 1 means the two rotations agree, which avoids comparing Euler angles
        // that could read as 0 or 360.
        Assert.True(Quaternion.Dot(root.Rotation, Quaternion.Identity) > 0.9999f);
    }
}

/*
 * Tests a player for baked clips that keeps its own clock, calls back on chosen frames and passes
 * its state to the renderer through a property block. Each test gets a fresh active unit from the
 * constructor, registers callbacks, starts a clip and steps the player; results are read from the
 * unit's fields, the block or the _calls log. Callbacks are registered before the clip is started,
 * since the first ones for a clip count from its next start. Clips have 30 frames per second and
 * updates come every 0.025 s, so one update advances a clip by 0.75 frames at normal speed.
 */
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.world.effects;

/// <summary>The baked-clip player on a unit with a "stand" clip of 2 s (60 frames) and an "attack" clip of 1 s, at 40 frames per second.</summary>
public sealed class AnimMapTests : IDisposable
{
    private const float Dt = 0.025f;
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(Dt);
    private readonly List<string> _calls = new();
    private readonly AnimMap _unit;
    private readonly MeshRenderer _renderer;

    public AnimMapTests()
    {
        var so = new SceneObject("unit");
        so.SetActive(false);
        _renderer = so.AddComponent<MeshRenderer>();
        _unit = so.AddComponent<AnimMap>();
        // The two lists are parallel: the position of a name gives both its length and the texture
        // index, so "attack" is 0 and "stand" is 1.
        _unit.nameList.AddRange(new[] { "attack", "stand" });
        _unit.timeList.AddRange(new[] { 1f, 2f });
        _unit.preFrameOffset = 0.1f;
        so.SetActive(true);
    }

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Fills a new block from the renderer on each call, so the value is what the unit last wrote
    /// and not a stale copy.
    /// </summary>
    private float Block(string name)
    {
        var block = new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    /// <summary>
    /// Logs each callback as frame@time. The time is read when the callback runs, so the log shows
    /// both the order and the moment of firing.
    /// </summary>
    private void Record(string clip, params int[] frames)
    {
        foreach (var f in frames) _unit.SetFrameCall(clip, f, () => _calls.Add($"{f}@{_unit._currTime:0.000}"));
        _unit.SetLastFrameCall(clip, () => _calls.Add("end"));
    }

    [Fact]
    public void A_unit_starts_standing_and_writes_its_clip_into_its_own_block()
    {
        Assert.Equal("stand", _unit._animName);
        Assert.Equal(60, _unit._allFrame);
        Assert.Equal((2f, 1f, 0f), (Block("_AnimLen"), Block("_TextureIndex"), Block("_LastFrameTime")));
    }

    [Fact]
    public void A_new_clip_writes_its_index_its_start_on_the_clock_and_shows_the_unit_again()
    {
        // Brings the block into the state a new clip has to undo: held on its last frame and fully
        // dissolved.
        _unit.ChangeAnim("stand", isloop: false);
        _unit.DesGame(0.2f);
        _player.RunFrames(90);   // 2.25 s: ended, held and dissolved
        Assert.Equal((0.9f, 1f), (Block("_LastFrameTime"), Block("_DissolveThreshold")));
        _unit.PlayAnimator("attack", false);
        Assert.Equal(("attack", false, false), (_unit._animName, _unit._isloop, _unit._isStop));
        Assert.Equal((1f, 0f, 0f, 0f), (Block("_AnimLen"), Block("_TextureIndex"), Block("_LastFrameTime"), Block("_DissolveThreshold")));
        Assert.Equal(FrameClock.Time % 1f, Block("_OffsetTime"), 5);
        // Guards the line above, which would prove little if the clock happened to stand at a
        // multiple of the clip length.
        Assert.NotEqual(0f, Block("_OffsetTime"));
    }

    [Fact]
    public void Frames_are_counted_over_the_clip_at_its_speed()
    {
        _unit.SetSpeed(2f);
        Record("attack", 15);
        _unit.ChangeAnim("attack");   // 30 frames over 0.5 s
        // Nine updates reach 0.225 s, which is frame 13.5; the tenth reaches 0.25 s and frame 15.
        _player.RunFrames(9);
        Assert.Empty(_calls);
        _player.RunFrames(1);
        Assert.Equal(new[] { "15@0.250" }, _calls);
    }

    [Fact]
    public void Frame_callbacks_fire_once_in_frame_order_and_the_last_frame_after_the_end_action()
    {
        // Registered in falling order on purpose, so the rising order in the log has to come from
        // the unit.
        Record("stand", 60, 30, 1, 0);
        _unit.ChangeAnim("stand"); // the callbacks of a clip that had none take effect from its next start
        _player.RunFrames(1); // frame 0.75 → 0: nothing yet
        Assert.Empty(_calls);
        _player.RunFrames(1); // frame 1.5 → 1: frames 0 and 1 together
        Assert.Equal(new[] { "0@0.050", "1@0.050" }, _calls);
        // Forty updates in all, nominally 1 s and frame 30, yet the callback is expected only on
        // the next one. Exact time checks here depend on the summed float time.
        _player.RunFrames(38);
        Assert.Equal(2, _calls.Count);
        _player.RunFrames(1); // 1.025 s: the first update whose frame reaches 30
        Assert.Equal("30@1.025", _calls[2]);
        _player.RunFrames(40); // past 2 s: the end action, then the frame the clip never reached
        // The time is cut from the entry for frame 60, so only its place after "end" is checked.
        Assert.Equal(new[] { "end", "60@" }, _calls.Skip(3).Select(c => c.Split('@')[0] == "60" ? "60@" : c));
    }

    [Fact]
    public void A_loop_fires_every_pass_and_a_clip_that_does_not_loop_holds_its_end()
    {
        Record("attack", 15);
        _unit.ChangeAnim("attack");
        // 3.125 s covers three full passes and the first 3 frames of a fourth, short of frame 15.
        // That gives three pairs of "15" and "end".
        _player.RunFrames(125); // three passes of 1 s
        Assert.Equal(6, _calls.Count);
        Assert.Equal(3, _calls.Count(c => c == "end"));

        _calls.Clear();
        _unit.ChangeAnim("attack", isloop: false);
        _player.RunFrames(50);
        Assert.Equal(new[] { "15", "end" }, _calls.Select(c => c.Split('@')[0]));
        Assert.True(_unit._isStop);
        // The held position is 1 minus the preFrameOffset of 0.1, just short of the end of the
        // clip.
        Assert.Equal(0.9f, Block("_LastFrameTime"), 5);
        _player.RunFrames(50);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_long_frame_fires_every_frame_it_skips_and_a_second_call_for_a_frame_replaces_the_first()
    {
        Record("stand", 5, 10, 20);
        _unit.SetFrameCall("stand", 10, () => _calls.Add("again"));
        _unit.ChangeAnim("stand");
        // Frame 5 is passed on the way to 9 and frame 10 on the way to 18. Frame 20 is not
        // reached, so it must be missing from the log.
        _player.Step(0.3f); // frame 9
        _player.Step(0.3f); // frame 18
        Assert.Equal(new[] { "5", "again" }, _calls.Select(c => c.Split('@')[0]));
    }

    [Fact]
    public void Speed_changes_keep_the_progress_and_the_same_speed_writes_nothing()
    {
        _player.RunFrames(20); // 0.5 s into "stand": a quarter
        var offset = Block("_OffsetTime");
        _unit.SetSpeed(1f);
        Assert.Equal(2f, Block("_AnimLen"));
        Assert.Equal(offset, Block("_OffsetTime"));    // a rewrite at this point would move it to 1
        // Doubling the speed halves the length to 1 s. A quarter of the clip is done, so the time
        // in it moves from 0.5 to 0.25 s.
        _unit.SetSpeed(2f);
        Assert.Equal(1f, Block("_AnimLen"));
        Assert.Equal(0.25f, _unit._currTime, 4);
        Assert.Equal(0.75f, Block("_OffsetTime"), 4);
        _unit.ChangeAnim("attack"); // the new speed applies to later clips
        Assert.Equal(0.5f, _unit._playTime);
    }

    [Fact]
    public void A_unit_without_a_standing_clip_waits_for_its_first_clip()
    {
        // With only "walk" in its list this unit has nothing to start by itself, and updates
        // without a clip must neither fail nor mark it as stopped.
        var so = new SceneObject("bare");
        so.SetActive(false);
        var unit = so.AddComponent<AnimMap>();
        unit.nameList.Add("walk");
        unit.timeList.Add(1f);
        so.SetActive(true);
        _player.RunFrames(10);
        Assert.Null(unit._animName);
        Assert.False(unit._isStop);
        unit.ChangeAnim("walk", false);
        _player.RunFrames(10);
        Assert.False(unit._isStop);
        // An unknown clip name is an error for the caller, not a request that is ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => unit.ChangeAnim("run"));
    }

    [Fact]
    public void A_clip_started_by_the_end_action_does_not_fire_its_callbacks_at_once()
    {
        _unit.SetFrameCall("stand", 30, () => _calls.Add("stand30"));
        // The clip is changed from inside the update that ends "attack", near frame 30. Comparing
        // that old frame with the new clip's callbacks would fire "stand30" at once.
        _unit.SetLastFrameCall("attack", () => _unit.ChangeAnim("stand"));
        _unit.ChangeAnim("attack", isloop: false);
        _player.RunFrames(42); // the attack ends and hands over to "stand"
        Assert.Equal("stand", _unit._animName);
        Assert.Empty(_calls);
        // Brings "stand" just past 1 s of its own time, where frame 30 is due.
        _player.RunFrames(40);
        Assert.Equal(new[] { "stand30" }, _calls);
    }

    [Fact]
    public void Dissolving_runs_to_one_and_a_new_id_shows_the_unit_again()
    {
        _unit.SetFlipX(true);
        _unit.SetColor(Color.Red);
        _unit.DesGame(0.5f);
        // 0.625 s is past the 0.5 s dissolve, so the threshold must stop at 1. Flip and colour
        // share the block and must survive those writes.
        _player.RunFrames(25);
        Assert.Equal(1f, Block("_DissolveThreshold"));
        Assert.Equal(1f, Block("_FlipX"));
        var block = new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(block);
        Assert.Equal(Color.Red, block.GetColor("_MainColor"));
        _unit.SetFlipX(false);
        Assert.Equal(0f, Block("_FlipX"));
        _unit.SetGuid(7);
        Assert.Equal((7, 0f), (_unit.guiID, Block("_DissolveThreshold")));
    }
}

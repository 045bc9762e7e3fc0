/*
 * Checks the lower layers of the interactive music: blocks, containers of blocks, tracks of
 * containers, and the switching of a sequence's tracks. The tests that need sound call BootMusic
 * before they build blocks, step frames with Run and then compare handler volumes or recorded
 * onsets. The others set fields on a bare object, call one method and read the fields back. Onsets
 * are counted in mixer frames, so an expected time is the real time minus the moment the output
 * was opened, times Rate.
 */
using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio.music;

/// <summary>Containers, tracks and switch sequences: picks, passes, hand-overs, start positions and switches.</summary>
public class MusicContainerTests : MusicFixture
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pass_starts_its_number_of_different_blocks_together(int randomNum)
    {
        BootMusic();
        var c = new IARandomContainer(1, 120f, randomNum, "c");
        c.blocks.AddRange(new[] { Block(2901, 120f), Block(2902, 120f), Block(2907, 120f) });
        var sq = Sequence(120f, -1, 0f, 0, 0, Track(120f, c));
        Start(sq);
        Run(0.1);
        // randIdxNums holds indexes into blocks. Distinct runs on the live handlers, so a block
        // drawn twice would leave the count short of randomNum.
        var playing = c.randIdxNums.Select(i => c.blocks[i].LiveHandler).Where(h => h is { IsPlaying: true }).Distinct();
        Assert.Equal(randomNum, playing.Count());
        // One clean draw could be luck. Two independent draws from three blocks repeat one time in
        // three, so eleven clean draws in a row would be about a 1 % accident.
        for (var round = 0; round < 10; round++)
        {
            c.StartRdct(0f, true, 1f);
            Assert.Equal(randomNum, c.randIdxNums.Distinct().Count());
        }
    }

    [Fact]
    public void A_container_plays_its_passes_then_hands_over_and_writes_its_phase_at_each_pass()
    {
        BootMusic();
        var onsets = new OnsetOutput();
        AudioEngine.Open(onsets);
        // Read right after the output opens, because the onset count starts at zero there; frames
        // run in between would shift the expected onsets.
        var opened = FrameClock.RealtimeSinceStartupAsDouble;
        var first = new IARandomContainer(2, 120f, 1, "a", 3);
        first.blocks.Add(Block(2901, 120f));
        var sq = Sequence(120f, -1, 0f, 0, 0, Track(120f, first, Rdct(1, Block(2904, 120f))));
        var t0 = Start(sq);
        Assert.Equal(3, sq.sqState);
        // Overwrites the phase written by the first pass, so that finding 3 again proves a second
        // write.
        sq.sqState = 9;
        Run(2.2);
        Assert.Equal(3, sq.sqState); // the second pass wrote it again
        Run(2.5); // the sequence counts the container once (5 s) and would loop at 5 s
        // 2901 lasts 2 s and plays twice, which puts 2904 at 4 s. The run stops near 4.7 s, before
        // a restart could add a fourth onset. Equality to the mixer frame shows that starts are
        // placed on their marks, not on the game frame that notices them.
        Assert.Equal(new[] { t0, t0 + 2, t0 + 4 }.Select(t => (long)Math.Round((t - opened) * Rate)), onsets.Onsets);
    }

    [Fact]
    public void A_pass_end_noticed_a_frame_late_starts_the_next_pass_on_the_mark_just_passed()
    {
        BootMusic();
        var onsets = new OnsetOutput();
        AudioEngine.Open(onsets);
        var opened = FrameClock.RealtimeSinceStartupAsDouble;
        var first = Rdct(2, Block(2901, 120f));
        var sq = Sequence(120f, -1, 0f, 0, 0, Track(120f, first, Rdct(1, Block(2904, 120f))));
        var t0 = Start(sq);

        // The first pass ends at 2 s; the frame that notices it is late.
        var mark = t0 + 2;
        // Leaves the clock half a frame past the 2 s mark, so the pass end can only be seen late.
        // The expected onset stays at exactly 2 s and must not move by that half frame.
        StepHalfAFramePast(mark);
        Run(2.5);

        // The second pass sounds on the mark it was late for, and the hand-over 2 s after it.
        Assert.Equal(new[] { t0, t0 + 2, t0 + 4 }.Select(t => (long)Math.Round((t - opened) * Rate)), onsets.Onsets);
    }

    [Fact]
    public void Shuffled_tracks_each_get_a_whole_order()
    {
        BootMusic();
        IATrack Shuffled()
        {
            var t = Track(120f, Rdct(1, Block(2901, 120f)), Rdct(1, Block(2902, 120f)), Rdct(1, Block(2903, 120f)));
            t.randRDCTIdx = true;
            return t;
        }
        // Two shuffled tracks share one sequence, so an order mixed up between tracks would show
        // as a missing or repeated index.
        var sq = Sequence(120f, -1, 0f, 0, 0, Shuffled(), Shuffled());
        var orders = new HashSet<string>();
        for (var round = 0; round < 30; round++)
        {
            sq.InitialSq();
            sq.StartSq();
            foreach (var t in sq.tracks)
            {
                // Sorted values of 0, 1, 2 mean that no container is left out and none comes
                // twice.
                Assert.Equal(new[] { 0, 1, 2 }, t.realIDX_Dic.Values.Order());
                orders.Add(string.Join(",", t.realIDX_Dic.OrderBy(p => p.Key).Select(p => p.Value)));
            }
        }
        // Three containers have six possible orders and 60 are collected here, so more than three
        // different ones show that the order really varies.
        Assert.True(orders.Count > 3);
    }

    [Theory]
    [InlineData(2, 15f, 15f, 0, 0f)] // inside the first container's second pass
    [InlineData(2, 19f, -2f, 0, 0f)] // beyond the track's length (each container counted once)
    [InlineData(1, 12f, 2f, 1, 10f)]
    public void A_track_start_finds_its_container_and_position(int firstLoops, float at, float position, int index, float played)
    {
        var first = new IARandomContainer(firstLoops, 120f, 1, "a") { length = 10f };
        var second = new IARandomContainer(1, 120f, 1, "b") { length = 8f };
        var t = new IATrack { length = 18f, randomIndex = 1, playedRdLength = 5f }; // left from an earlier start
        t.randomContainers.AddRange(new[] { first, second });
        // At 12 the first container's single 10 s pass is used up, which leaves 2 s into container
        // 1 with 10 s played. With two passes, 15 still lies in container 0 and comes back as 15,
        // not reduced to one pass. At 19 the 18 s track is exceeded and the result is negative.
        Assert.Equal(position, t.GetRDStardPos(at));
        if (position < 0) return;
        Assert.Equal((index, played), (t.randomIndex, t.playedRdLength));
    }

    [Fact]
    public void A_switch_fades_the_new_layers_in_and_the_old_out_and_mutes_them_after()
    {
        BootMusic();
        var sq = new IASequence(120f, -1, 0, 0f, "switch", true);
        for (var i = 0; i < 3; i++) sq.tracks.Add(Track(120f, Rdct(1, new IABlock(1204, 120f, 8f))));
        sq.IAInitBiuldSq();
        Player2.IACallMusicSq(sq, new[] { 0, 1 });
        Run(0.5);
        Assert.Equal(new[] { false, false, true }, sq.tracks.Select(t => t.isMute));
        Player2.IASwitchSQ(new[] { 0, 2 }, 1f);
        Run(0.5);
        // Half of the 1 s switch has run. Layer 0 is in both sets and must stay at full volume,
        // while layers 1 and 2 cross near 0.5.
        var volumes = sq.tracks.Select(t => t.randomContainers[0].blocks[0].LiveHandler!.Volume).ToArray();
        Assert.Equal(1f, volumes[0], 2);
        Assert.InRange(volumes[1], 0.4f, 0.6f);
        Assert.InRange(volumes[2], 0.4f, 0.6f);
        // Brings the switch to 1.1 s, past its fade, when the layer that faded out must be muted.
        Run(0.6);
        Assert.Equal(new[] { false, true, false }, sq.tracks.Select(t => t.isMute));
        Assert.Equal(new[] { 0, 2 }, sq.switchIdxs);
    }
    // Id 1204 plays an 8 s sine (the fixture's music clip).
    [Theory]
    [InlineData(7f, 4f, 0.125f)]   // 1 s of the block left: the fade stops there, a quarter of the way up
    [InlineData(7f, -4f, 0.125f)]  // the fade's length is taken whatever its sign
    [InlineData(2f, 4f, 0.5f)]     // room for the whole fade: halfway up after 2 s
    public void A_block_start_cuts_a_fade_that_would_outlast_the_block(float at, float fade, float halfway)
    {
        BootMusic();
        var block = new IABlock(1204, 120f, 8f);
        Assert.True(block.StartBlock(at, fade, 0f, 1f, 1f));
        Until(() => block.LiveHandler != null);
        var h = block.LiveHandler!;
        Assert.InRange(h.source!.Time, at, at + 0.1f);
        // At 7 s, min(4, 8 - 7) gives 1 s, and the volume is read after 0.5 s: 0.5 / 4 = 0.125.
        // The cut shortens the fade but keeps its slope.
        var fadeEnd = Math.Min(Math.Abs(fade), 8f - at);
        Run(fadeEnd / 2);
        Assert.InRange(h.Volume, halfway - 0.03f, halfway + 0.03f);
    }

    /// <summary>
    /// A start must lie from 0 up to, but not including, the block's length, so 8 on an 8 s block
    /// is already outside.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(9f)]
    [InlineData(-1f)]
    public void A_block_start_outside_the_block_plays_nothing(float at)
    {
        BootMusic();
        var block = new IABlock(1204, 120f, 8f);
        Assert.False(block.StartBlock(at, 0f, 0f, 1f, 1f));
        Run(0.1);
        Assert.Null(block.blockAudioHandler);
        Assert.Null(Playing(1204));
    }

    [Theory]
    [InlineData(1, 0f, 2f, 0.5f, 2f)]
    [InlineData(0, 1f, -2f, 0.5f, -2f)]
    public void A_switch_while_only_silence_plays_prepares_the_fade_that_follows(int io, float start, float fade, float reached, float carried)
    {
        // 8 s into a 10 s pass, a 4 s switch: cut at the pass end, the rest carried.
        var c = new IARandomContainer { length = 10f, randomTimer = 8, startVolume = 0.3f };
        c.blocks.Add(new IABlock(-1, 120f, 10f, true, "blank"));
        c.randIdxNums.Add(0);
        // 2 s of the pass are left for a 4 s switch, so the volume gets halfway, to 0.5, and 2 s
        // are carried. The 0.3 set above must be replaced: from silence a fade in starts at 0 and
        // a fade out at 1.
        c.SwitchRdct(io, 4f);
        Assert.Equal((start, fade, reached, carried), (c.startVolume, c.fadeTime, c.endVolume, c.nextFadeTime));
    }

    [Fact]
    public void A_stop_fades_the_blocks_from_their_volume_over_what_is_left_of_the_pass_and_ends_them()
    {
        BootMusic();
        var c = Rdct(1, new IABlock(1204, 120f, 8f));
        // No sequence is built around this container, so the test sets the length that the stop
        // measures against.
        c.length = 8f;
        c.InitialRdct();
        c.StartRdct(6f, false, 1f);
        var h = c.blocks[0].LiveHandler!;
        h.SetVolume(0.6f);
        c.StopRdct(4f); // 2 s of the pass left: the 4 s fade is cut there
        Assert.Equal((-2f, 0.3f, -2f), (c.fadeTime, MathF.Round(c.endVolume, 4), c.nextFadeTime));
        // The handler itself fades from 0.6 to silence in the 2 s left and so reads 0.3 after 1 s.
        // The container's endVolume of 0.3 is where the uncut 4 s fade would stand at the pass
        // end.
        Run(1);
        Assert.InRange(h.Volume, 0.27f, 0.33f);
        Assert.True(h.isStopping);
        Run(1.2);
        Assert.True(h.IsRecycled);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 5)] // none: the sequence's phase is left
    public void A_pass_start_writes_its_phase_only_when_it_has_one(int stateNum, int phase)
    {
        var sq = new IASequence(120f, -1, 0, 0f, "s", false);
        var c = new IARandomContainer(1, 120f, 1, "c", stateNum) { fatherSq = sq, length = 2f };
        // Neither case writes 5, so it tells a write from none; phase 0 is a real phase and must
        // be written.
        sq.sqState = 5;
        c.StartRdct(0f, false, 1f);
        Assert.Equal(phase, sq.sqState);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)] // not yet on its last pass
    [InlineData(1, true, false)]  // not the track's last container
    public void The_last_pass_of_a_tracks_last_container_hands_its_fade_state_to_the_track_once(int loops, bool hasNext, bool handed)
    {
        var c = new IARandomContainer(loops, 120f) { length = 10f };
        c.InitialRdct();
        // Set after InitialRdct, which clears nextFadeTime.
        c.endVolume = 0.4f;
        c.nextFadeTime = -1.5f;
        var t = new IATrack();
        t.rdctParams[0] = t.rdctParams[1] = 9f;
        c.UpdateRdct(false, false, hasNext ? new IARandomContainer { length = 10f } : null, t, 0.1, 0f);
        Assert.Equal(handed ? new[] { 0.4f, -1.5f } : new[] { 9f, 9f }, t.rdctParams);
        if (!handed) return;
        // A changed endVolume on a second update must not reach the track, because the hand-over
        // has already happened.
        c.endVolume = 0.7f;
        c.UpdateRdct(false, false, null, t, 0.2, 0f);
        Assert.Equal(new[] { 0.4f, -1.5f }, t.rdctParams);
    }

    [Fact]
    public void A_reset_container_starts_from_silence_with_nothing_to_carry()
    {
        // Every field starts away from zero, so a reset that skipped one would show.
        var c = new IARandomContainer { randomTimer = 9, fadeTime = 3f, nextFadeTime = -2f, blockIndex = 2, startVolume = 0.7f };
        c.InitialRdct();
        Assert.Equal((0.0, 0f, 0f, 0, 0f), (c.randomTimer, c.fadeTime, c.nextFadeTime, c.blockIndex, c.startVolume));
    }

    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(4f, 0f)]
    [InlineData(9f, 1f)]
    [InlineData(12.5f, 0.5f)]
    public void A_start_position_is_reduced_into_one_pass(float at, float reduced)
    {
        var c = new IARandomContainer(3, 120f, 1, "c") { length = 4f };
        // 12.5 - 3 * 4 = 0.5. That start lies beyond the three passes (12 s) and is still wrapped,
        // so the loop count plays no part.
        Assert.Equal(reduced, c.GetBlockStartPos(at), 4);
        Assert.Equal((4f, 3f, "rdct_c"), (c.GetLength(), c.GetLoopTimes(), c.name));
        // A block's own start position is taken as it is.
        Assert.Equal(at, new IABlock(2901, 120f, 4f).GetBlockStartPos(at));
    }

    [Theory]
    [InlineData(10f, 9.99, 4f, 0.01f, 1.0025f)]
    [InlineData(10f, 9.0, 4f, 1f, 1.003f)]
    [InlineData(8f, 9.0, 4f, -1f, 0.997f)]
    public void The_hand_over_carries_the_tracks_lead_as_offset_and_a_clamped_rate(float played, double sqTimer, float next, float offset, float rate)
    {
        var c = new IARandomContainer(1, 120f);
        var got = 0f;
        // The offset is played - sqTimer, and the rate is 1 + offset / next, held within 0.003 of
        // 1. For 0.01 / 4 that gives 1.0025; a lead of 1 s would give 1.25 and is clamped to
        // 1.003.
        Assert.Equal(rate, c.checkTime(played, sqTimer, next, ref got), 4);
        Assert.Equal(offset, got, 3);
    }
}

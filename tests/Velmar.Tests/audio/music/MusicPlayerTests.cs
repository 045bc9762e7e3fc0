/*
 * Checks the interactive player from the outside: calls, waiting, switching on a mark, looping,
 * stopping and refusing. A test boots the music, builds validated sequences with Looping or
 * Sequence, starts one with Start and steps frames, then reads the player's queues, the recorded
 * onsets or the mixed peak. Listen has to come before the start it is meant to record. The two
 * fade tests near the end work on a container directly, to show how a fade is cut at the end of a
 * pass and carried into the next.
 */
using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio.music;

/// <summary>The player's queue, switches, stops and refusals, with the blocks mixed into memory.</summary>
public class MusicPlayerTests : MusicFixture
{
    // Id 1204 plays an 8 s sine of amplitude 0.5 (the fixture's music clip).
    private const int Tone = 1204;

    /// <summary>
    /// Builds an endless one-track sequence. fadeIn has to be set before Sequence, which
    /// initialises the sequence with its tracks.
    /// </summary>
    private IASequence Looping(float outPosition, int loopOut = 0, int loopIn = 0, int fadeIn = 0, int block = 2907)
    {
        // The tone is not in the fixture's Blocks table, where the lookup would throw, so its
        // block is built by hand with its 8 s length.
        var track = Track(120f, Rdct(1, block == Tone ? new IABlock(Tone, 120f, 8f) : Block(block, 120f)));
        track.fadeIn = fadeIn;
        return Sequence(120f, -1, outPosition, loopOut, loopIn, track);
    }

    private OnsetOutput Listen(out double opened)
    {
        var o = new OnsetOutput();
        AudioEngine.Open(o);
        // The zero point of the onset count; it must be read before another frame runs.
        opened = FrameClock.RealtimeSinceStartupAsDouble;
        return o;
    }

    [Fact]
    public void A_call_while_another_plays_switches_on_its_next_out_grid_mark()
    {
        BootMusic();
        var onsets = Listen(out var opened);
        var a = Looping(0.25f); // out grid of half a second
        var b = Looping(0.25f, block: 2908);
        var t0 = Start(a);
        // Stops between two half-second marks, so the call has to wait for the next one.
        Run(1.13);
        var called = FrameClock.RealtimeSinceStartupAsDouble;
        Player2.IACallMusicSq(b);
        Run(0.6);

        // Called about 1.13 s in: 1.13 / 0.5 rounds up to 3, so the switch falls at 1.5 s. The 0.6
        // s run above reaches past it.
        var mark = t0 + Math.Ceiling((called - t0) / 0.5) * 0.5;
        Assert.Equal(new[] { t0, mark }.Select(t => (long)Math.Round((t - opened) * Rate)), onsets.Onsets);
        Assert.Same(b, Player2.IAplayingQueue.Single());
        // The sequence that was left is out of the playing queue but still fading, so it is
        // tracked in FadingOut until its tracks are silent.
        Assert.True(a.isOuting);
        Assert.Contains(a, Player2.FadingOut);
        Run(2.1); // its longest fade-out
        Assert.False(a.isOuting);
        Assert.DoesNotContain(a, Player2.FadingOut);
    }

    [Fact]
    public void The_normal_battle_loops_from_90_s_back_to_58_s_and_reads_its_phase()
    {
        BootMusic();
        Music.OnStart();
        var sq = Music.IA_RougueNormalBattle!;
        var t0 = Start(sq);
        Run(Frame);
        Assert.InRange(sq.SQTimer, 1.0, 1.0 + 2 * Frame); // its in point: 2 beats
        Assert.Equal(0, sq.sqState);
        Run(58);
        Assert.Equal(1, sq.sqState); // the second layer has come in
        // Sequence time climbs to 90 and then jumps to 124 + 58 = 182, so the first reading above
        // 124 is the restart itself.
        Until(() => sq.SQTimer > 124);
        // It restarted where sequence time reached 90 s, and now reads one whole length plus the loop start.
        var restarted = FrameClock.RealtimeSinceStartupAsDouble - (sq.SQTimer - 182);
        Assert.Equal(t0 + 89, restarted, 2);
        Assert.InRange(sq.SQTimer, 182, 182 + 2 * Frame);
        Assert.Equal(1, sq.sqState);
    }

    [Fact]
    public void A_first_start_fades_in_over_its_beats_and_a_stop_fades_out_on_time()
    {
        BootMusic();
        var sq = Looping(0f, fadeIn: 2, block: Tone); // 2 beats: 1 s in; the track fades out over 2 beats too
        Start(sq);
        Run(0.5);
        // Halfway through the 1 s fade the 0.5 tone peaks near 0.25; the stop below is read at its
        // own halfway point in the same way.
        Assert.InRange(PeakOfLast(0.02), 0.2f, 0.3f);
        Run(0.52);
        Assert.InRange(PeakOfLast(0.05), 0.48f, 0.51f);
        Player2.IAStopMusic(1f);
        Run(0.5);
        Assert.InRange(PeakOfLast(0.02), 0.2f, 0.3f);
        Run(0.55);
        Assert.True(PeakOfLast(0.05) < 0.01f);
        // Once the stop has faded out, the player must also have left the creator's list.
        Assert.DoesNotContain(Player2, Music.InteractiveMusicList);
    }

    [Fact]
    public void A_loop_jump_ends_what_still_sounds_of_the_pass_where_the_restart_begins()
    {
        BootMusic();
        var sq = Looping(0f, loopOut: 8, block: Tone); // an 8 s block looped after 4 s
        Start(sq);
        Run(3.9);
        // Ends about 4.4 s in, so the 0.3 s window measured below lies wholly after the 4 s jump.
        Run(0.5);
        // One voice again after the jump, not the tail of the old one with the new one on top.
        Assert.InRange(PeakOfLast(0.3), 0.45f, 0.51f);
        Assert.Single(Sfx.Handlers, h => h.id == Tone && !h.IsRecycled && h.IsPlaying);
    }

    [Fact]
    public void A_loop_end_noticed_a_frame_late_still_starts_the_last_pass_on_the_mark_just_passed()
    {
        BootMusic();
        var onsets = Listen(out var opened);
        var sq = Sequence(120f, 2, 0f, 0, 0, Track(120f, Rdct(1, Block(2901, 120f)))); // two passes of 2 s
        var t0 = Start(sq);

        // The first pass ends at 2 s; the frame that notices it is late.
        var mark = t0 + 2;
        StepHalfAFramePast(mark);
        // Runs to about 4.5 s, past the end of the second pass at 4 s, so a third pass would be
        // recorded.
        Run(2.5);

        // The second and last pass sounds on the mark it was late for, and nothing comes after it.
        Assert.Equal(new[] { t0, mark }.Select(t => (long)Math.Round((t - opened) * Rate)), onsets.Onsets);
    }

    [Fact]
    public void Refusals_are_logged_and_change_nothing()
    {
        LogAsEditor();
        BootMusic();
        var a = Looping(0.25f);
        var b = Looping(0.25f, block: 2908);
        // IAInitBiuldSq is left out on purpose, so the call below must be refused.
        var unchecked_ = new IASequence(120f, 1, 0, 0f, "raw");
        Player2.IACallStinger(a);
        Player2.IACallMusicSq(unchecked_);
        Start(a);
        // Refused because A is playing and nothing waits behind it; the same call is accepted two
        // lines down, once B stands in between.
        Player2.IACallMusicSq(a);
        Player2.IACallMusicSq(b);
        Player2.IACallMusicSq(a); // A plays and B waits: A queues behind B
        Assert.Equal(new[] { b, a }, Player2.IAWaiteQueue);
        // The first stinger call of B is accepted silently and the second is refused as a
        // duplicate.
        Player2.IACallStinger(b);
        Player2.IACallStinger(b);
        // This stop is accepted and empties both waiting lists at once. While its 2 s run, the
        // next call and the second stop are each refused with their own message.
        Player2.IAStopMusic(2f);
        Player2.IACallMusicSq(b);
        Player2.IAStopMusic(2f);

        var lines = Logged.Select(l => l.Message).Where(m => m.StartsWith("sound")).ToList();
        Assert.Equal(new[]
        {
            "sound 没序列在播，无法插播",
            "sound SQ_raw :这个序列没有初始化，或参数错误初始化不成功！使用IAInitBiuldSq()初始化",
            "sound SQ_test 已有了，勿call",
            "sound SQ_test : 已经有这条stinger了",
            "sound SQ_test 正在停止，稍后再call",
            "sound 互动音乐播放器正在停止",
        }, lines);
        Assert.Empty(Player2.IAWaiteQueue);
        Assert.Empty(Player2.IAStinger);
        Run(2.1);
        Assert.False(Player2.isStopping);
        Assert.Empty(Player2.IAplayingQueue);
    }

    [Fact]
    public void An_unvalidated_sequence_never_plays()
    {
        BootMusic();
        var onsets = Listen(out _);
        // Here IAInitBiuldSq does run, but a loop count of 0 fails its check, so the sequence
        // stays unplayable.
        var broken = new IASequence(120f, 0, 0, 0f, "broken");
        broken.tracks.Add(Track(120f, Rdct(1, Block(2907, 120f))));
        broken.IAInitBiuldSq();
        Player2.IACallMusicSq(broken);
        Run(1);
        Assert.Empty(onsets.Onsets);
        Assert.Empty(Player2.IAplayingQueue);
    }

    [Fact]
    public void Interactive_and_looped_music_stop_each_other()
    {
        BootMusic();
        Facade.StartLoopMusic(1181);
        // The entry can be missing or null right after the call, so frames run until the handler
        // is there.
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1181) != null);
        var loop = Facade.m_SoundEventDic[1181]!;
        Run(0.2); // the looped music's start stops the interactive player, which refuses calls for 0.1 s
        Start(Looping(0.25f));
        // Starting a sequence clears the current looped music and fades its handler; the second
        // half checks the opposite direction.
        Assert.Equal(0, Facade.currBgMusic);
        Assert.True(loop.isStopping);

        Facade.StartLoopMusic(1182);
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1182) != null);
        Assert.True(Player2.isStopping);
        Run(0.2);
        Assert.Empty(Player2.IAplayingQueue);
    }

    [Fact]
    public void A_finite_sequence_ends_after_its_passes_the_player_goes_idle_and_a_new_call_of_it_is_queued_with_a_note()
    {
        LogAsEditor();
        BootMusic();
        // One 2 s block, two passes: it ends at 4 s.
        var finite = Sequence(120f, 2, 0f, 0, 0, Track(120f, Rdct(1, Block(2901, 120f))));
        Start(finite);
        Assert.Contains(Player2, Music.InteractiveMusicList);
        // At 3.5 s the second pass is still playing, so the sequence and the player must both
        // still be registered.
        Run(3.5);
        Assert.Same(finite, Player2.IAplayingQueue.Single());
        Assert.Contains(Player2, Music.InteractiveMusicList);
        Run(0.6);
        Assert.Empty(Player2.IAplayingQueue);
        Assert.DoesNotContain(Player2, Music.InteractiveMusicList);
        Assert.True(Player2.needToRemove);

        const string again = "sound 刚call了 SQ_test 必须间隔一个序列才能再次call";
        Assert.DoesNotContain(again, Logged.Select(l => l.Message));
        // Calling the sequence that played last only logs a note. It is queued all the same, and
        // the idle player is put back in the creator's list with needToRemove cleared.
        Player2.IACallMusicSq(finite);
        Assert.Single(Logged, l => l.Message == again);
        Assert.Same(finite, Player2.IAWaiteQueue.Single());
        Assert.Contains(Player2, Music.InteractiveMusicList);
        Assert.False(Player2.needToRemove);
    }

    [Fact]
    public void A_switch_sequence_starts_with_track_0_alone_and_the_next_takes_over_its_audible_set()
    {
        BootMusic();
        IASequence Switching(string name)
        {
            var sq = new IASequence(120f, -1, 0, 0f, name, true);
            for (var i = 0; i < 3; i++) sq.tracks.Add(Track(120f, Rdct(1, new IABlock(Tone, 120f, 8f))));
            sq.IAInitBiuldSq();
            Assert.True(sq.initialed);
            return sq;
        }
        var first = Switching("one");
        var second = Switching("two");
        Start(first);
        Assert.Equal(new[] { 0 }, first.switchIdxs);
        Assert.Equal(new[] { false, true, true }, first.tracks.Select(t => t.isMute));
        // The requested set 1, 2 is kept while the sequence waits, but at the take-over it gives
        // way to the set audible in the one before, here track 0 alone.
        Player2.IACallMusicSq(second, new[] { 1, 2 });
        Assert.Equal(new[] { 1, 2 }, second.switchIdxs);
        Run(0.1); // the first is always open to leave
        Assert.Same(second, Player2.IAplayingQueue.Single());
        Assert.Equal(new[] { 0 }, second.switchIdxs);
        Assert.Equal(new[] { false, true, true }, second.tracks.Select(t => t.isMute));
    }

    [Fact]
    public void Stopped_music_starts_nothing_more_while_it_fades()
    {
        BootMusic();
        // Two 2 s blocks in a row: the second would start 2 s in.
        var sq = Sequence(120f, -1, 0f, 0, 0, Track(120f, Rdct(1, Block(2901, 120f)), Rdct(1, Block(2902, 120f))));
        Start(sq);
        Run(1.5);
        // Opened at 1.5 s, long after the first block's 20 ms of sound, so an onset here could
        // only be a new start.
        var onsets = Listen(out _);
        // The fade runs from 1.5 s to 3 s and so covers the 2 s mark where the second block would
        // begin.
        Player2.IAStopMusic(1.5f);
        Run(1.6);
        Assert.Empty(onsets.Onsets);
        // The silent onset list could hide a block started at volume 0, so the handlers are
        // checked too.
        Assert.DoesNotContain(Sfx.Handlers, h => h.id == 2902 && !h.IsRecycled);
    }

    /// <summary>
    /// 2 s of the pass are left, so a 4 s fade covers half its way: from 0.5 toward 1 it reaches
    /// 0.75, and from 0.8 toward 0 it reaches 0.4. The sign gives the direction and is kept in the
    /// carried rest.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> FadeCuts => new()
    {
        // fade, start volume at 8 s of a 10 s pass → fade kept, end volume, carried rest
        { 4f, 0f, 2f, 0.5f, 2f, 0f },
        { 4f, 0.5f, 2f, 0.75f, 2f, 0f },
        { -4f, 0.8f, -2f, 0.4f, -2f, 0f },
        { 1f, 0f, 1f, 1f, 0f, 1f }, // fits: nothing is cut
    };

    [Theory]
    [MemberData(nameof(FadeCuts))]
    public void A_fade_longer_than_the_pass_is_cut_at_its_end_and_the_rest_carried(float fade, float from, float kept, float reached, float carried, float unchanged)
    {
        var c = new IARandomContainer { length = 10f, fadeTime = fade, startVolume = from, endVolume = 1f, nextFadeTime = 3f }; // 3: left from the pass before
        c.DealWithFadetime(8f);
        // Checked in every row, since the stale 3 must be replaced by 0 even when the fade fits.
        Assert.Equal(carried, c.nextFadeTime, 4);
        if (unchanged > 0f) return;
        Assert.Equal(kept, c.fadeTime, 4);
        Assert.Equal(reached, c.endVolume, 4);
    }

    [Fact]
    public void A_carried_fade_out_goes_on_toward_silence_in_the_next_pass()
    {
        BootMusic();
        var c = Rdct(1, new IABlock(Tone, 120f, 8f));
        c.length = 8f;
        c.InitialRdct();
        // Stands for what a cut fade-out leaves behind. It is set after InitialRdct, which would
        // zero both values.
        c.startVolume = 0.4f;
        c.fadeTime = -2f;
        c.StartRdct(0f, false, 1f);
        // A negative fade aims at 0, not at the full volume passed in; after 1 s of its 2 s the
        // block has gone from 0.4 to about 0.2.
        Assert.Equal(0f, c.endVolume);
        Until(() => Playing(Tone) != null);
        Run(1);
        Assert.InRange(Playing(Tone)!.Volume, 0.15f, 0.25f);
    }

    [Fact]
    public void The_test_scene_shows_what_plays_and_what_waits_and_calls_a_fill_first()
    {
        BootMusic();
        Music.OnStart();
        var test = new SceneObject("SoundTest").AddComponent<SoundTest>();
        test.textComp = new SceneObject("Text").AddComponent<Platform.EngineUI.CanvasText>();
        Run(Frame);
        Assert.Equal("", test.textComp.Text);
        test.PlayShenYuanNormalBattle();
        Run(2 * Frame);
        test.PlayShenYuanChooseSkill(); // phase one plays: its fill, then the skill choice
        Run(Frame);
        // The text names just the head of the queue, the fill, although the skill choice waits
        // behind it.
        Assert.Equal("正在播放： SQ_深渊普通战斗\n等待切入: SQ_战斗阶段一过渡句", test.textComp.Text);
        Assert.Equal(new[] { Music.IA_RougueL1Fill, Music.IA_RougueChooseSkill }, Player2.IAWaiteQueue);
    }
}

using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio.music;

/// <summary>The built-in sequences and the check every sequence passes before it can play.</summary>
public class MusicValidationTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly List<string> _errors = new();

    public MusicValidationTests()
    {
        EngineLog.ConsoleOutput = false;
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogHelper.Reset();
        EngineLog.MessageReceived += (m, _, t) =>
        {
            if (t == LogType.Error) _errors.Add(m);
        };
    }

    public void Dispose()
    {
        _player.Dispose();
        LogHelper.Reset();
        EngineLog.ConsoleOutput = true;
    }

    [Fact]
    public void Every_built_in_sequence_validates_with_its_lengths_loop_region_and_longest_fade()
    {
        var m = new IAMusicCreator();
        m.OnStart();
        var expected = new (IASequence? Sq, string Name, float Length, float LoopIn, float LoopOut, float MaxFadeOut)[]
        {
            (m.IA_RougueNormalBattle, "SQ_深渊普通战斗", 124f, 58f, 90f, 2f),
            (m.IA_RougueBossBattle, "SQ_深渊Boss战斗", 108f, 2f, 74f, 2f),
            (m.IA_RougueChooseSkill, "SQ_深渊选卷轴", 16f, 0f, 0f, 2f),
            (m.IA_RougueL1Fill, "SQ_战斗阶段一过渡句", 2f, 0f, 0f, 0f),
            (m.IA_RougueBossFill, "SQ_boss&二阶段过渡句", 2f, 0f, 0f, 0f),
            (m.IA_RougueWaitForRevival, "SQ_等待复活", 16f, 0f, 0f, 1f),
            (m.IA_RougueSuccess, "SQ_战斗胜利", 4.083f, 0f, 0f, 1f),
            (m.IA_RougueFail, "SQ_战斗失败", 4f, 0f, 0f, 1f),
            (m.IA_RougueTeach, "SQ_教学关", 32f, 0f, 0f, 2f),
            (m.IA_RougueMap, "SQ_肉鸽地图", 67.556f, 7.111f, 64f, 1.778f),
            (m.IA_PK, "SQ_PK", 67.5f, 2.5f, 62.5f, 1.25f),
        };
        // Passes, in point (beats), out point, and the first track's fade-in (beats) and first sound id.
        var played = new (int Loops, int In, float Out, int FadeIn, int FirstId)[]
        {
            (-1, 2, 0.25f, 2, 2116), (-1, 2, 0.25f, 2, 2118), (-1, 0, 0.25f, 0, 2123), (1, 0, 4f, 0, 2131),
            (1, 0, 4f, 0, 2132), (-1, 0, 0.25f, 0, 2133), (1, 0, 0f, 0, 2135), (1, 0, 0f, 0, 2134),
            (-1, 0, 0.25f, 2, 2192), (-1, 0, 0.25f, 0, 2193), (-1, 0, 0.25f, 0, 2239),
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var sq = expected[i].Sq!;
            var first = sq.tracks[0];
            Assert.Equal(played[i], (sq.loopTimes, sq.inPosition, sq.outPosition, first.fadeIn, first.randomContainers[0].blocks[0].sourceID));
        }
        Assert.Empty(_errors);
        foreach (var (sq, name, length, loopIn, loopOut, fade) in expected)
        {
            Assert.NotNull(sq);
            Assert.True(sq!.initialed, name);
            Assert.Equal(name, sq.name);
            Assert.Equal(length, sq.length, 3);
            Assert.Equal(loopIn, sq.loopInPos * 60f / sq.tempo, 3);
            Assert.Equal(loopOut, sq.loopLength, 3);
            Assert.Equal(fade, sq.maxFadeOut, 3);
        }
    }

    [Fact]
    public void The_built_in_content_shares_its_second_battle_layer_its_skill_blank_and_one_flute_phrase()
    {
        var m = new IAMusicCreator();
        m.OnStart();
        Assert.Same(m.IA_RougueNormalBattle!.tracks[1].randomContainers[1], m.IA_RougueBossBattle!.tracks[1].randomContainers[1]);
        // The phases the battles and the teaching level write; every other container writes none.
        var phases = new[] { m.IA_RougueNormalBattle, m.IA_RougueBossBattle, m.IA_RougueTeach }
            .Select(sq => sq!.tracks.SelectMany(t => t.randomContainers).Select(c => c.stateNum));
        Assert.Equal(new[] { "0 -1 1", "1 -1 1", "0" }, phases.Select(p => string.Join(" ", p)));
        Assert.All(m.IA_RougueChooseSkill!.tracks.SelectMany(t => t.randomContainers), c => Assert.Equal(-1, c.stateNum));
        var skill = m.IA_RougueChooseSkill!.tracks.SelectMany(t => t.randomContainers).ToList();
        var blanks = skill.SelectMany(c => c.blocks).Where(b => b.isBlank).Distinct().ToList();
        Assert.Single(blanks);
        Assert.Equal(8, skill.Count(c => c.blocks.Contains(blanks[0])));
        Assert.Equal(8f, blanks[0].length);
        Assert.Same(skill[1].blocks[2], skill[2].blocks[2]);

        // Initialising either battle resets the shared layer for both.
        var l2 = m.IA_RougueNormalBattle.tracks[1].randomContainers[1];
        l2.randomTimer = 33;
        m.IA_RougueBossBattle.InitialSq();
        Assert.Equal(0, l2.randomTimer);
    }

    private static IASequence Built(Action<IASequence, IATrack, IARandomContainer>? spoil = null)
    {
        var sq = new IASequence(120f, -1, 0, 0.25f, "s", false, 0, 0);
        var track = new IATrack(2, 4, 120f, false, "t");
        var c = new IARandomContainer(1, 120f, 1, "c");
        c.blocks.Add(new IABlock(2901, 120f, 10f, false, "b"));
        track.randomContainers.Add(c);
        sq.tracks.Add(track);
        spoil?.Invoke(sq, track, c);
        return sq;
    }

    public static TheoryData<string, string, Func<IASequence, bool>> Findings => new()
    {
        { "loops0", "sound SQ_s :序列循环次数不能是0", sq => sq.loopTimes == 1 },
        { "noTracks", "sound SQ_s  :序列track数不能是0", _ => true },
        // An empty container also holds fewer blocks than it plays at once.
        { "noBlocks", "sound SQ_s  track_t  rdct_c :随机容器的block数不能是0|sound SQ_s  track_t  rdct_c  :随机容器的block数少于每次播出的数量", sq => sq.tracks[0].randomContainers[0].randomNum == 0 },
        { "rdctLoops0", "sound SQ_s  track_t  rdct_c  :随机容器循环次数不能是0", sq => sq.tracks[0].randomContainers[0].loopTimes == 1 },
        { "randomNum", "sound SQ_s  track_t  rdct_c  :随机容器的block数少于每次播出的数量", sq => sq.tracks[0].randomContainers[0].randomNum == 1 },
        { "shuffleEndless", "sound SQ_s  track_t  rdct_c  :track 设置了随机排列随机容器，随机容器不能是无限循环", sq => sq.tracks[0].randomContainers[0].loopTimes == 1 },
        { "shortBlank", "sound SQ_s  track_t  rdct_c  block_blank  :block长度太短", sq => sq.tracks[0].randomContainers[0].blocks[1].length == 1f },
        { "endlessNotLast", "sound SQ_s  track_t  rdct_c   :非末尾rdct不允许无限循环", sq => sq.tracks[0].randomContainers[0].loopTimes == 1 },
        { "inPoint", "sound SQ_s :切入点长于长度，归零", sq => sq.inPosition == 0 },
        { "loopOut", "sound SQ_s：循环终点比切出点长，改到切出点", sq => sq.loopOutPos == 8 },
        { "loopInLength", "sound SQ_s :循环起点长于长度，归零", sq => sq.loopInPos == 0 },
        { "loopInOut", "sound SQ_s :循环起点长于切出点，归零", sq => sq.loopInPos == 0 },
        { "loopInLoopOut", "sound SQ_s :循环起点长于循环终点，归零", sq => sq.loopInPos == 0 },
    };

    private static readonly Dictionary<string, Action<IASequence, IATrack, IARandomContainer>> Spoilers = new()
    {
        ["loops0"] = (sq, _, _) => sq.loopTimes = 0,
        ["noTracks"] = (sq, _, _) => sq.tracks.Clear(),
        ["noBlocks"] = (_, _, c) => c.blocks.Clear(),
        ["rdctLoops0"] = (_, _, c) => c.loopTimes = 0,
        ["randomNum"] = (_, _, c) => c.randomNum = 2,
        ["shuffleEndless"] = (_, t, c) => (t.randRDCTIdx, c.loopTimes) = (true, -1),
        ["shortBlank"] = (_, _, c) => c.blocks.Add(new IABlock(-1, 120f, 1f, true, "blank")),
        ["endlessNotLast"] = (_, t, c) =>
        {
            c.loopTimes = -2;
            var last = new IARandomContainer(1, 120f, 1, "d");
            last.blocks.Add(new IABlock(2902, 120f, 4f));
            t.randomContainers.Add(last);
        },
        ["inPoint"] = (sq, _, _) => sq.inPosition = 300,
        ["loopOut"] = (sq, _, _) => (sq.outPosition, sq.loopOutPos) = (8.5f, 6),
        ["loopInLength"] = (sq, _, _) => sq.loopInPos = 21,
        ["loopInOut"] = (sq, _, _) => (sq.outPosition, sq.loopInPos) = (4f, 6),
        ["loopInLoopOut"] = (sq, _, _) => (sq.loopOutPos, sq.loopInPos) = (10, 12),
    };

    [Theory]
    [MemberData(nameof(Findings))]
    public void Each_finding_is_corrected_logged_and_leaves_the_sequence_unplayable(string kind, string finding, Func<IASequence, bool> corrected)
    {
        var sq = Built(Spoilers[kind]);
        sq.IAInitBiuldSq();
        Assert.False(sq.initialed);
        Assert.Equal(finding.Split('|').Append("sound SQ_s:序列初始化失败，将不能调用"), _errors);
        Assert.True(corrected(sq));
    }

    [Fact]
    public void A_corrected_sequence_passes_a_second_validation_and_a_blank_turns_into_seconds_once()
    {
        var sq = Built((s, _, c) =>
        {
            s.loopTimes = 0;
            c.blocks.Add(new IABlock(-1, 120f, 4f, true, "blank"));
        });
        sq.IAInitBiuldSq();
        Assert.False(sq.initialed);
        _errors.Clear();
        sq.IAInitBiuldSq();
        Assert.True(sq.initialed);
        Assert.Empty(_errors);
        Assert.Equal(2f, sq.tracks[0].randomContainers[0].blocks[1].length);
    }

    [Fact]
    public void A_track_without_containers_ends_the_check_without_the_summary()
    {
        var sq = Built((_, t, _) => t.randomContainers.Clear());
        sq.IAInitBiuldSq();
        Assert.False(sq.initialed);
        Assert.Equal(new[] { "sound SQ_s  track_t :track的随机容器数不能是0" }, _errors);
    }

    [Fact]
    public void An_endless_last_container_makes_the_sequence_endless_and_it_never_passes()
    {
        var sq = Built((_, _, c) => c.loopTimes = -1);
        sq.IAInitBiuldSq();
        Assert.Equal(-1f, sq.length);
        Assert.Equal(-2, sq.loopTimes);
        Assert.False(sq.initialed);
        Assert.Contains("sound SQ_s :切入点长于长度，归零", _errors);
    }

    [Fact]
    public void Lengths_take_the_longest_block_the_sum_of_containers_and_the_longest_track()
    {
        var sq = Built((s, t, c) =>
        {
            c.loopTimes = 2;
            c.blocks.Add(new IABlock(2902, 120f, 8f));
            var next = new IARandomContainer(1, 120f, 1, "d");
            next.blocks.Add(new IABlock(2903, 120f, 8f));
            t.randomContainers.Add(next);
            var other = new IATrack(0, 2, 120f, false, "u");
            var c2 = new IARandomContainer(1, 120f, 1, "e");
            c2.blocks.Add(new IABlock(2904, 120f, 30f));
            other.randomContainers.Add(c2);
            s.tracks.Add(other);
        });
        sq.IAInitBiuldSq();
        Assert.True(sq.initialed);
        Assert.Equal(10f, sq.tracks[0].randomContainers[0].length);
        Assert.Equal(18f, sq.tracks[0].length);
        Assert.Equal(30f, sq.length);
        Assert.Equal(2f, sq.maxFadeOut);
        Assert.Same(sq, sq.tracks[1].randomContainers[0].fatherSq);
    }
}

/*
 * Feeds table text to Boot and checks what SoundConfig makes of it, then what a play does with the
 * values. Rows are tab-separated lines that are read when the table is first asked for and kept in
 * m_Dic by id, with m_Init telling whether that has happened. Missing or unreadable numbers stay
 * zero in the row; the defaults are put in only when a sound is played. Further tests hold the
 * VoiceEffect constants to their ids and the log to one message per ignored name.
 */
using System.Numerics;
using Platform.Audio;

namespace Velmar.Tests.audio;

/// <summary>The sound table: how its rows are read, and the defaults a play gives them.</summary>
public class SoundTableTests : AudioFixture
{
    [Fact]
    public void Rows_are_read_to_the_first_empty_line_and_a_later_id_replaces_an_earlier_one()
    {
        // The fourth column is skipped. The rest after the path are type, weight, mixer path,
        // maximum and minimum distance, rolloff, maximum time and ignore, so the maximum distance
        // comes before the minimum. The repeated 1015 takes over the values but keeps its place
        // among the keys.
        Boot("""
            1015	First	a		0	1		0	0	0	0	0
            1015	Second	b	unread	1	0.5	m	10	2	2	0.25	1
            1016	Third	c		0	1		0	0	0	0	1

            1017	AfterTheEnd	d		0	1		0	0	0	0	0
            """);
        Assert.Equal(new[] { 1015, 1016 }, SoundConfig.GetKeys());
        var row = SoundConfig.Get(1015)!;
        Assert.Equal(("Second", "b", 1, 0.5f, "m"), (row.name, row.path, row.type, row.weight, row.mixerPath));
        Assert.Equal((10f, 2f, AudioRolloffMode.Custom, 0.25f, 1), (row.maxDistance, row.minDistance, row.rolloffMode, row.maxTime, row.ignore));
        var third = SoundConfig.Get(1016)!;
        Assert.Equal((0, AudioRolloffMode.Logarithmic, 1), (third.type, third.rolloffMode, third.ignore));
        Assert.Null(SoundConfig.Get(1017));
    }

    [Fact]
    public void A_table_saved_with_CRLF_reads_on_past_a_line_holding_only_a_carriage_return()
    {
        // Lines end at line feeds: the "empty" line of a CRLF file is "\r", read as a short row of id 0.
        Boot("1015\tA\ta\t\t0\t1\t\t0\t0\t0\t0\t2\r\n\r\n1016\tB\tb\t\t0\t1\t\t0\t0\t0\t0\t0\r\n");
        // Id 0 comes from the line holding only a carriage return. The one left at the end of a
        // full row does no harm to its last column, which still reads as 2.
        Assert.Equal(new[] { 1015, 0, 1016 }, SoundConfig.GetKeys());
        Assert.Equal(("a", 2), (SoundConfig.Get(1015)!.path, SoundConfig.Get(1015)!.ignore));
        Assert.Equal("b", SoundConfig.Get(1016)!.path);
    }

    /// <summary>
    /// Columns that are absent become 0 or an empty string, and a weight that is not a number
    /// becomes 0. One bad line therefore costs only its own values.
    /// </summary>
    [Fact]
    public void A_short_row_or_an_unreadable_weight_is_kept_and_the_rows_after_it_still_read()
    {
        Boot("""
            1015	Short	a		0
            1016	BadWeight	b		0	heavy		0	0	0	0	0
            1017	Fine	c		0	0.7		0	0	0	0	0
            """);
        Assert.Equal(new[] { 1015, 1016, 1017 }, SoundConfig.GetKeys());
        Assert.Equal(("a", 0f, ""), (SoundConfig.Get(1015)!.path, SoundConfig.Get(1015)!.weight, SoundConfig.Get(1015)!.mixerPath));
        Assert.Equal(0f, SoundConfig.Get(1016)!.weight);
        Assert.Equal(0.7f, SoundConfig.Get(1017)!.weight);
    }

    /// <summary>
    /// ClearInitState only marks the table as unread; the next Get reads the text and merges it
    /// into the dictionary. That brings back the removed 1015 and leaves 2000, which the text does
    /// not contain, as the same object.
    /// </summary>
    [Fact]
    public void After_ClearInitState_the_table_is_read_again_and_rows_read_before_stay()
    {
        Boot("1015\tA\ta\t\t0\t1\t\t0\t0\t0\t0\t0");
        SoundConfig.m_Init = true; // filled from elsewhere: the text asset is not read
        Assert.Null(SoundConfig.Get(1015));
        SoundConfig.ClearInitState();
        var read = SoundConfig.Get(1015)!;
        SoundConfig.m_Dic.Remove(1015);
        SoundConfig.m_Dic[2000] = read; // a row read before that the table does not hold
        Assert.Null(SoundConfig.Get(1015));
        SoundConfig.ClearInitState();
        Assert.NotNull(SoundConfig.Get(1015));
        Assert.Same(read, SoundConfig.Get(2000));
    }

    /// <summary>
    /// Zero and negative values both count as not given. The first row stores 0, 0 and −1 but plays
    /// with weight 1 and distances 80 and 26.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "-1", 1f, 80f, 26f)]
    [InlineData("-0.5", "-3", "0", 1f, 80f, 26f)]
    [InlineData("0.25", "30", "5", 0.25f, 30f, 5f)] // values above zero are kept
    public void A_row_without_weight_or_distances_plays_with_the_defaults(string weight, string max, string min, float playedWeight, float playedMax, float playedMin)
    {
        Boot($"1009\tFar\tsound/clips/tone\t\t0\t{weight}\t\t{max}\t{min}\t1\t0\t0");
        AudioHandlerOf(1009, out var h);
        Assert.Equal((playedWeight, playedMax, playedMin, AudioRolloffMode.Linear), (h.weight, h.source!.MaxDistance, h.source.MinDistance, h.source.RolloffMode));
        // The helper plays at a position, which makes the sound fully spatial.
        Assert.Equal(1f, h.source.SpatialBlend);
    }

    /// <summary>
    /// The compiler copies constants into the code that uses them, so a changed value would not
    /// reach callers built earlier. GetRawConstantValue reads the declared value, and nameof makes
    /// a renamed constant fail to compile here.
    /// </summary>
    [Theory]
    [InlineData(nameof(VoiceEffect.Player_AttAck), 1001)]
    [InlineData(nameof(VoiceEffect.UI_WindoW), 1015)]
    [InlineData(nameof(VoiceEffect.Yc_PutInFish), 1095)]
    [InlineData(nameof(VoiceEffect.Login), 1181)]
    [InlineData(nameof(VoiceEffect.UI_Logo), 1185)]
    [InlineData(nameof(VoiceEffect.Music_01), 1204)]
    [InlineData(nameof(VoiceEffect.Music_05), 1208)]
    [InlineData(nameof(VoiceEffect.UI_ClcikBird), 1214)]
    [InlineData(nameof(VoiceEffect.Fight_BaiRen_Attack01), 1267)]
    [InlineData(nameof(VoiceEffect.Fight_BaiRen_Attack13), 1279)]
    [InlineData(nameof(VoiceEffect.UI_ScoreChange), 1556)]
    [InlineData(nameof(VoiceEffect.Music_ShenYuan_NormalL1), 2116)]
    [InlineData(nameof(VoiceEffect.Music_ShenYuan_ChooseSkill_XiaoAB), 2127)]
    [InlineData(nameof(VoiceEffect.Music_ShenYuan_Success), 2135)]
    [InlineData(nameof(VoiceEffect.Fight_BaiRen_BreathFast), 2151)]
    [InlineData(nameof(VoiceEffect.Fight_BaiRen_BreathSlow), 2153)]
    [InlineData(nameof(VoiceEffect.Music_ShenYuan_TeachFight), 2192)]
    [InlineData(nameof(VoiceEffect.Music_ShenYuan_Map), 2193)]
    [InlineData(nameof(VoiceEffect.Music_PK), 2239)]
    [InlineData(nameof(VoiceEffect.鱼跳出水面), 3207)]
    public void The_sounds_the_host_names_have_their_table_ids(string name, int id) =>
        Assert.Equal(id, typeof(VoiceEffect).GetField(name)!.GetRawConstantValue());

    /// <summary>
    /// The added row 1010 has its own id but the name of 1005, so one message for both shows that
    /// logging is remembered by name. The started callback must not run for either.
    /// </summary>
    [Fact]
    public void Ignored_rows_sharing_a_name_log_once_between_them()
    {
        Boot(Table + "\n1010\tIgnored\tsound/clips/short\t\t0\t0.5\t\t0\t0\t0\t0\t1");
        LogAsEditor();
        var played = 0;
        Sfx.Play(1005, _ => played++);
        Sfx.Play(1010, _ => played++);
        Run(0.1);
        Assert.Equal(0, played);
        Assert.Single(Logged, l => l.Message.Contains("sound Ignored 被sound表格移除播放"));
    }

    /// <summary>
    /// Plays the id at a point in the world and waits for the callback, which delivers the handler
    /// once the sound has started; before that there is nothing to inspect.
    /// </summary>
    private void AudioHandlerOf(int id, out VX.Framework.AudioHandler handler)
    {
        VX.Framework.AudioHandler? found = null;
        Sfx.Play(id, h => found = h, new Vector3(3, 0, 0));
        Until(() => found != null);
        handler = found!;
    }
}

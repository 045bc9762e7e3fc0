/*
 * Assembles sequences from tracks, containers and blocks, and drives the players that sound them.
 * Construction only makes the player and its list; the sequences appear when the audio root calls
 * OnStart, and OnUpdate then runs each frame. The build methods go through small static helpers
 * that nest blocks in containers, containers in tracks and tracks in a sequence, and each finished
 * sequence is validated last, because that step measures its contents. Sounding blocks are given
 * in seconds, while blanks, fade-outs and loop points are given in beats.
 */
namespace VX.Framework;

/// <summary>
/// Owns the interactive music: the player, the list of players stepped each frame, and the eleven built-in
/// sequences, built from sound ids and validated when the audio root starts. The script module creates it
/// and hands it to the audio root, and calls the sequences through <see cref="IAMusicPlayer"/>.
/// </summary>
public class IAMusicCreator
{
    /// <summary>
    /// Stepped in list order by OnUpdate, which also takes finished players out.
    /// </summary>
    public List<InterActiveMusic> InteractiveMusicList;
    public InterActiveMusic IAMusicPlayer;
    /// <summary>
    /// Null until OnStart. A sequence that failed validation is still stored here with initialed
    /// unset, so a non-null field does not prove it playable.
    /// </summary>
    public IASequence? IA_RougueNormalBattle;
    public IASequence? IA_RougueBossBattle;
    public IASequence? IA_RougueChooseSkill;
    public IASequence? IA_RougueL1Fill;
    public IASequence? IA_RougueBossFill;
    public IASequence? IA_RougueWaitForRevival;
    public IASequence? IA_RougueSuccess;
    public IASequence? IA_RougueFail;
    public IASequence? IA_RougueTeach;
    public IASequence? IA_RougueMap;
    public IASequence? IA_PK;

    public IAMusicCreator()
    {
        // The list exists before the player is made, because the player receives this creator and
        // may reach for it.
        InteractiveMusicList = new List<InterActiveMusic>();
        IAMusicPlayer = new InterActiveMusic(this);
    }

    /// <summary>The built-in sequences in the order they are built (those not built yet are left out).</summary>
    public IEnumerable<IASequence> BuiltIn => new[]
    {
        IA_RougueNormalBattle, IA_RougueBossBattle, IA_RougueChooseSkill, IA_RougueL1Fill, IA_RougueBossFill,
        IA_RougueWaitForRevival, IA_RougueSuccess, IA_RougueFail, IA_RougueTeach, IA_RougueMap, IA_PK,
    }.OfType<IASequence>();

    /// <summary>Builds and validates the ten sequences of the roguelike mode.</summary>
    public virtual void BuildRougueIAMusic()
    {
        // Shared by reference: the second layer of both battles, one skill-choice blank, one flute phrase.
        var layer2 = Rdct("深渊普通战斗L2", 1, 1, Block(VoiceEffect.Music_ShenYuan_NormalL2, 66f, "深渊普通战斗L2"));
        // Validation turns 16 beats into 8 s the first time it meets this block and marks it
        // measured, so its later uses are not converted again to 4 s.
        var skillBlank = Blank(16, "深渊选卷轴空白");
        var xiaoAB = Block(VoiceEffect.Music_ShenYuan_ChooseSkill_XiaoAB, 8f, "深渊选卷轴萧AB");

        // At tempo 120 a beat is 0.5 s. Track two waits 116 beats (58 s) and then starts layer
        // two, overlapping the last 8 s of the 66 s layer one. The loop starts at that same beat
        // 116 and ends at beat 180, so loopLength becomes 90 s. Starting layer one sets sqState to
        // 0, layer two sets it to 1, and the blank's -1 leaves it alone.
        IA_RougueNormalBattle = Validated(Sq(120f, -1, 2, 0.25f, "深渊普通战斗", 180, 116,
            Track("深渊普通战斗track1", 2, 4, Rdct("深渊普通战斗L1", 1, 0, Block(VoiceEffect.Music_ShenYuan_NormalL1, 66f, "深渊普通战斗L1"))),
            Track("深渊普通战斗track2", 2, 4, Rdct("深渊普通战斗空白", 1, -1, Blank(116, "深渊普通战斗空白")), layer2)));

        // Here layer two enters after 84 beats (42 s), and the loop spans beats 4 to 148, or 2 s
        // to 74 s.
        IA_RougueBossBattle = Validated(Sq(120f, -1, 2, 0.25f, "深渊Boss战斗", 148, 4,
            Track("深渊BOSS战斗track1", 2, 4, Rdct("深渊BOSS战斗", 1, 1, Block(VoiceEffect.Music_ShenYuan_Boss, 66f, "深渊BOSS战斗"))),
            Track("深渊BOSS战斗track2", 2, 4, Rdct("深渊BOSS战斗空白", 1, -1, Blank(84, "深渊boss战斗空白")), layer2)));

        // Every track fills the 16 s of the base: two 8 s passes of one container, or two
        // containers of one pass each. Each pass draws one block, and a drawn skillBlank silences
        // that track for 8 s. The horn can enter only in the second half, as its first container
        // holds nothing but the blank.
        IA_RougueChooseSkill = Validated(Sq(120f, -1, 0, 0.25f, "深渊选卷轴", 0, 0,
            Track("深渊选卷轴弹拨乐器", 0, 4, Rdct("深渊选卷轴弹拨乐器", 2, -1,
                Block(VoiceEffect.Music_ShenYuan_ChooseSkill_Pipa, 8f, "深渊选卷轴琵琶"),
                Block(VoiceEffect.Music_ShenYuan_ChooseSkill_Zheng, 8f, "深渊选卷轴古筝"), skillBlank)),
            Track("深渊选卷轴萧", 0, 4,
                Rdct("深渊选卷轴萧A", 1, -1,
                    Block(VoiceEffect.Music_ShenYuan_ChooseSkill_XiaoA1, 8f, "深渊选卷轴萧A1"),
                    Block(VoiceEffect.Music_ShenYuan_ChooseSkill_XiaoA2, 8f, "深渊选卷轴萧A2"), xiaoAB, skillBlank),
                Rdct("深渊选卷轴萧B", 1, -1,
                    Block(VoiceEffect.Music_ShenYuan_ChooseSkill_XiaoB1, 8f, "深渊选卷轴萧B1"),
                    Block(VoiceEffect.Music_ShenYuan_ChooseSkill_XiaoB2, 8f, "深渊选卷轴萧B2"), xiaoAB, skillBlank)),
            Track("深渊选卷轴低音号", 0, 4, Rdct("深渊选卷轴低音号", 2, -1,
                Block(VoiceEffect.Music_ShenYuan_ChooseSkill_LowBrass, 8f, "深渊选卷轴低音号"), skillBlank)),
            Track("深渊选卷轴钢琴", 0, 4, Rdct("深渊选卷轴钢琴", 2, -1,
                Block(VoiceEffect.Music_ShenYuan_ChooseSkill_Piano, 8f, "深渊选卷轴钢琴"), skillBlank)),
            Track("深渊选卷轴木管", 0, 4, Rdct("深渊选卷轴木管", 2, -1,
                Block(VoiceEffect.Music_ShenYuan_ChooseSkill_Ww, 8f, "深渊选卷轴木管"), skillBlank)),
            Track("深渊选卷轴法国号", 0, 4,
                Rdct("深渊选卷轴空白", 1, -1, skillBlank),
                Rdct("深渊选卷轴法国号", 1, -1, skillBlank, Block(VoiceEffect.Music_ShenYuan_ChooseSkill_Horn, 8f, "深渊选卷轴法国号"))),
            Track("深渊选卷轴基础", 0, 4, Rdct("深渊选卷轴基础", 1, -1,
                Block(VoiceEffect.Music_ShenYuan_ChooseSkill_Base, 16f, "深渊选卷轴基础")))));

        // The out position of 4 beats is 2 s, exactly the length of the clip.
        IA_RougueL1Fill = Validated(Single(120f, 1, 4f, "战斗阶段一过渡句", 0, 0, -1, VoiceEffect.Music_ShenYuan_L1Fill, 2f));
        IA_RougueBossFill = Validated(Single(120f, 1, 4f, "boss&二阶段过渡句", 0, 0, -1, VoiceEffect.Music_ShenYuan_BossFill, 2f));
        IA_RougueWaitForRevival = Validated(Single(120f, -1, 0.25f, "等待复活", 0, 2, -1, VoiceEffect.Music_ShenYuan_WaitForRevival, 16f));
        IA_RougueSuccess = Validated(Single(120f, 1, 0f, "战斗胜利", 0, 2, -1, VoiceEffect.Music_ShenYuan_Success, 4.083f));
        IA_RougueFail = Validated(Single(120f, 1, 0f, "战斗失败", 0, 2, -1, VoiceEffect.Music_ShenYuan_Fail, 4f));
        IA_RougueTeach = Validated(Single(120f, -1, 0.25f, "教学关", 2, 4, 0, VoiceEffect.Music_ShenYuan_TeachFight, 32f));
        // At tempo 135 the loop ends at beat 144 (64 s) and starts at beat 16 (about 7.1 s). The
        // clip lasts 152 beats, leaving an 8-beat tail after the loop end.
        IA_RougueMap = Validated(Single(135f, -1, 0.25f, "肉鸽地图", 0, 4, -1, VoiceEffect.Music_ShenYuan_Map, 67.556f, 144, 16));
    }

    /// <summary>Builds and validates the music of PK fights.</summary>
    public virtual void BuildPKMusic() =>
        IA_PK = Validated(Single(96f, -1, 0.25f, "PK", 0, 2, -1, VoiceEffect.Music_PK, 67.5f, 100, 4));

    /// <summary>Called when the audio root starts: builds every built-in sequence.</summary>
    public virtual void OnStart()
    {
        BuildRougueIAMusic();
        // PK runs at tempo 96: its loop spans beats 4 to 100, or 2.5 s to 62.5 s, within a 67.5 s
        // clip.
        BuildPKMusic();
    }

    /// <summary>Steps every player in the list; one with nothing more to play leaves it.</summary>
    public virtual void OnUpdate(float pauseOffset)
    {
        // An index loop, because removing from the list inside a foreach would throw.
        for (var i = 0; i < InteractiveMusicList.Count; i++)
        {
            var player = InteractiveMusicList[i];
            player.IAMusicUpdate(pauseOffset);
            if (!player.needToRemove) continue;
            InteractiveMusicList.Remove(player);
            // Steps back so the player that slid into this slot is not skipped: with A and B,
            // removing A at 0 puts B at 0, and B is stepped next.
            i--;
        }
    }

    // ---- building ----------------------------------------------------------------------------------

    private static IASequence Validated(IASequence sq)
    {
        // Tracks must already be attached, since lengths are computed from them here.
        sq.IAInitBiuldSq();
        return sq;
    }

    /// <summary>
    /// The seconds are taken as given and decide when a pass ends; they are not read from the clip.
    /// </summary>
    private static IABlock Block(int soundId, float seconds, string name, float tempo = 120f) => new(soundId, tempo, seconds, false, name);

    /// <summary>
    /// The beats travel in the length argument until validation converts them at tempo 120,
    /// whatever tempo the sequence has. A result of 0.5 s or less is rejected.
    /// </summary>
    private static IABlock Blank(int beats, string name) => new(-1, 120f, beats, true, name);

    private static IARandomContainer Rdct(string name, int loops, int stateNum, params IABlock[] blocks)
    {
        // The third argument is randomNum, so one block is drawn per pass.
        var c = new IARandomContainer(loops, 120f, 1, name, stateNum);
        c.blocks.AddRange(blocks);
        return c;
    }

    private static IATrack Track(string name, int fadeIn, int fadeOut, params IARandomContainer[] containers) =>
        TrackAt(120f, name, fadeIn, fadeOut, containers);

    private static IATrack TrackAt(float tempo, string name, int fadeIn, int fadeOut, params IARandomContainer[] containers)
    {
        var t = new IATrack(fadeIn, fadeOut, tempo, false, name);
        // Containers play in the order given; fadeOut counts beats, so 4 at tempo 120 is 2 s.
        t.randomContainers.AddRange(containers);
        return t;
    }

    private static IASequence Sq(float tempo, int loops, int inPosition, float outPosition, string name, int loopOut, int loopIn,
        params IATrack[] tracks)
    {
        // Loop points of 0 mean none, as validation looks at them only from 1 up. A loop count of
        // 0 is rejected.
        var sq = new IASequence(tempo, loops, inPosition, outPosition, name, false, loopOut, loopIn);
        sq.tracks.AddRange(tracks);
        return sq;
    }

    /// <summary>A sequence of one track of one container of one block, all named alike.</summary>
    private static IASequence Single(float tempo, int loops, float outPosition, string name, int fadeIn, int fadeOut, int stateNum,
        int soundId, float seconds, int loopOut = 0, int loopIn = 0)
    {
        // The container makes a single pass; repetition comes from the sequence's loops. One tempo
        // goes to all four levels, so beat values convert alike.
        var c = new IARandomContainer(1, tempo, 1, name, stateNum);
        c.blocks.Add(Block(soundId, seconds, name, tempo));
        return Sq(tempo, loops, 0, outPosition, name, loopOut, loopIn, TrackAt(tempo, name, fadeIn, fadeOut, c));
    }
}

/// <summary>
/// Sound ids by name, one constant per row of the sound table, so that code can write a sound's name
/// instead of its number. The full catalogue is content and grows with the table; the host itself names
/// only the ids below.
/// </summary>
public class VoiceEffect
{
    /// <summary>
    /// These values are compiled into their callers, so code in another assembly keeps the old
    /// number until it is rebuilt; renumbering a table row means rebuilding its users.
    /// </summary>
    public const int Player_AttAck = 1001;
    public const int UI_WindoW = 1015;
    public const int Yc_PutInFish = 1095;
    public const int Login = 1181;
    public const int UI_Logo = 1185;
    public const int Music_01 = 1204;
    public const int Music_02 = 1205;
    public const int Music_03 = 1206;
    public const int Music_04 = 1207;
    public const int Music_05 = 1208;
    public const int UI_ClcikBird = 1214;
    /// <summary>
    /// The thirteen attack ids are consecutive, number n being 1266 + n, so Attack07 is 1273.
    /// </summary>
    public const int Fight_BaiRen_Attack01 = 1267;
    public const int Fight_BaiRen_Attack02 = 1268;
    public const int Fight_BaiRen_Attack03 = 1269;
    public const int Fight_BaiRen_Attack04 = 1270;
    public const int Fight_BaiRen_Attack05 = 1271;
    public const int Fight_BaiRen_Attack06 = 1272;
    public const int Fight_BaiRen_Attack07 = 1273;
    public const int Fight_BaiRen_Attack08 = 1274;
    public const int Fight_BaiRen_Attack09 = 1275;
    public const int Fight_BaiRen_Attack10 = 1276;
    public const int Fight_BaiRen_Attack11 = 1277;
    public const int Fight_BaiRen_Attack12 = 1278;
    public const int Fight_BaiRen_Attack13 = 1279;
    public const int UI_ScoreChange = 1556;
    /// <summary>
    /// Layer one of the normal battle; NormalL2 joins it after 58 s and also serves as the second
    /// layer of the boss battle.
    /// </summary>
    public const int Music_ShenYuan_NormalL1 = 2116;
    public const int Music_ShenYuan_NormalL2 = 2117;
    public const int Music_ShenYuan_Boss = 2118;
    /// <summary>
    /// The ChooseSkill ids sound together in one sequence: this one fills 16 s while the others are
    /// drawn at random in 8 s passes. IAMusicCreator states those lengths by hand, so a replaced
    /// clip must keep to them.
    /// </summary>
    public const int Music_ShenYuan_ChooseSkill_Base = 2119;
    public const int Music_ShenYuan_ChooseSkill_Horn = 2120;
    public const int Music_ShenYuan_ChooseSkill_LowBrass = 2121;
    public const int Music_ShenYuan_ChooseSkill_Piano = 2122;
    public const int Music_ShenYuan_ChooseSkill_Pipa = 2123;
    public const int Music_ShenYuan_ChooseSkill_Ww = 2124;
    public const int Music_ShenYuan_ChooseSkill_XiaoA1 = 2125;
    public const int Music_ShenYuan_ChooseSkill_XiaoA2 = 2126;
    /// <summary>
    /// Belongs to both flute pools, so it can be drawn in either half of the sequence, or in both.
    /// </summary>
    public const int Music_ShenYuan_ChooseSkill_XiaoAB = 2127;
    public const int Music_ShenYuan_ChooseSkill_XiaoB1 = 2128;
    public const int Music_ShenYuan_ChooseSkill_XiaoB2 = 2129;
    public const int Music_ShenYuan_ChooseSkill_Zheng = 2130;
    /// <summary>
    /// Played once as a 2 s bridge, which is four beats at tempo 120.
    /// </summary>
    public const int Music_ShenYuan_L1Fill = 2131;
    public const int Music_ShenYuan_BossFill = 2132;
    public const int Music_ShenYuan_WaitForRevival = 2133;
    public const int Music_ShenYuan_Fail = 2134;
    public const int Music_ShenYuan_Success = 2135;
    public const int Fight_BaiRen_BreathFast = 2151;
    public const int Fight_BaiRen_BreathMedium = 2152;
    public const int Fight_BaiRen_BreathSlow = 2153;
    public const int Music_ShenYuan_TeachFight = 2192;
    public const int Music_ShenYuan_Map = 2193;
    public const int Music_PK = 2239;
    public const int 鱼跳出水面 = 3207;
}

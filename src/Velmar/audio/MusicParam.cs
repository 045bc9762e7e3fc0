/// <summary>The music parameter the script module records with the music kind.</summary>
public enum MusicParam
{
    None = -2,
    Combo = -1,
    Main = 0,
    YinYang = 1,
    Day = 2,
    Night = 3,
    Rian = 4,
    Winter = 5,
    Camera_0 = 6,
    Camera_1 = 7,
    Camera_2 = 8,
    Elite_switch_0 = 9,
    Elite_switch_1 = 10,
    State = 11,
    Boss_State_1 = 12,
    Boss_State_2 = 13,
    Boss_State_3 = 14,
    Boss_State_4 = 15,
}

namespace MFrameWork;

/// <summary>
/// The scene theme of a floor. The member names are used as text: they are the folder names of a theme's
/// assets and the scene part of floor strings, so they must never be renamed.
/// </summary>
public enum FloorSceneType
{
    石林 = 1,
    雪峰 = 2,
    瀑布 = 3,
    水乡 = 4,
    密林 = 5,
    宫殿 = 6,
    遗迹 = 7,
    雨夜 = 8,
    沙漠 = 9,
    巨峰 = 10,
    古道 = 11,
    竹林 = 12,
    剑冢 = 13,
    树屋 = 14,
    雪原 = 15,
    荒原 = 16,
    古墓 = 17,
    冰宫 = 18,
    Boss妄念 = 19,
    Boss恨念 = 20,
    阿修罗 = 21,
    虎蛟 = 22,
    沙蟒 = 23,
    粽子 = 24,
    阴阳师 = 25,
    蛊雕 = 26,
    道场 = 27,
}

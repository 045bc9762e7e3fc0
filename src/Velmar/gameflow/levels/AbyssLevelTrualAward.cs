using Platform.Json;

/// <summary>Layout and award of one abyss-trial level, kept by the trial-award table tool by step and level id.</summary>
public class AbyssLevelTrualAward
{
    public string _id = "";
    public int levleID;
    public int step;
    public string background = "";
    public string type = "";
    public string eventId = "";
    public string iconName = "";
    public string prefebName = "";
    public string portalText = "";
    public float levelMainPosX;
    public float levelMainPosY;
    public float levelTextPosX;
    public float levelTextPosY;
    public float levelItemPosX;
    public float levelItemPosY;
    public float levelPlayerPosX;
    public float levelPlayerPosY;
    public float MapMaxLong;
    public float StoneSwitch;
    public float ChuanSonMenPosX;
    public float ChuanSonMenPosY;
    public JsonData? stonePierPosData;
}

/// <summary>A level change from one level to the next, with its pictures and times. The script module fills it; the host only shares the layout.</summary>
public class UILevelChangeComData
{
    public string? lastLevelUrl;
    public string? nextLevelUrl;
    public string? lastLevel;
    public string? nextLevel;
    public string? lastTime;
    public string? nextTime;
    public bool isCanOpenText;
    public string? buffItemData;
    public string buffType = "_Null";
    public string showType = "0";
}

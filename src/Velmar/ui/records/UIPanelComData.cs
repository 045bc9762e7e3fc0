/// <summary>The frame of a generic panel: title, event names and its button. The script module fills it; the host only shares the layout.</summary>
public class UIPanelComData
{
    public string? title;
    public string? eventName;
    public string? up5LevelEventName;
    public string? upMaxLevelEventName;
    public string? btnName;
    public string? upgradeData;
    public string type = "";
    public int upNum;
}

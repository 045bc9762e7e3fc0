/// <summary>What the script module's upgrade panel shows. The script module fills it; the host only shares the layout.</summary>
public class UIUpgradeData
{
    public string? panelTitle;
    public string? type;
    public UIPanelComData panelComData = new();
    public UILevelChangeComData levelChangeComData = new();
    public UIPropertyChangeComData propertyChangeData = new();
    public UINeedResourceComData needResourceComData = new();
}

/// <summary>What the script module's upgrade-success panel shows. The script module fills it; the host only shares the layout.</summary>
public class UIUpgradeSuccessData
{
    public UIPanelComData panelComData = new();
    public UITitleComData titleComData = new();
    public UIShowComData showComData = new();
    public UIPropertyChangeComData propertyChangeData = new();
}

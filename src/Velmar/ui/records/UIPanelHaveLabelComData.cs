/// <summary>A panel with a row of labelled buttons, one event name per button name. The script module fills it; the host only shares the layout.</summary>
public class UIPanelHaveLabelComData
{
    public string? title;
    public List<string>? btnNames;
    public List<string>? btnEventNames;
}

/// <summary>A titled list of property changes. The script module fills it; the host only shares the layout.</summary>
public class UIPropertyChangeComData
{
    public string? title;
    public List<UIPropertyComData>? propertyList;
}

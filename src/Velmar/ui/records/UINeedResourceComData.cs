/// <summary>A titled list of the resources a step needs. The script module fills it; the host only shares the layout.</summary>
public class UINeedResourceComData
{
    public string? title;
    public List<UIResourceComData>? needReourceList;
}

/// <summary>One property before and after a change. The script module fills it; the host only shares the layout.</summary>
public class UIPropertyComData
{
    public string? iconUrl;
    public string? name;
    public string? curValue;
    public string? targetValue;
    public string? fhValue;
}

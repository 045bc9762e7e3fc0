/// <summary>One needed resource. The script module fills it; the host only shares the layout.</summary>
public class UIResourceComData
{
    public string? name;
    public string? iconUrl;
    public string? num;
}

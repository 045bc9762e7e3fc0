/// <summary>A title. The script module fills it; the host only shares the layout.</summary>
public class UITitleComData
{
    public string? name;
}

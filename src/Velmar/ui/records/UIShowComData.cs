/// <summary>What a success panel shows: effect, picture and texts. The script module fills it; the host only shares the layout.</summary>
public class UIShowComData
{
    public string? mEffectName;
    public string? iconUrl;
    public string? des;
    public string? timeDes;
    public string? showType;
    public bool isCanOpenTimeDes;
}

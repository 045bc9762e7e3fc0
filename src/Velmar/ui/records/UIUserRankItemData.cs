/// <summary>One row of a rank list. The script module fills it; the host only shares the layout.</summary>
public class UIUserRankItemData
{
    public string? userId;
    public string? rankNumber;
    public string? headKey;
    public string? name;
    public string? score;
    public string? extraData;
    public string? type;
    public int cube = -1;
    public int agree = -1;
    public int agreeNum;
}

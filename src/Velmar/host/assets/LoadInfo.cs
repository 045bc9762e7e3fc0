/// <summary>A progress report of <see cref="ResManager.Load"/>.</summary>
public class LoadInfo
{
    public float progress;
    public string? error;
    public string? name;
    public bool complete;
    public Dictionary<string, Platform.Engine.ObjectTemplate>? resMap;
}

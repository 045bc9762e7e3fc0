using Platform.Engine;

public static partial class Helper
{
    /// <summary>The object template at the path, through the resource API (one reference on the key).</summary>
    public static ObjectTemplate LoadPrefab(string path) => ResManager.GetPrefab(path);
}

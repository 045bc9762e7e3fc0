namespace Platform.Graphics;

/// <summary>Named layers renderers sort by, lowest first; "Default" is 0 and names never added sort as it.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly Dictionary<string, int> Orders = new(StringComparer.Ordinal) { [Default] = 0 };

    /// <summary>Adds or moves a layer; layers with higher values draw later.</summary>
    public static void Set(string name, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Orders) Orders[name] = value;
    }

    public static int ValueOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (Orders) return Orders.GetValueOrDefault(name);
    }
}

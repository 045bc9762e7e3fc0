namespace Platform.Engine;

/// <summary>
/// The project's layer table: 32 slots, each with a name or none. Slot 0 is "Default"; the game defines
/// its own names at start-up. Names are matched exactly.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        Player.RegisterReset(Reset);
        Reset();
    }

    /// <summary>Gives slot <paramref name="index"/> a name (null or empty clears it).</summary>
    public static void Define(int index, string? name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"Layers go from 0 to {Count - 1}, not {index}.");
        Names[index] = name ?? "";
    }

    /// <summary>The slot named <paramref name="name"/>, or -1 when no slot has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of slot <paramref name="layer"/>, "" for an unnamed or out-of-range slot.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names ?? Array.Empty<string>())
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    internal static void Reset()
    {
        Array.Fill(Names, "");
        Names[0] = DefaultName;
    }
}

using System.Globalization;

/// <summary>Number parsing with defaults, in the invariant culture, as table cells are read.</summary>
public static class typeParser
{
    /// <summary>The default for no text; 0 for text that is not a 32-bit integer.</summary>
    public static int intParse(string? s, int iDefault = -1)
    {
        if (string.IsNullOrEmpty(s)) return iDefault;
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>The default for no text; 0 for text that is not a number.</summary>
    public static float floatParse(string? s, float fDefault = -1)
    {
        if (string.IsNullOrEmpty(s)) return fDefault;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    /// <summary>The default for no text and for text that is not a number.</summary>
    public static double doubleParse(string? s, double dDefault = -1) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : dDefault;

    /// <summary>The default for no text and for text that is not a 64-bit integer.</summary>
    public static long Int64Parse(string? s, long iDefault = -1) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : iDefault;
}

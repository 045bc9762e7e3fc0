using System.Globalization;

/// <summary>Typed table cells: one conversion per cell type name, and the flag of the last failed parse.</summary>
public static partial class Helper
{
    /// <summary>Set by a conversion whose text did not parse; readers may test it right after a conversion.</summary>
    public static bool bIsError;

    /// <summary>Cell type name to its conversion; built on the first <see cref="ParseString"/>.</summary>
    public static Dictionary<string, Func<string, object>>? m_ParseDic;

    private const string EmptyCol = "emptyCol";

    /// <summary>The cell converted to its type ("string", "int", "float", "bool", "int[]", "float[]"); null for any other type name.</summary>
    public static object? ParseString(string str, string type)
    {
        m_ParseDic ??= new Dictionary<string, Func<string, object>>
        {
            ["string"] = ToString,
            ["int"] = ToInt,
            ["int[]"] = ToIntArray,
            ["float"] = ToFloat,
            ["float[]"] = ToFloatArrary,
            ["bool"] = ToBool,
        };
        return type != null && m_ParseDic.TryGetValue(type, out var convert) ? convert(str) : null;
    }

    public static object ToString(string str) => str;

    /// <summary>A decimal integer (sign and surrounding white space allowed); 0 and the error flag when it does not parse.</summary>
    public static object ToInt(string str)
    {
        bIsError = !TryInt(str, out var v);
        return v;
    }

    /// <summary>A decimal number with a point (sign and exponent allowed); 0 and the error flag when it does not parse.</summary>
    public static object ToFloat(string str)
    {
        bIsError = !TryFloat(str, out var v);
        return v;
    }

    /// <summary>"1" is true, "0" false; any other text is false and raises the error flag (never clears it).</summary>
    public static object ToBool(string str)
    {
        if (str == "1") return true;
        if (str != "0") bIsError = true;
        return false;
    }

    /// <summary>Comma-separated integers; the first part that does not parse raises the flag and leaves it and the rest 0.</summary>
    public static object ToIntArray(string str) => ToArray<int>(str, TryInt);

    /// <summary>Comma-separated floats; the first part that does not parse raises the flag and leaves it and the rest 0.</summary>
    public static object ToFloatArrary(string str) => ToArray<float>(str, TryFloat);

    private delegate bool TryParser<TValue>(string s, out TValue value);

    private static TValue[] ToArray<TValue>(string str, TryParser<TValue> parse)
    {
        if (string.IsNullOrEmpty(str) || str == EmptyCol) return [];
        var parts = str.Split(',');
        var result = new TValue[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            bIsError = !parse(parts[i], out var v);
            if (bIsError) break;
            result[i] = v;
        }
        return result;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    internal static void Reset()
    {
        bIsError = false;
        m_ParseDic = null;
    }
}

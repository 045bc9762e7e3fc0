using System.Text;

/// <summary>Two shared text builders, so that formatting and joining do not allocate a builder each time. Main thread only.</summary>
public static class GString
{
    public static readonly StringBuilder StrBuilder = new();
    public static readonly StringBuilder ShareStrBuilder = new();

    public static string Format(string str, params object?[] args)
    {
        StrBuilder.Clear();
        StrBuilder.AppendFormat(str, args);
        return StrBuilder.ToString();
    }

    public static string Concat(string str1, string str2)
    {
        StrBuilder.Clear();
        StrBuilder.Append(str1).Append(str2);
        return StrBuilder.ToString();
    }

    public static string Concat(string str1, string str2, string str3)
    {
        StrBuilder.Clear();
        StrBuilder.Append(str1).Append(str2).Append(str3);
        return StrBuilder.ToString();
    }

    /// <summary>The shared builder, emptied; it stays valid until the next call empties it again.</summary>
    public static StringBuilder GetShareStringBuilder()
    {
        ShareStrBuilder.Clear();
        return ShareStrBuilder;
    }
}

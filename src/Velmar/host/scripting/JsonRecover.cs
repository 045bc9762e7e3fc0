using System.Text.RegularExpressions;

/// <summary>Repairs of the JSON that placeholders store, before a script component reads it.</summary>
public static class JsonRecover
{
    private const string StructMarker = "\"m_Data\":{";
    private const string EmptyReference = "{\"instanceID\":\"\"}";

    /// <summary>Every stored object reference becomes an empty text, so the JSON reads without the objects.</summary>
    public static string RepairInstanceId(string jsonStr)
    {
        ArgumentNullException.ThrowIfNull(jsonStr);
        var text = jsonStr;
        foreach (Match m in ScriptPlaceholderBase.pat_2.Matches(jsonStr))
            text = text.Replace(m.Value, EmptyReference, StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// Lifts the members of every object-valued "m_Data" into the enclosing object, once per marker the
    /// text held at the start. A marker with no "}" after it fails with a range error; when the wrapper's
    /// closing brace cannot be found the text is returned as it stood before that marker.
    /// </summary>
    public static string RepairStructLevel(string jsonStr)
    {
        ArgumentNullException.ThrowIfNull(jsonStr);
        var markers = Regex.Count(jsonStr, Regex.Escape(StructMarker));
        var text = jsonStr;
        for (var i = 0; i < markers; i++)
        {
            var s = text.IndexOf(StructMarker, StringComparison.Ordinal);
            if (s < 0) break;
            var lifted = text.Remove(s, StructMarker.Length);
            var e = lifted.IndexOf('}', s);
            if (e < 0) throw new ArgumentOutOfRangeException(nameof(jsonStr), $"The \"m_Data\" object at {s} is never closed.");
            var target = GetTargetIndex(lifted, s, GetRangeCurlyBracesCount(lifted, s + 1, e));
            if (target < 0) return text;
            text = lifted.Remove(target, 1);
        }
        return text;
    }

    /// <summary>The number of "{" from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    private static int GetRangeCurlyBracesCount(string text, int from, int to)
    {
        var n = 0;
        for (var i = from; i <= to && i < text.Length; i++)
            if (text[i] == '{') n++;
        return n;
    }

    /// <summary>
    /// Where the lifted object closed: scanning after <paramref name="s"/>, arrays are skipped, "{" restarts
    /// the count and "}" adds one; the position where the count reaches <paramref name="n"/> + 1. -1 when none.
    /// </summary>
    private static int GetTargetIndex(string text, int s, int n)
    {
        var counter = 0;
        for (var i = s + 1; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '[':
                    i = text.IndexOf(']', i + 1);
                    if (i < 0) return -1;
                    break;
                case '{':
                    counter = 0;
                    break;
                case '}':
                    if (++counter == n + 1) return i;
                    break;
            }
        }
        return -1;
    }
}

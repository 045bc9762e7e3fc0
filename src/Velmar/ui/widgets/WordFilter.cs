using System.Text;

/// <summary>
/// Masks sensitive words in a text, or only tests for them. A word is found even when its letters are
/// spread out with up to <c>filter_deep</c> other characters between two of them, and the whole stretch
/// from its first to its last letter is masked. Matching ignores case and is greedy: each letter is the
/// first occurrence after the previous one, and only the first occurrence of the first letter is tried.
/// </summary>
public static class WordFilter
{
    /// <summary>The default word list; none until the script module sets it.</summary>
    public static string[]? s_filters;

    /// <summary>
    /// Masks every word of <paramref name="filters"/> (the default list when none) in the content and
    /// answers whether anything was found. After a stretch is masked the same word is looked for again
    /// behind it, never inside what was just written, so a replacement that spells the word cannot make
    /// the search run on forever.
    /// </summary>
    public static bool filter(string content, out string result_str, int filter_deep = 1, bool check_only = false,
        bool bTrim = false, string replace_str = "*", string[]? filters = null)
    {
        content ??= "";
        if (bTrim) content = content.Trim();
        result_str = content;
        var words = filters ?? s_filters;
        if (words == null) return false;
        replace_str ??= "";
        var deep = Math.Max(0, filter_deep);
        var text = content;
        var found = false;
        StringBuilder? masked = null;
        foreach (var raw in words)
        {
            if (string.IsNullOrEmpty(raw)) continue;
            var word = replace_str.Length > 0 ? raw.Replace(replace_str, "", StringComparison.Ordinal) : raw;
            if (word.Length == 0) continue;
            // The text behind a masked stretch is unchanged, so the search goes on in the same text and
            // the masked copy grows behind it: one pass per word, however many stretches it masks.
            var from = 0;
            var copied = 0;
            while (Match(text, word, from, deep, out var first, out var last))
            {
                if (check_only) return true;
                masked ??= new StringBuilder(text.Length);
                masked.Append(text, copied, first - copied);
                for (var i = first; i <= last; i++) masked.Append(replace_str);
                copied = from = last + 1;
            }
            if (copied == 0) continue;
            masked!.Append(text, copied, text.Length - copied);
            text = masked.ToString();
            masked.Clear();
            found = true;
        }
        result_str = text;
        return found;
    }

    // The first letter's first occurrence from `from`, then each next letter within `deep` characters of
    // the previous one: the first occurrence after it lies in that window exactly when any occurrence does.
    private static bool Match(string text, string word, int from, int deep, out int first, out int last)
    {
        first = last = -1;
        var at = IndexOf(text, word[0], from, text.Length);
        if (at < 0) return false;
        first = last = at;
        for (var i = 1; i < word.Length; i++)
        {
            var end = (int)Math.Min(text.Length, (long)last + deep + 2);
            var next = IndexOf(text, word[i], last + 1, end);
            if (next < 0) return false;
            last = next;
        }
        return true;
    }

    private static int IndexOf(string text, char letter, int start, int end)
    {
        var upper = char.ToUpperInvariant(letter);
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            if (c == letter || char.ToUpperInvariant(c) == upper) return i;
        }
        return -1;
    }
}

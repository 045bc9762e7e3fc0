using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Platform.Web;

/// <summary>What the desktop web view shows of a page: its title and its readable text, without markup.</summary>
public static partial class WebPageText
{
    /// <summary>Pages are cut to this many characters of text before they are shown.</summary>
    public const int MaxLength = 200_000;

    /// <summary>The page's title (empty without one) and its text: blocks on lines of their own, scripts and styles left out.</summary>
    public static (string Title, string Text) Read(string? html)
    {
        if (string.IsNullOrEmpty(html)) return ("", "");
        if (html.Length > MaxLength * 4) html = html[..(MaxLength * 4)];
        string title, body;
        try
        {
            title = TitleTag().Match(html) is { Success: true } m ? Clean(m.Groups[1].Value) : "";
            body = Hidden().Replace(html, " ");
            body = Breaks().Replace(body, "\n");
            body = Tags().Replace(body, "");
        }
        catch (RegexMatchTimeoutException)
        {
            // A page built to make the patterns crawl still shows, as text between its tags.
            (title, body) = ("", StripTags(html));
        }
        body = WebUtility.HtmlDecode(body);
        var text = new StringBuilder();
        foreach (var raw in body.Split('\n'))
        {
            var line = Spaces().Replace(raw, " ").Trim();
            if (line.Length == 0) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(line);
            if (text.Length >= MaxLength) break;
        }
        if (text.Length > MaxLength) text.Length = MaxLength;
        return (title, text.ToString());
    }

    private static string StripTags(string html)
    {
        var text = new StringBuilder(html.Length);
        var inTag = false;
        foreach (var c in html)
        {
            if (c == '<') inTag = true;
            else if (c == '>') inTag = false;
            else if (!inTag) text.Append(c);
        }
        return text.ToString();
    }

    private static string Clean(string s) => Spaces().Replace(WebUtility.HtmlDecode(Tags().Replace(s, "")), " ").Trim();

    [GeneratedRegex(@"<title[^>]*>(.*?)</title\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline, 1000)]
    private static partial Regex TitleTag();

    [GeneratedRegex(@"<(script|style|head|noscript|template)\b[^>]*>.*?</\1\s*>|<!--.*?-->", RegexOptions.IgnoreCase | RegexOptions.Singleline, 1000)]
    private static partial Regex Hidden();

    [GeneratedRegex(@"<\s*(br|/p|/div|/li|/h[1-6]|/tr|/title|p|li|h[1-6]|tr)\b[^>]*>", RegexOptions.IgnoreCase, 1000)]
    private static partial Regex Breaks();

    [GeneratedRegex(@"<[^>]*>", RegexOptions.Singleline, 1000)]
    private static partial Regex Tags();

    [GeneratedRegex(@"[ \t\r\f\v\u00a0]+", RegexOptions.None, 1000)]
    private static partial Regex Spaces();
}

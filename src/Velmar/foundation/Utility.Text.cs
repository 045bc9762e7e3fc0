using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>Chinese numerals, 万/亿 texts, colour markup and cutting texts by display width.</summary>
public static partial class Utility
{
    private const string PlainNumerals = "一二三四五六七八九十";
    private const string FinancialNumerals = "壹贰叁肆伍陆柒捌玖拾";

    private static readonly (long Unit, string Text)[] LargeUnits = { (100000000, "亿"), (10000, "万"), (1, "") };

    private static readonly Regex EmailPattern = new(
        @"^([\w\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$",
        RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public static string ToUpper0(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    public static string ToLower0(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>The spreadsheet column number of a column name: A 1, Z 26, AA 27.</summary>
    public static int NumberFromExcelColumn(string column)
    {
        var upper = column.ToUpperInvariant();
        var result = 0;
        var power = 1;
        for (var i = upper.Length - 1; i >= 0; i--)
        {
            result += (upper[i] - 64) * power;
            power *= 26;
        }
        return result;
    }

    public static string AddRichStr_Color(string? str, string? colorHex) =>
        str == null || colorHex == null ? "" : string.Format("<color=#{0}>{1}</color>", colorHex, str);

    public static string GetNumberInStr(string str) => new(str.Where(c => c is >= '0' and <= '9').ToArray());

    /// <summary>Display width: characters above U+00FF count 2.</summary>
    public static int GetByteLength(string str)
    {
        var n = 0;
        foreach (var c in str) n += c > '\u00FF' ? 2 : 1;
        return n;
    }

    /// <summary>The text cut to a display-width budget, never beginning a "[" tag in the last two units; endStr is appended either way.</summary>
    public static string GetByteCountContent(string msg, int maxByte = 40, string endStr = "")
    {
        if (GetByteLength(msg) <= maxByte) return msg + endStr;
        var b = maxByte;
        var taken = new StringBuilder();
        foreach (var c in msg)
        {
            b -= c > '\u00FF' ? 2 : 1;
            if (b < 0 || (b <= 2 && c == '[')) break;
            taken.Append(c);
        }
        return taken + endStr;
    }

    /// <summary>
    /// The Chinese numeral of 1 to 99; 0 and below give the decimal text. There are no numerals for
    /// hundreds, so 100 and above give the decimal text as well.
    /// </summary>
    public static string DigitalTransferBig(int num)
    {
        if (num <= 0 || num >= 100) return num.ToString(CultureInfo.InvariantCulture);
        if (num <= 10) return PlainNumerals[num - 1].ToString();
        var t = num / 10;
        var u = num % 10;
        return (t >= 2 ? PlainNumerals[t - 1].ToString() : "") + "十" + (u > 0 ? PlainNumerals[u - 1].ToString() : "");
    }

    public static string DigitalToUppercase(int num) =>
        num is >= 1 and <= 10 ? FinancialNumerals[num - 1].ToString() : num.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number in groups of 亿, 万 and ones (12亿3456万7890); a colour wraps each unit as "[color=…]unit[/color]".</summary>
    public static string NumberToDesc(double num, string color = "")
    {
        var result = new StringBuilder();
        var r = num;
        foreach (var (unit, text) in LargeUnits)
        {
            var q = (int)Math.Truncate(r / unit);
            if (q < 1) continue;
            r -= (double)q * unit;
            if (string.IsNullOrEmpty(color)) result.Append(q.ToString(CultureInfo.InvariantCulture)).Append(text);
            else result.AppendFormat(CultureInfo.InvariantCulture, "{0}[color={1}]{2}[/color]", q, color, text);
        }
        return result.ToString();
    }

    /// <summary>"" for a well-formed e-mail address, else a message for the user.</summary>
    public static string IsEmail(string str)
    {
        try
        {
            if (str != null && EmailPattern.IsMatch(str)) return "";
        }
        catch (RegexMatchTimeoutException) { }
        return "邮箱格式不正确，请输入正确的邮箱地址，例如：name@example.com";
    }
}

/*
 * Pins the text helpers by fixed inputs and results: display width and cutting, numerals, email
 * syntax, case and number conversion, Guid lists and string builders. The tests are independent of
 * each other and need no player. The length helpers measure differently and cannot replace one
 * another: 中文 is 4 long for GetRealLength but 6 for GetStringLength. The last test covers state
 * that lasts between calls, a builder that is handed out again and again.
 */
namespace Velmar.Tests.foundation;

public class TextUtilityTests
{
    /// <summary>
    /// 中 counts 2 and ÿ, the last character of Latin-1, counts 1. The emoji is a pair of UTF-16
    /// surrogates at 2 each, which makes 4.
    /// </summary>
    [Theory]
    [InlineData("a中b", 4)]
    [InlineData("ÿ", 1)]
    [InlineData("😀", 4)]
    public void Display_width(string text, int width) => Assert.Equal(width, Utility.GetByteLength(text));

    /// <summary>
    /// With a budget of 5, 中文 takes 4 and a third character would make 6, so the cut comes before
    /// it. A cut that leaves an open "[" drops the text from that bracket on, unless the bracket
    /// comes first. The ending is added even when nothing was cut, and it does not count against
    /// the budget.
    /// </summary>
    [Theory]
    [InlineData("中文测试", 5, "...", "中文...")]
    [InlineData("ab[color", 4, "~", "ab~")]
    [InlineData("short", 40, "!", "short!")]
    [InlineData("abcdef", 3, "", "abc")]
    [InlineData("a[bcdef", 4, "", "a")]
    [InlineData("[abcdef", 4, "", "[abc")]
    public void Cutting_by_display_width(string text, int max, string end, string expected) =>
        Assert.Equal(expected, Utility.GetByteCountContent(text, max, end));

    [Fact]
    public void Cutting_keeps_40_units_when_no_budget_is_given()
    {
        Assert.Equal(new string('a', 40), Utility.GetByteCountContent(new string('a', 41)));
        // Twenty wide characters make exactly 40 units, so the limit itself still fits.
        Assert.Equal(new string('中', 20), Utility.GetByteCountContent(new string('中', 20)));
    }

    /// <summary>
    /// Numerals cover 1 to 99, with 10 to 19 written without a leading 一; 0, -3 and 100 come back
    /// as plain digits.
    /// </summary>
    [Theory]
    [InlineData(1, "一")]
    [InlineData(10, "十")]
    [InlineData(11, "十一")]
    [InlineData(20, "二十")]
    [InlineData(35, "三十五")]
    [InlineData(99, "九十九")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(100, "100")]
    public void Chinese_numerals(int n, string expected) => Assert.Equal(expected, Utility.DigitalTransferBig(n));

    /// <summary>
    /// Digits are grouped by 10^8 (亿) and 10^4 (万), and a group of zero is left out, so 50000 ends
    /// at its unit. The colour wraps the unit and not the digits. Values below 1 give an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(1234567890d, "", "12亿3456万7890")]
    [InlineData(50000d, "ff0000", "5[color=ff0000]万[/color]")]
    [InlineData(7890d, "ff0000", "7890[color=ff0000][/color]")]
    [InlineData(100000000d, "", "1亿")]
    [InlineData(0.5d, "", "")]
    [InlineData(-20000d, "", "")]
    public void Large_number_texts(double n, string color, string expected) => Assert.Equal(expected, Utility.NumberToDesc(n, color));

    [Theory]
    [InlineData("name@example.cn", true)]
    [InlineData("first.last-x@mail.example.com", true)]
    [InlineData("用户@例子.com", true)]
    [InlineData("a@[127.0.0.1]", true)]
    [InlineData("no-at-sign.com", false)]
    [InlineData("a@b", false)]
    [InlineData("a@b.toolong", false)]
    public void Email_syntax(string text, bool valid) => Assert.Equal(valid, Utility.IsEmail(text) == "");

    [Fact]
    public void Small_text_operations()
    {
        Assert.Equal("Abc", Utility.ToUpper0("abc"));
        Assert.Equal("A", Utility.ToUpper0("a"));
        Assert.Equal("aBC", Utility.ToLower0("ABC"));
        // The first character is read without a length check, so an empty text throws.
        Assert.Throws<IndexOutOfRangeException>(() => Utility.ToUpper0(""));
        // Letters are base-26 digits from 1 to 26 in either case: az is 1 * 26 + 26 = 52.
        Assert.Equal(52, Utility.NumberFromExcelColumn("az"));
        Assert.Equal(27, Utility.NumberFromExcelColumn("AA"));
        Assert.Equal("<color=#ff0000>x</color>", Utility.AddRichStr_Color("x", "ff0000"));
        Assert.Equal("", Utility.AddRichStr_Color(null, "ff0000"));
        Assert.Equal("", Utility.AddRichStr_Color("x", null));
        Assert.Equal("123", Utility.GetNumberInStr("a1b2c3"));
        Assert.Equal("壹", Utility.DigitalToUppercase(1));
        Assert.Equal("11", Utility.DigitalToUppercase(11));
        Assert.Equal("[color=#00ff00]x[/color]", "x".ApeendColor("00ff00"));
        Assert.Equal("x", "x".ApeendColor(""));
        Assert.Equal("007", UStaticFuncs.NumberToStringWithCount(7, 3));
        // The count is a minimum width: longer numbers are not cut.
        Assert.Equal("1234", UStaticFuncs.NumberToStringWithCount(1234, 3));
    }

    [Theory]
    [InlineData("abc", 3)]
    [InlineData("中文", 4)]
    [InlineData("a中b", 4)]
    public void Gb2312_lengths(string text, int bytes) => Assert.Equal(bytes, StringUtils.GetRealLength(text));

    [Fact]
    public void Guids_lists_and_bits()
    {
        var g = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
        Assert.True(CommonUtil.IsGuidValid(g.ToString()));
        Assert.False(CommonUtil.IsGuidValid("{" + g + "}"));
        Assert.False(CommonUtil.IsGuidValid(""));
        Assert.True(CommonUtil.IsGuidValid(g.ToString().ToUpperInvariant()));
        Assert.False(CommonUtil.IsGuidValid(g.ToString() + "0"));
        Assert.Equal("'0f8fad5b-d9cb-469f-a165-70867728950e','0f8fad5b-d9cb-469f-a165-70867728950e'", CommonUtil.ConvertGuidToString(new() { g, g }));
        // An empty list gives null, not an empty text, so callers must test for it before building
        // on the result.
        Assert.Null(CommonUtil.ConvertGuidToString(new()));
        Assert.Equal("1;-2;3", CommonUtil.CollectionToString(new long[] { 1, -2, 3 }, ";"));
        // Positions are kept: an empty item becomes -1 and one that is no number becomes 0.
        Assert.Equal(new[] { 1, -1, 0, 4 }, CommonUtil.StringToArray("1,,x,4", ','));
        Assert.Equal(6, CommonUtil.GetStringLength("中文"));
        Assert.Equal(32u, CommonUtil.BitCountInUint32(uint.MaxValue));
        Assert.Equal(2u, CommonUtil.BitCountInUint32(5));
    }

    [Fact]
    public void Shared_builders()
    {
        Assert.Equal("a-1", GString.Format("{0}-{1}", "a", 1));
        Assert.Equal("abc", GString.Concat("a", "b", "c"));
        var shared = GString.GetShareStringBuilder();
        shared.Append("kept");
        Assert.Equal("ab", GString.Concat("a", "b"));
        Assert.Equal("kept", shared.ToString());
        // Asking again returns the same builder emptied, so a caller must take its text out before
        // the next request. Concat above left "kept" untouched.
        Assert.Same(shared, GString.GetShareStringBuilder());
        Assert.Equal(0, shared.Length);
        Assert.Equal("2", GString.Format("{0}", 2));
    }
}

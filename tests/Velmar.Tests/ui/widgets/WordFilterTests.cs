/*
 * Pins down the word filter and the wide-character check. The filter searches a text for the given
 * words and returns whether one was found, with the masked or trimmed text in its out parameter;
 * without a filters argument it depends on the static list s_filters.
 */
namespace Velmar.Tests.ui.widgets;

public sealed class WordFilterTests
{
    /// <summary>
    /// The depth is how many foreign characters may stand between two letters of a word: at 1,
    /// a.b.c matches and its dots are masked too, giving five stars, while the two dots in a..b.c
    /// break the match. Case is ignored, and an empty word matches nothing.
    /// </summary>
    [Theory]
    [InlineData("xAbCx", "abc", 1, "x***x", true)]
    [InlineData("a.b.c!", "abc", 1, "*****!", true)]
    [InlineData("a..b.c", "abc", 1, "a..b.c", false)]
    [InlineData("abc abc", "abc", 1, "*** ***", true)]
    [InlineData("aXabc", "abc", 0, "aXabc", false)]
    [InlineData("a*b*c", "a*bc", 1, "*****", true)]
    [InlineData("hello", "", 1, "hello", false)]
    public void Words_are_found_spread_out_and_the_whole_stretch_is_masked(string text, string word, int deep, string expected, bool found)
    {
        Assert.Equal(found, WordFilter.filter(text, out var result, deep, filters: [word]));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Detect_only_answers_at_the_first_word_and_leaves_the_text()
    {
        Assert.True(WordFilter.filter(" bad word ", out var result, check_only: true, bTrim: true, filters: ["zzz", "bad"]));
        Assert.Equal("bad word", result);
    }

    [Fact]
    public void Without_any_list_nothing_is_searched()
    {
        WordFilter.s_filters = null;
        Assert.False(WordFilter.filter("  abc ", out var result, bTrim: true));
        Assert.Equal("abc", result);
    }

    /// <summary>
    /// The replacement is written once per masked character, so ba becomes abab, two copies of ab.
    /// </summary>
    [Theory]
    // A replacement that spells the word again must not make the search run on.
    [InlineData("aaa", "A", "a", "aaa")]
    [InlineData("ba ba", "ba", "ab", "abab abab")]
    public void A_replacement_that_matches_the_word_ends(string text, string word, string replacement, string expected)
    {
        Assert.True(WordFilter.filter(text, out var result, replace_str: replacement, filters: [word]));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void A_long_text_of_near_misses_ends_quickly()
    {
        var text = string.Concat(Enumerable.Repeat("aab", 20000)) + "x";
        // The words end in letters from c to v, which the text lacks, so its many a's keep
        // starting matches that fail.
        var words = Enumerable.Range(0, 200).Select(i => "aa" + (char)('c' + i % 20)).ToArray();
        Assert.False(WordFilter.filter(text, out _, filter_deep: 3, filters: words));
        Assert.True(WordFilter.filter(string.Concat(Enumerable.Repeat("a", 50000)), out var masked, filters: ["a"]));
        Assert.Equal(50000, masked.Count(c => c == '*'));
    }

    /// <summary>
    /// One wide character is not enough, and null or empty text counts as not wide.
    /// </summary>
    [Theory]
    [InlineData("hello world", false)]
    [InlineData("中", false)]
    [InlineData("中文", true)]
    [InlineData("AB", true)]
    [InlineData("a?", false)]
    [InlineData("?@", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Two_wide_characters_make_a_wide_text(string? text, bool wide) => Assert.Equal(wide, CheckCn.isHasChzn_C(text));
}

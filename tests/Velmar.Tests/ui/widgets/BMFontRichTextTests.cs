/*
 * Checks how the rich text widget cuts tagged text into runs, gives each a scale and colour, and
 * lays them out in a row centred on zero. The constructor packs the run template, draws a font and
 * then enables the widget; the tests set its text and read Runs back, mostly through the summary
 * string that Layout builds. Runs are pooled, so a later text may reuse the objects of an earlier
 * one.
 */
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;
using Velmar.Tests.host;

namespace Velmar.Tests.ui.widgets;

/// <summary>The rich text widget over a packed run template and a drawn font whose glyphs advance 10 pixels at size 30.</summary>
public sealed class BMFontRichTextTests : HostContentFixture
{
    private const string RunTemplate = """
    { "name": "richchildtxt", "objects": [ { "id": 1, "name": "richchildtxt",
      "components": [ { "type": "TextRenderer", "fields": { "Color": "#808080FF" } } ] } ] }
    """;

    /// <summary>
    /// Nine columns plus the font's spacing of 1 give the advance of 10 that the expected widths
    /// rest on.
    /// </summary>
    private static readonly string Glyph = string.Concat(Enumerable.Repeat("#", 9));

    private readonly BMFontRichText widget;

    public BMFontRichTextTests()
    {
        PackAndInit("""{ "file": "fonts/richchildtxt.template.json", "key": "fonts/richchildtxt" }""",
            ("fonts/richchildtxt.template.json", Utf8(RunTemplate)));
        var glyphs = string.Join(", ", "abcdefxyz".Select(c => $"\"{c}\": [\"{Glyph}\"]"));
        var font = BitmapFont.Read("rich", Encoding.UTF8.GetBytes($$"""{ "size": 30, "spacing": 1, "glyphs": { {{glyphs}} } }"""), null);
        var obj = new SceneObject("label");
        // The object stays inactive until the font is assigned, so the widget is enabled with its
        // font already in place.
        obj.SetActive(false);
        widget = obj.AddComponent<BMFontRichText>();
        widget.font = font;
        obj.SetActive(true);
    }

    private string Layout() => string.Join(" | ", widget.Runs.Select(r =>
        $"{r.txt.Text} s{r.scale:0.##} w{r.width:0.##} x{r.gobj!.Transform.LocalPosition.X:0.##} {Helper.ColorToString(r.txt.Color)}"));

    /// <summary>
    /// Offsets are run centres: in the second row widths 10, 20 and 10 make 40, so the row starts
    /// at -20 and the centres fall at -15, 0 and 15. A closing tag ends the latest open one
    /// whatever its name, so in the crossed row b keeps the doubled size but loses the red. A
    /// character the font lacks adds no width, and an unreadable size leaves the scale at 1.
    /// </summary>
    [Theory]
    [InlineData("xyz", "xyz s1 w30 x0 808080")]
    [InlineData("x<size=60>y</size>z", "x s1 w10 x-15 808080 | y s2 w20 x0 808080 | z s1 w10 x15 808080")]
    [InlineData("<size=60>ab<color=#FF0000>cd</color>ef</size>", "ab s2 w40 x-40 808080 | cd s2 w40 x0 ff0000 | ef s2 w40 x40 808080")]
    [InlineData("<size=60><color=#00FF00>x</color></size>", "x s2 w20 x0 00ff00 |  s2 w0 x10 808080")]
    [InlineData("a<color=#0000FF>bc", "a s1 w10 x-10 808080 | bc s1 w20 x5 0000ff")]
    [InlineData("<size=60><color=#FF0000>a</size>b</color>", "a s2 w20 x-10 ff0000 | b s2 w20 x10 808080")]
    [InlineData("x?y", "x?y s1 w20 x0 808080")]
    [InlineData("<size=big>x</size>", "x s1 w10 x0 808080")]
    [InlineData("x<size=72>yz</size>", "x s1 w16 x-24 808080 | yz s1.5 w48 x8 808080", 48)] // at size 48 a glyph is 16 wide
    public void Runs_take_the_style_of_their_open_tags_and_sit_around_the_centre(string text, string expected, int fontsize = 30)
    {
        widget.fontsize = fontsize;
        widget.text = text;
        Assert.Equal(expected, Layout());
    }

    [Fact]
    public void A_run_from_the_pool_starts_from_the_template_look_again()
    {
        widget.text = "<size=60><color=#FF0000>ab</color></size>";
        var used = widget.Runs[0];
        widget.text = "ab";
        Assert.Same(used, widget.Runs[0]);
        Assert.Equal("ab s1 w20 x0 808080", Layout());
        Assert.Equal(1f, used.gobj!.Transform.LocalScale.X);
        Assert.False(widget.Runs.Count > 1);
    }

    [Fact]
    public void Runs_follow_the_linked_alpha_and_new_runs_take_it_at_once()
    {
        var linked = new UiComponent();
        widget.gcom = linked;
        widget.text = "x<size=60>y</size>";
        linked.Alpha = 0.5f;
        // The linked alpha is picked up during a frame, so runs that already exist need this step;
        // the run made for the next text must have it without one.
        Player.Step(1f / 60f);
        Assert.All(widget.Runs, r => Assert.Equal(0.5f, r.txt.Color.A));
        Assert.Equal("808080", Helper.ColorToString(widget.Runs[0].txt.Color));
        widget.text = "z";
        Assert.Equal(0.5f, widget.Runs[0].txt.Color.A);
    }
}

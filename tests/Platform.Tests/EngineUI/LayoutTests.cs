using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Platform.Tests.EngineUI;

public sealed class LayoutTests : CanvasFixture
{
    private static CanvasText Text(Component parent, string name, string text, int fontSize)
    {
        var box = Child(parent, name, new Vector2(10f, 10f));
        var t = box.SceneObject.AddComponent<CanvasText>();
        t.Text = text;
        t.FontSize = fontSize;
        return t;
    }

    [Fact]
    public void A_fitted_vertical_stack_sizes_its_texts_and_grows_with_them()
    {
        // Content hangs from the top of a 400-wide parent, full width, its height following its children.
        var canvas = NewCanvas();
        var view = Child(canvas, "Viewport", new Vector2(400f, 300f));
        var content = Child(view, "Content", Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<CanvasVerticalLayout>();
        group.Padding = new CanvasPadding(20f, 20f, 20f, 0f);
        group.Spacing = 5f;
        group.ControlChildWidth = group.ControlChildHeight = true;
        content.SceneObject.AddComponent<CanvasSizeFitter>().VerticalFit = CanvasFitMode.PreferredSize;
        // Fixed advances: narrow characters are half the size wide, lines one size high.
        var first = Text(content, "First", "abcd", 20);
        var second = Text(content, "Second", new string('x', 80), 10); // 400 px of text in 360: two lines

        EngineUi.UpdateLayout();

        var v = view.Rect;
        Assert.Equal(new Rect(v.X, v.YMax - 65f, 400f, 65f), content.Rect);
        Assert.Equal(new Rect(v.X + 20f, v.YMax - 40f, 360f, 20f), first.Box.Rect);
        Assert.Equal(new Rect(v.X + 20f, v.YMax - 65f, 360f, 20f), second.Box.Rect);
        Assert.Equal(2, second.LayoutLines().Count);

        second.Text += new string('x', 80); // 160 characters at 72 a line: three lines
        EngineUi.UpdateLayout();
        Assert.Equal(75f, content.Rect.Height, 3);
    }

    [Fact]
    public void Uncontrolled_children_keep_their_size_and_follow_the_alignment()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(200f, 300f));
        var group = panel.SceneObject.AddComponent<CanvasVerticalLayout>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10f;
        var a = Child(panel, "A", new Vector2(100f, 40f));
        var b = Child(panel, "B", new Vector2(50f, 60f));
        var hidden = Child(panel, "Hidden", new Vector2(50f, 500f));
        hidden.SceneObject.SetActive(false);

        EngineUi.UpdateLayout();

        var p = panel.Rect;
        // 40 + 10 + 60 = 110 of 300: 95 spare above and below.
        Assert.Equal(new Rect(p.X + 50f, p.YMax - 95f - 40f, 100f, 40f), a.Rect);
        Assert.Equal(new Rect(p.X + 75f, p.YMax - 145f - 60f, 50f, 60f), b.Rect);
    }

    [Fact]
    public void Expanded_children_share_the_spare_height()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(100f, 200f));
        var group = panel.SceneObject.AddComponent<CanvasVerticalLayout>();
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        var a = Text(panel, "A", "a", 20);
        var b = Text(panel, "B", "b\nb", 20);

        EngineUi.UpdateLayout();

        // Preferred 20 and 40; the other 140 split evenly.
        Assert.Equal(90f, a.Box.Rect.Height, 3);
        Assert.Equal(110f, b.Box.Rect.Height, 3);
        Assert.Equal(panel.Rect.YMax, a.Box.Rect.YMax, 3);
        Assert.Equal(panel.Rect.Y, b.Box.Rect.Y, 3);
        Assert.Equal(100f, b.Box.Rect.Width, 3);
    }

    // "ab" and "cdef" at size 10: 10 and 20 wide, lines 10 high, in a 100 x 50 box at (0, 0).
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 1f, 50f, TextVerticalOverflow.Truncate, "0,40;0,30")]
    [InlineData(TextAnchor.MiddleCenter, 1f, 50f, TextVerticalOverflow.Truncate, "45,25;40,15")]
    [InlineData(TextAnchor.LowerRight, 1f, 50f, TextVerticalOverflow.Truncate, "90,10;80,0")]
    [InlineData(TextAnchor.UpperCenter, 2f, 50f, TextVerticalOverflow.Truncate, "45,40;40,20")]
    [InlineData(TextAnchor.MiddleRight, 1.5f, 50f, TextVerticalOverflow.Truncate, "90,27.5;80,12.5")]
    [InlineData(TextAnchor.UpperLeft, 1f, 19f, TextVerticalOverflow.Truncate, "0,9")]
    [InlineData(TextAnchor.UpperLeft, 1f, 20f, TextVerticalOverflow.Truncate, "0,10;0,0")]
    [InlineData(TextAnchor.UpperLeft, 1f, 9f, TextVerticalOverflow.Truncate, "")]
    [InlineData(TextAnchor.UpperLeft, 1f, 15f, TextVerticalOverflow.Overflow, "0,5;0,-5")]
    public void Text_lines_sit_by_alignment_and_spacing_and_only_whole_lines_that_fit_are_kept(
        TextAnchor alignment, float spacing, float height, TextVerticalOverflow overflow, string expected)
    {
        var text = new SceneObject("text").AddComponent<CanvasText>();
        text.Text = "ab\ncdef";
        text.FontSize = 10;
        text.Alignment = alignment;
        text.LineSpacing = spacing;
        text.VerticalOverflow = overflow;

        var lines = text.LayoutLines(new Rect(0f, 0f, 100f, height));

        var at = string.Join(";", lines.Select(l => FormattableString.Invariant($"{l.Rect.X},{l.Rect.Y}")));
        Assert.Equal(expected, at);
        Assert.All(lines, l => Assert.Equal(10f, l.Rect.Height));
        Assert.Equal(new[] { 10f, 20f }.Take(lines.Count), lines.Select(l => l.Rect.Width));
    }
}

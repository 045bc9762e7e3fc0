/*
 * Checks how vertical layout groups, size fitters, layout elements and text line breaking turn
 * settings into rectangles. The tests build a small tree of boxes, call EngineUi.UpdateLayout and
 * compare the results with sizes worked out by hand; the text alignment theory calls LayoutLines
 * directly instead. Y grows upwards, so a stack is measured down from its parent's YMax. Text and
 * Sized make the children whose preferred sizes feed the groups.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Platform.Tests.EngineUI;

public sealed class LayoutTests : CanvasFixture
{
    /// <summary>
    /// Makes a text child whose preferred size comes from its characters and font size. The 10 × 10
    /// box is just a starting size, which a group controlling its children replaces.
    /// </summary>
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
        // Both anchors sit on the parent's top edge and span its width. With the pivot at the top
        // as well, a change of height moves the bottom edge and leaves the top in place.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<CanvasVerticalLayout>();
        // The order is left, right, top, bottom, which leaves 400 - 40 = 360 for the texts.
        group.Padding = new CanvasPadding(20f, 20f, 20f, 0f);
        group.Spacing = 5f;
        group.ControlChildWidth = group.ControlChildHeight = true;
        // Fits the height alone, since the width already follows from the anchors.
        content.SceneObject.AddComponent<CanvasSizeFitter>().VerticalFit = CanvasFitMode.PreferredSize;
        // Fixed advances: narrow characters are half the size wide, lines one size high.
        var first = Text(content, "First", "abcd", 20);
        var second = Text(content, "Second", new string('x', 80), 10); // 400 px of text in 360: two lines

        EngineUi.UpdateLayout();

        var v = view.Rect;
        // The height is 20 of top padding, 20 for the first text, 5 of spacing and 20 for the two
        // lines of the second: 65.
        Assert.Equal(new Rect(v.X, v.YMax - 65f, 400f, 65f), content.Rect);
        Assert.Equal(new Rect(v.X + 20f, v.YMax - 40f, 360f, 20f), first.Box.Rect);
        Assert.Equal(new Rect(v.X + 20f, v.YMax - 65f, 360f, 20f), second.Box.Rect);
        Assert.Equal(2, second.LayoutLines().Count);

        // The second text becomes 30 high, so the content grows from 65 to 75. The longer text has
        // to be picked up by the next layout pass.
        second.Text += new string('x', 80); // 160 characters at 72 a line: three lines
        EngineUi.UpdateLayout();
        Assert.Equal(75f, content.Rect.Height, 3);
    }

    [Fact]
    public void Uncontrolled_children_keep_their_size_and_follow_the_alignment()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(200f, 300f));
        // Child control is left at its default here, so the group moves the children without
        // resizing them.
        var group = panel.SceneObject.AddComponent<CanvasVerticalLayout>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10f;
        var a = Child(panel, "A", new Vector2(100f, 40f));
        var b = Child(panel, "B", new Vector2(50f, 60f));
        // Taller than the panel, so it would visibly upset the result if an inactive child were
        // counted. It must take neither height nor a spacing.
        var hidden = Child(panel, "Hidden", new Vector2(50f, 500f));
        hidden.SceneObject.SetActive(false);

        EngineUi.UpdateLayout();

        var p = panel.Rect;
        // 40 + 10 + 60 = 110 of 300: 95 spare above and below.
        Assert.Equal(new Rect(p.X + 50f, p.YMax - 95f - 40f, 100f, 40f), a.Rect);
        // Centred across, (200 - 50) / 2 = 75. Its top lies 95 + 40 + 10 = 145 below the panel's
        // top.
        Assert.Equal(new Rect(p.X + 75f, p.YMax - 145f - 60f, 50f, 60f), b.Rect);
    }

    [Fact]
    public void Expanded_children_share_the_spare_height()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(100f, 200f));
        var group = panel.SceneObject.AddComponent<CanvasVerticalLayout>();
        // Expansion shows in the children's sizes because the group also controls them.
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        var a = Text(panel, "A", "a", 20);
        var b = Text(panel, "B", "b\nb", 20);

        EngineUi.UpdateLayout();

        // Preferred 20 and 40; the other 140 split evenly.
        Assert.Equal(90f, a.Box.Rect.Height, 3);
        Assert.Equal(110f, b.Box.Rect.Height, 3);
        // With no padding or spacing the two children fill the panel from its top edge to its
        // bottom edge.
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
        // The text stands alone, without canvas or parent, because LayoutLines is given the
        // rectangle to work in.
        var text = new SceneObject("text").AddComponent<CanvasText>();
        text.Text = "ab\ncdef";
        text.FontSize = 10;
        text.Alignment = alignment;
        text.LineSpacing = spacing;
        text.VerticalOverflow = overflow;

        // Lines step down by font size times spacing, and the last one adds no gap. For
        // MiddleRight at 1.5 the block is 15 + 10 = 25 high, leaving 12.5 above and below in 50,
        // so the lines sit at 27.5 and 12.5. Truncating at height 19 keeps one line, as two need
        // 20; overflow keeps both and lets the second go below zero.
        var lines = text.LayoutLines(new Rect(0f, 0f, 100f, height));

        // Invariant formatting keeps 27.5 written with a point whatever the machine's culture,
        // since the expected strings use one.
        var at = string.Join(";", lines.Select(l => FormattableString.Invariant($"{l.Rect.X},{l.Rect.Y}")));
        Assert.Equal(expected, at);
        Assert.All(lines, l => Assert.Equal(10f, l.Rect.Height));
        // Takes as many widths as there are lines, so the cases that drop lines compare just the
        // ones kept.
        Assert.Equal(new[] { 10f, 20f }.Take(lines.Count), lines.Select(l => l.Rect.Width));
    }

    /// <summary>
    /// Makes a child whose preferred size comes from a layout element, with an optional scale. The
    /// 7 × 7 box differs from the sizes asked for, so a child the group failed to resize would
    /// stand out.
    /// </summary>
    private static RectBox Sized(Component parent, string name, float width, float height, Vector3? scale = null)
    {
        var box = Child(parent, name, new Vector2(7f, 7f));
        var element = box.SceneObject.AddComponent<CanvasLayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        if (scale is { } s) box.Transform.LocalScale = s;
        return box;
    }

    [Fact]
    public void Layout_elements_give_preferred_sizes_scaled_children_count_scaled_and_ignored_ones_stay_out()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(300f, 400f));
        var group = panel.SceneObject.AddComponent<CanvasVerticalLayout>();
        // Left 10, right 30, top 15, bottom 5: the inside of the 300 × 400 panel is 260 × 380.
        group.Padding = new CanvasPadding(10f, 30f, 15f, 5f);
        group.Spacing = 4f;
        group.ChildAlignment = TextAnchor.MiddleRight;
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        // Scale counts for heights alone here, so C takes up 60 down the stack but still 50
        // across.
        group.ChildScaleHeight = true;
        var a = Sized(panel, "A", 100f, 40f);
        var b = Sized(panel, "B", 500f, 0f); // wider than the 260 inside; a height of 0 overrides its text's 20
        var bText = b.SceneObject.AddComponent<CanvasText>();
        bText.Text = "b";
        bText.FontSize = 20;
        var c = Sized(panel, "C", 50f, 30f, new Vector3(1f, 2f, 1f));
        var ignored = Sized(panel, "Ignored", 80f, 80f);
        ignored.SceneObject.GetComponent<CanvasLayoutElement>()!.IgnoreLayout = true;
        // Taken before the layout pass, to show later that the ignored child was neither moved nor
        // resized.
        var ignoredBefore = ignored.Rect;
        // A switched-off element neither ignores nor overrides: the text's own 10 × 10 counts.
        var e = Child(panel, "E", new Vector2(7f, 7f));
        var eText = e.SceneObject.AddComponent<CanvasText>();
        eText.Text = "xx";
        eText.FontSize = 10;
        var off = e.SceneObject.AddComponent<CanvasLayoutElement>();
        off.IgnoreLayout = true;
        off.PreferredHeight = 99f;
        off.Enabled = false;

        EngineUi.UpdateLayout();

        var p = panel.Rect;
        // 40 + 0 + 30 × 2 + 10 and three spacings make 122 of the 380 inside: the stack sits 129 lower.
        Assert.Equal(new Rect(p.X + 170f, p.YMax - 184f, 100f, 40f), a.Rect);
        // The width is cut to the 260 inside. At zero height the child still takes its spacing:
        // 184 + 4 = 188.
        Assert.Equal(new Rect(p.X + 10f, p.YMax - 188f, 260f, 0f), b.Rect);
        // Compared by centre because Rect leaves out the box's own scale. C occupies 192 to 252
        // below the top, so its centre is at 222 although its rectangle stays 30 high.
        Assert.Equal(new Vector2(p.X + 245f, p.YMax - 222f), c.Rect.Center);
        Assert.Equal(new Vector2(50f, 30f), c.Rect.Size);
        Assert.Equal(new Rect(p.X + 260f, p.YMax - 266f, 10f, 10f), e.Rect);
        Assert.Equal(ignoredBefore, ignored.Rect);

        // Forced to expand, each child's occupied height grows by a quarter of the spare 258.
        group.ChildForceExpandHeight = true;
        EngineUi.UpdateLayout();
        // C occupies 60 + 64.5, and halving that for its scale of 2 gives the unscaled height of
        // 62.25.
        Assert.Equal(30f + 64.5f / 2f, c.Rect.Height, 3);
        Assert.Equal(40f + 64.5f, a.Rect.Height, 3);
        Assert.Equal(p.YMax - 15f, a.Rect.YMax, 3);
        Assert.Equal(p.Y + 5f, e.Rect.Y, 3);
    }

    [Fact]
    public void A_size_fitter_takes_the_groups_preferred_size_on_the_axes_asked_for()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(300f, 400f));
        var group = panel.SceneObject.AddComponent<CanvasVerticalLayout>();
        group.Padding = new CanvasPadding(10f, 30f, 15f, 5f);
        group.Spacing = 4f;
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildScaleWidth = group.ChildScaleHeight = true;
        var fitter = panel.SceneObject.AddComponent<CanvasSizeFitter>();
        fitter.HorizontalFit = CanvasFitMode.PreferredSize;
        Sized(panel, "A", 100f, 40f);
        Sized(panel, "C", 50f, 30f, new Vector3(3f, 2f, 1f));
        // Would push the width to 540 if it were counted.
        Sized(panel, "Ignored", 500f, 500f).SceneObject.GetComponent<CanvasLayoutElement>()!.IgnoreLayout = true;

        EngineUi.UpdateLayout();
        // The widest child counts with its scale: 50 × 3 = 150, and 40 of padding across.
        Assert.Equal(new Vector2(190f, 400f), panel.Rect.Size);

        fitter.VerticalFit = CanvasFitMode.PreferredSize;
        EngineUi.UpdateLayout();
        // 40 + 30 × 2, one spacing and 20 of padding down.
        Assert.Equal(new Vector2(190f, 124f), panel.Rect.Size);

        fitter.Enabled = false;
        // Would add 10 and a spacing of 4 to the preferred height, but a disabled fitter leaves
        // the panel at its last fitted size.
        Sized(panel, "D", 10f, 10f);
        EngineUi.UpdateLayout();
        Assert.Equal(new Vector2(190f, 124f), panel.Rect.Size);
    }
}

/*
 * Checks where the UI puts things: the root's scale, relations between objects, point conversion,
 * child order and text layout. Most layout tests set up a few objects, add relations and change a
 * size or position, then compare the result with numbers worked out by hand. A relation acts on
 * the change since it was added, so sizes and positions are set first. Text tests use a font with
 * fixed advances, which makes line widths and glyph positions exact, and some call UiTextLayout
 * directly without a player.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 2160, and the root's size is the
    /// screen's divided by it. At 1080 by 1920 the ratios are 1 and 0.8889, so the height decides:
    /// the root stays 2160 high and becomes 1080 / 0.8889 = 1215 wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 1f, 1080f, 2160f)]
    [InlineData(1080, 1920, 0.8888889f, 1215f, 2160f)]
    [InlineData(1242, 2688, 1.15f, 1080f, 2337.391f)]
    [InlineData(2160, 1080, 0.5f, 4320f, 2160f)]
    public void RootFitsTheDesignSizeAndGrowsAlongTheOtherSide(int w, int h, float scale, float rootW, float rootH)
    {
        using var p = HeadlessPlayer.Start();
        Screen.SetSize(w, h);
        var root = UiRoot.Instance;
        root.SetContentScaleFactor(1080, 2160);
        Assert.Equal(scale, root.ContentScaleFactor, 4);
        Assert.Equal(rootW, root.Width, 2);
        Assert.Equal(rootH, root.Height, 2);
        // The root's far corner lands on the screen's, so the root covers the screen on both axes.
        Assert.Equal(new Vector2(w, h), root.RootToGlobal(new Vector2(root.Width, root.Height)));
    }

    [Fact]
    public void ScreenResizeReappliesTheScaleAndRelationsFollow()
    {
        using var p = HeadlessPlayer.Start();
        var main = UiFixture.MainView();
        // This joins the chain: the root's size drives main, and main's size drives the button and
        // the back through the relations in the description.
        main.AddRelation(UiRoot.Instance, UiRelationType.Size);
        var btn = main.GetChild("okBtn")!;
        var back = main.GetChild("back")!;
        Screen.SetSize(1080, 1920);
        // The new screen size is taken up in the next frame, so one has to run before the sizes
        // are read.
        p.RunFrames(1);
        Assert.Equal(new Vector2(1215, 2160), main.Size);
        Assert.Equal(new Vector2(1215, 2160), back.Size);
        // Centred horizontally, kept at the same distance from the bottom.
        Assert.Equal(440f + 67.5f, btn.X, 3);
        Assert.Equal(1500f, btn.Y, 3);
        main.Height = 2000;
        // Main loses 160 of its 2160 height, and the button moves up by the same: 1500 - 160.
        Assert.Equal(1340f, btn.Y, 3);
    }

    // The parent sits away from the origin and grows by unequal factors (x2 across, x1.5 down), so an edge,
    // an axis or a percent base taken from the wrong place shows.
    [Theory]
    [InlineData(UiRelationType.Width, true, 100f, 20f, 200f, 50f)]
    [InlineData(UiRelationType.Width, false, 100f, 20f, 600f, 50f)]
    [InlineData(UiRelationType.Height, true, 100f, 20f, 100f, 75f)]
    [InlineData(UiRelationType.Height, false, 100f, 20f, 100f, 150f)]
    [InlineData(UiRelationType.Size, true, 100f, 20f, 200f, 75f)]
    [InlineData(UiRelationType.Size, false, 100f, 20f, 600f, 150f)]
    [InlineData(UiRelationType.LeftLeft, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.LeftLeft, true, 200f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.LeftCenter, false, 350f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.LeftRight, false, 600f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.CenterCenter, false, 350f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.CenterCenter, true, 250f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.RightLeft, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.RightCenter, false, 350f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.RightRight, false, 600f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.RightRight, true, 300f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.TopTop, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.TopTop, true, 100f, 30f, 100f, 50f)]
    [InlineData(UiRelationType.TopMiddle, false, 100f, 70f, 100f, 50f)]
    [InlineData(UiRelationType.TopBottom, false, 100f, 120f, 100f, 50f)]
    [InlineData(UiRelationType.MiddleMiddle, false, 100f, 70f, 100f, 50f)]
    [InlineData(UiRelationType.MiddleMiddle, true, 100f, 42.5f, 100f, 50f)]
    [InlineData(UiRelationType.BottomTop, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.BottomMiddle, false, 100f, 70f, 100f, 50f)]
    [InlineData(UiRelationType.BottomBottom, false, 100f, 120f, 100f, 50f)]
    [InlineData(UiRelationType.BottomBottom, true, 100f, 55f, 100f, 50f)]
    [InlineData(UiRelationType.LeftExtLeft, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.LeftExtLeft, true, 200f, 20f, 0f, 50f)]
    [InlineData(UiRelationType.LeftExtRight, false, 600f, 20f, 0f, 50f)]
    [InlineData(UiRelationType.RightExtLeft, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.RightExtRight, false, 100f, 20f, 600f, 50f)]
    [InlineData(UiRelationType.RightExtRight, true, 100f, 20f, 300f, 50f)]
    [InlineData(UiRelationType.TopExtTop, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.TopExtTop, true, 100f, 30f, 100f, 40f)]
    [InlineData(UiRelationType.TopExtBottom, false, 100f, 120f, 100f, 0f)]
    [InlineData(UiRelationType.BottomExtTop, false, 100f, 20f, 100f, 50f)]
    [InlineData(UiRelationType.BottomExtBottom, false, 100f, 20f, 100f, 150f)]
    [InlineData(UiRelationType.BottomExtBottom, true, 100f, 20f, 100f, 85f)]
    public void RelationsToTheParentOnResize(UiRelationType type, bool percent, float x, float y, float w, float h)
    {
        using var p = HeadlessPlayer.Start();
        var parent = new UiComponent();
        // Relations to a parent work in its own space, so this offset must not show up in any
        // expected value.
        parent.SetPosition(70, 30);
        parent.SetSize(500, 200);
        var child = new UiGraph();
        child.SetPosition(100, 20);
        child.SetSize(100, 50);
        parent.AddChild(child);
        child.AddRelation(parent, type, percent);
        // The parent grows by 500 across and 100 down. Without percent the child's edge or size
        // changes by a fixed amount: Width gives 100 + 500 = 600, and CenterCenter moves it by
        // 250. With percent it is scaled: for RightRight the right edge at 200 goes to 400, so x
        // is 300.
        parent.SetSize(1000, 300);
        // The Ext kinds move one edge and leave the opposite one in place. RightExtRight in
        // percent takes the right edge from 200 to 400 with the left still at 100, so the width is
        // 300. LeftExtRight takes the left edge to 600, past the right edge at 200, and the width
        // stops at 0 instead of going negative.
        Assert.Equal(new Rect(x, y, w, h), child.Bounds);
        // The parent's own moves leave its children where they are in it.
        parent.SetPosition(300, 100);
        Assert.Equal(new Rect(x, y, w, h), child.Bounds);
    }

    [Fact]
    public void RelationsToASiblingAndClearingThem()
    {
        using var p = HeadlessPlayer.Start();
        var parent = new UiComponent();
        var a = new UiGraph();
        a.SetSize(100, 100);
        var b = new UiGraph();
        b.SetPosition(120, 110);
        parent.AddChild(a);
        parent.AddChild(b);
        // Each axis needs its own relation: the first ties b's left to a's right, the second b's
        // top to a's bottom.
        b.AddRelation(a, UiRelationType.LeftRight);
        b.AddRelation(a, UiRelationType.TopBottom);
        b.AddRelation(parent, UiRelationType.Width);
        a.Width = 150;
        // The right edge of a moved by 50, so b goes from 120 to 170, keeping its gap of 20.
        Assert.Equal(170f, b.X);
        a.X = 10;
        Assert.Equal(180f, b.X);
        // A sibling's own position counts, on each axis.
        a.Y = 5;
        Assert.Equal((180f, 115f), (b.X, b.Y));
        a.Height = 120;
        // Moving a down by 5 took b to 115, and growing it by 20 takes b to 135.
        Assert.Equal((180f, 135f), (b.X, b.Y));
        // Clearing the relations to one target keeps those to the others.
        b.Relations.ClearFor(a);
        Assert.Equal(1, b.Relations.Count);
        a.X = 0;
        a.Y = 0;
        Assert.Equal((180f, 135f), (b.X, b.Y));
        // The parent had no size until now, so its width grows by 40, and so does b's from 0.
        parent.Width = 40;
        Assert.Equal(40f, b.Width);
    }

    [Fact]
    public void RelationsAreOnePerTargetAndKindAndGoWithTheirTarget()
    {
        using var p = HeadlessPlayer.Start();
        var target = new UiGraph();
        target.SetSize(100, 100);
        var other = new UiGraph();
        var o = new UiGraph();
        o.SetSize(50, 40);
        // An object cannot follow itself; the call is refused with an exception.
        Assert.Throws<ArgumentException>(() => o.AddRelation(o, UiRelationType.Width));

        // The same target and kind again replaces the relation: the later one's percent applies.
        o.AddRelation(target, UiRelationType.Width);
        o.AddRelation(target, UiRelationType.Width, usePercent: true);
        Assert.Equal(1, o.Relations.Count);
        target.Width = 200;
        // The target doubled, so in percent 50 becomes 100. The replaced relation would have added
        // 100 and given 150.
        Assert.Equal(100f, o.Width);

        // Size is width and height; removing one of them keeps the other following.
        o.AddRelation(target, UiRelationType.Size);
        // The Width part of Size takes the place of the percent relation already there, so there
        // are two relations and not three.
        Assert.Equal(2, o.Relations.Count);
        Assert.True(o.Relations.Contains(target, UiRelationType.Height));
        o.RemoveRelation(target, UiRelationType.Width);
        Assert.False(o.Relations.Contains(target, UiRelationType.Width));
        target.SetSize(300, 130);
        // Only the height still follows: 100 to 130 adds 30 to the 40. The width keeps its 100
        // although the target grew to 300.
        Assert.Equal((100f, 70f), (o.Width, o.Height));
        // Removing Size works although only its height part is left.
        o.RemoveRelation(target, UiRelationType.Size);
        Assert.Equal(0, o.Relations.Count);
        target.Height = 100;
        Assert.Equal(70f, o.Height);

        // In percent of a target that had no width, the follower grows by as much as the target did.
        var flat = new UiGraph();
        // There is no ratio from a width of 0, so the growth of 30 is added to the 100 instead.
        o.AddRelation(flat, UiRelationType.Width, usePercent: true);
        flat.Width = 30;
        Assert.Equal(130f, o.Width);
        o.Relations.ClearFor(flat);

        // A disposed target leaves its followers; relations to others stay.
        o.AddRelation(target, UiRelationType.LeftLeft);
        o.AddRelation(other, UiRelationType.TopTop);
        target.Dispose();
        Assert.Equal(1, o.Relations.Count);
        Assert.True(o.Relations.Contains(other, UiRelationType.TopTop));
        o.Relations.ClearAll();
        Assert.Equal(0, o.Relations.Count);
        other.Y = 25;
        // The relation to "other" was cleared with the rest, so its move no longer reaches o.
        Assert.Equal(0f, o.Y);
    }

    [Fact]
    public void PackageRelationsNameASiblingOrTheParentAndMayBeInPercent()
    {
        using var p = HeadlessPlayer.Start();
        const string json = """
        { "id": "pr01", "name": "Rel", "items": [
          { "id": "c0", "type": "component", "name": "Box", "width": 400, "height": 200, "children": [
            { "type": "graph", "name": "a", "width": 100, "height": 50 },
            { "type": "graph", "name": "b", "x": 120, "width": 40, "height": 40,
              "relations": [ { "target": "a", "types": ["left-right"] }, { "types": ["width", "height"], "percent": true } ] },
            { "type": "graph", "name": "c", "relations": [ { "target": "c", "types": ["width"] } ] } ] } ] }
        """;
        // No loader is needed, since the package holds only graphs and no atlas.
        UiPackage.AddPackage(System.Text.Encoding.UTF8.GetBytes(json), "rel", null);
        var box = (UiComponent)UiPackage.CreateObject("Rel", "Box")!;
        var a = box.GetChild("a")!;
        var b = box.GetChild("b")!;
        box.SetSize(800, 300);
        // The box doubles in width and grows by half in height, so b's 40 by 40 becomes 80 by 60.
        // Its x stays because it is tied to a, which has not changed.
        Assert.Equal((120f, 80f, 60f), (b.X, b.Width, b.Height));
        a.Width = 130;
        // The right edge of a moves by 30, taking b from 120 to 150.
        Assert.Equal(150f, b.X);
        // A relation naming the object itself is left out.
        Assert.Equal(0, box.GetChild("c")!.Relations.Count);
    }

    [Fact]
    public void PointConversionsGoThroughParentsScaleAndTheRoot()
    {
        using var p = HeadlessPlayer.Start();
        // Half the 1080 by 2160 design size, which makes the root's scale 0.5.
        Screen.SetSize(540, 1080);
        var root = UiRoot.Instance;
        var box = new UiComponent();
        box.SetPosition(100, 200);
        box.SetScale(2, 2);
        var inner = new UiGraph();
        inner.SetPosition(10, 10);
        box.AddChild(inner);
        root.AddChild(box);
        // The point is at 20, 20 in the box; the scale of 2 makes it 40, 40, and the box's
        // position brings it to 140, 240. Global values are half of that.
        Assert.Equal(new Vector2(140, 240), inner.LocalToRoot(new Vector2(10, 10)));
        Assert.Equal(new Vector2(70, 120), inner.LocalToGlobal(new Vector2(10, 10)));
        Assert.Equal(new Vector2(10, 10), inner.GlobalToLocal(new Vector2(70, 120)));
        // The result is in the box's own space, so only inner's position is added and the box's
        // scale plays no part.
        Assert.Equal(new Vector2(20, 20), inner.TransformPoint(new Vector2(10, 10), box));
    }

    [Fact]
    public void ChildrenStaySortedBySortingOrderAndPopupsComeAndGo()
    {
        using var p = HeadlessPlayer.Start();
        var root = UiRoot.Instance;
        var a = new UiGraph { Name = "a", SortingOrder = 5 };
        var b = new UiGraph { Name = "b" };
        var c = new UiGraph { Name = "c" };
        root.AddChild(a);
        root.AddChild(b);
        // The sorting order comes before the order of adding: b and c have 0 and stay ahead of a
        // with its 5, though a was added first. An index counts only within those limits.
        root.AddChildAt(c, 0);
        Assert.Equal(new[] { "c", "b", "a" }, root.Children.Select(x => x.Name));
        // Adding a child that is already there moves it behind the others of its sorting order,
        // and not behind a.
        root.AddChild(c);
        Assert.Equal(new[] { "b", "c", "a" }, root.Children.Select(x => x.Name));
        b.SortingOrder = 10;
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(x => x.Name));
        Assert.Equal(2, b.ChildIndex);
        // The scene objects must be in the same order as the children.
        Assert.Equal(new[] { "c", "a", "b" }, root.DisplayObject.SceneObject.Transform.Children.Select(t => t.SceneObject.Name));

        var pop = new UiGraph { Name = "pop" };
        root.ShowPopup(pop);
        Assert.True(root.HasAnyPopup);
        root.HidePopup(pop);
        Assert.Null(pop.Parent);
        // A child that was never shown as a popup is taken off the root too.
        root.HidePopup(c);
        Assert.Null(c.Parent);
        root.RemoveChildren();
        Assert.Equal(0, root.NumChildren);
    }

    [Fact]
    public void TextWrapsAtTheBoxAndAligns()
    {
        using var p = HeadlessPlayer.Start();
        UiFonts.Register(UiFont.FixedAdvance("fixed"), "alias");
        var t = new UiTextField { Font = "alias", FontSize = 20, AutoSize = UiAutoSize.Height, LineGap = 6, Align = UiAlign.Right };
        t.Width = 100;
        t.Text = "中文中文中文中文";
        // Eight characters of 20 make 160, and the box holds 100, so five go on the first line and
        // three on the second. The height is 20 + 6 + 20 = 46.
        Assert.Equal(2, t.Layout.LineCount);
        Assert.Equal(46f, t.Height);
        Assert.Equal(new[] { 100f, 60f }, t.Layout.LineWidths);
        // Glyph 5 is the first of the second line, which is 60 wide and ends at the right edge of
        // 100, so it starts at 40.
        Assert.Equal(40f, t.Layout.Glyphs[5].X);
        t.Text = "ab cd\nef";
        // Five advances of 10, the space included, make 50. At a width of 40 the line breaks at
        // that space, which then counts for neither line.
        Assert.Equal(new[] { 50f, 20f }, t.Layout.LineWidths);
        t.Width = 40;
        Assert.Equal(new[] { 20f, 20f, 20f }, t.Layout.LineWidths);

        var rich = new UiRichTextField { Font = "fixed", FontSize = 10, Color = Color.Black };
        rich.Text = "a[color=#FF0000]bc[/color]d";
        // The tags colour the text between them but give no glyphs, so four are left, each 5 wide
        // at size 10.
        Assert.Equal(new[] { Color.Black, Color.Red, Color.Red, Color.Black }, rich.Layout.Glyphs.Select(g => g.Color));
        Assert.Equal(20f, rich.Width);
    }

    // Size 20 with fixed advances: a Latin letter is 10 wide, a CJK character 20. Each glyph is "char:x:top".
    [Theory]
    [InlineData("abcd efgh", 40f, true, UiAlign.Left, 0f, 0f, new[] { 40f, 40f }, "a:0:0 b:10:0 c:20:0 d:30:0 e:0:20 f:10:20 g:20:20 h:30:20")]
    [InlineData("abcdefgh", 35f, true, UiAlign.Left, 0f, 0f, new[] { 30f, 30f, 20f }, "a:0:0 b:10:0 c:20:0 d:0:20 e:10:20 f:20:20 g:0:40 h:10:40")]
    [InlineData("ab\r\ncd", 0f, true, UiAlign.Left, 0f, 0f, new[] { 20f, 20f }, "a:0:0 b:10:0 c:0:20 d:10:20")]
    [InlineData("abcdefgh", 40f, false, UiAlign.Left, 0f, 0f, new[] { 80f }, "a:0:0 b:10:0 c:20:0 d:30:0 e:40:0 f:50:0 g:60:0 h:70:0")]
    [InlineData("ab中文", 30f, true, UiAlign.Left, 0f, 0f, new[] { 20f, 20f, 20f }, "a:0:0 b:10:0 中:0:20 文:0:40")]
    [InlineData("中ab", 30f, true, UiAlign.Left, 0f, 0f, new[] { 20f, 20f }, "中:0:0 a:0:20 b:10:20")]
    [InlineData("a\U00020000b", 0f, false, UiAlign.Left, 0f, 0f, new[] { 40f }, "a:0:0 \U00020000:10:0 b:30:0")]
    [InlineData("a b中", 30f, true, UiAlign.Left, 0f, 0f, new[] { 30f, 20f }, "a:0:0 b:20:0 中:0:20")]
    [InlineData("ab", 0f, false, UiAlign.Center, 100f, 0f, new[] { 20f }, "a:40:0 b:50:0")]
    [InlineData("ab", 0f, false, UiAlign.Right, 100f, 0f, new[] { 20f }, "a:80:0 b:90:0")]
    [InlineData("abcd\nef", 0f, false, UiAlign.Center, 0f, 0f, new[] { 40f, 20f }, "a:0:0 b:10:0 c:20:0 d:30:0 e:10:20 f:20:20")]
    [InlineData("ab c", 0f, false, UiAlign.Left, 0f, 2f, new[] { 48f }, "a:0:0 b:12:0 c:36:0")]
    public void TextBreaksAtSpacesOrCjkAndPlacesEachGlyph(string text, float maxWidth, bool wrap, UiAlign align, float box,
        float letterSpacing, float[] lineWidths, string glyphs)
    {
        var runs = new[] { new UiTextRun(text, Color.White, 20f) };
        // A maximum width of 0 sets no limit even when wrapping is on, as the row with the
        // two-character line break shows. With a box of 0, lines are aligned within the widest
        // one: below "abcd" at 40, a centred "ef" of 20 starts at 10.
        var layout = UiTextLayout.Layout(runs, UiFont.FixedAdvance("fixed"), maxWidth, wrap, 0f, letterSpacing, align, box);
        Assert.Equal(lineWidths, layout.LineWidths);
        Assert.Equal(lineWidths.Max(), layout.Width);
        // Spaces take up width but give no glyph, so in "a b中" the b stands at 20. Glyphs hold
        // whole code points, so a character made of two UTF-16 units is one glyph. Letter spacing
        // is added after each character, the last included: "ab c" is 4 * 12 = 48 wide.
        Assert.Equal(glyphs, string.Join(" ", layout.Glyphs.Select(g => $"{char.ConvertFromUtf32(g.Codepoint)}:{g.X}:{g.LineTop}")));
    }

    [Fact]
    public void LinesAreAsTallAsTheirLargestRunWithGapsOnlyBetweenThem()
    {
        var font = UiFont.FixedAdvance("fixed");
        // The runs share a line until the line break inside the third one, so the first line is 5
        // + 10 + 5 = 20 wide and as tall as the "b".
        var runs = new[] { new UiTextRun("a", Color.Red, 10f), new UiTextRun("b", Color.Blue, 20f), new UiTextRun("c\nd", Color.Red, 10f) };
        var layout = UiTextLayout.Layout(runs, font, 0f, false, lineGap: 5f);
        Assert.Equal(new[] { 20f, 5f }, layout.LineWidths);
        Assert.Equal(20f + 5f + 10f, layout.Height);
        // The smaller "a" and "c" sit on the line's baseline; "d" starts the second line below the gap.
        var shift = (20f - 10f) * font.Ascent;
        Assert.Equal(new[] { ('a', 0f, shift, 10f), ('b', 5f, 0f, 20f), ('c', 15f, shift, 10f), ('d', 0f, 25f, 10f) },
            layout.Glyphs.Select(g => ((char)g.Codepoint, g.X, g.LineTop, g.Size)));
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Red, Color.Red }, layout.Glyphs.Select(g => g.Color));

        // An empty line is as tall as the text's size.
        var blank = UiTextLayout.Layout(new[] { new UiTextRun("x\n\ny", Color.White, 10f) }, font, 0f, false, lineGap: 5f);
        Assert.Equal(3, blank.LineCount);
        // Three lines of 10 and two gaps of 5 make 40, and the last line starts after two of each,
        // at 30.
        Assert.Equal(40f, blank.Height);
        Assert.Equal(30f, blank.Glyphs[^1].LineTop);
    }

    [Fact]
    public void TextBoxesFollowTheirAutoSize()
    {
        using var p = HeadlessPlayer.Start();
        UiFonts.Register(UiFont.FixedAdvance("fixed"));
        // Both: the box takes the text's size and never wraps; one line takes line breaks as spaces.
        var both = new UiTextField { Font = "fixed", FontSize = 20, LineGap = 4 };
        // This width is overwritten once the text is laid out, so it must not cause any wrapping.
        both.Width = 10;
        both.Text = "ab\ncdef";
        // The longer line has four letters of 10, and the height is 20 + 4 + 20.
        Assert.Equal((40f, 44f), (both.Width, both.Height));
        both.SingleLine = true;
        // The break now counts as a space, giving seven advances of 10 on one line.
        Assert.Equal((70f, 20f), (both.Width, both.Height));
        // None: the box keeps its size and the text wraps at its width.
        var none = new UiTextField { Font = "fixed", FontSize = 20, AutoSize = UiAutoSize.None };
        none.SetSize(30, 100);
        none.Text = "abcdef";
        // Three letters of 10 fill the width of 30, so the six make two lines.
        Assert.Equal(new[] { 30f, 30f }, none.Layout.LineWidths);
        Assert.Equal((30f, 100f), (none.Width, none.Height));
    }

    [Fact]
    public void FontTablesGiveAdvancesWhenASystemFontIsThere()
    {
        var path = Platform.Graphics.Font.FindSystemFontPath();
        // The test passes without checking anything on a machine where no system font is found.
        if (path == null) return;
        var font = UiFont.FromBytes("sys", File.ReadAllBytes(path));
        Assert.True(font.HasMetrics);
        Assert.True(font.HasGlyph('中'));
        // CJK ideographs are one em wide; an em is a little less than the rasteriser's size.
        Assert.InRange(font.Advance('中', 100f), 60f, 100f);
        // A narrow letter must be well below the ideograph's width, which shows that advances come
        // from the font's tables and are not all equal.
        Assert.InRange(font.Advance('i', 100f), 10f, 40f);
    }
}

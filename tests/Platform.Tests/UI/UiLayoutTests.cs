using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiLayoutTests
{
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
        Assert.Equal(new Vector2(w, h), root.RootToGlobal(new Vector2(root.Width, root.Height)));
    }

    [Fact]
    public void ScreenResizeReappliesTheScaleAndRelationsFollow()
    {
        using var p = HeadlessPlayer.Start();
        var main = UiFixture.MainView();
        main.AddRelation(UiRoot.Instance, UiRelationType.Size);
        var btn = main.GetChild("okBtn")!;
        var back = main.GetChild("back")!;
        Screen.SetSize(1080, 1920);
        p.RunFrames(1);
        Assert.Equal(new Vector2(1215, 2160), main.Size);
        Assert.Equal(new Vector2(1215, 2160), back.Size);
        // Centred horizontally, kept at the same distance from the bottom.
        Assert.Equal(440f + 67.5f, btn.X, 3);
        Assert.Equal(1500f, btn.Y, 3);
        main.Height = 2000;
        Assert.Equal(1340f, btn.Y, 3);
    }

    [Theory]
    [InlineData(UiRelationType.Width, true, 100f, 0f, 200f, 50f)]
    [InlineData(UiRelationType.Width, false, 100f, 0f, 600f, 50f)]
    [InlineData(UiRelationType.RightRight, false, 600f, 0f, 100f, 50f)]
    [InlineData(UiRelationType.CenterCenter, false, 350f, 0f, 100f, 50f)]
    [InlineData(UiRelationType.CenterCenter, true, 250f, 0f, 100f, 50f)]
    [InlineData(UiRelationType.RightExtRight, false, 100f, 0f, 600f, 50f)]
    [InlineData(UiRelationType.Height, true, 100f, 0f, 100f, 100f)]
    public void RelationsToTheParentOnResize(UiRelationType type, bool percent, float x, float y, float w, float h)
    {
        using var p = HeadlessPlayer.Start();
        var parent = new UiComponent();
        parent.SetSize(500, 200);
        var child = new UiGraph();
        child.SetPosition(100, 0);
        child.SetSize(100, 50);
        parent.AddChild(child);
        child.AddRelation(parent, type, percent);
        parent.SetSize(1000, 400);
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
        b.SetPosition(120, 0);
        parent.AddChild(a);
        parent.AddChild(b);
        b.AddRelation(a, UiRelationType.LeftRight);
        a.Width = 150;
        Assert.Equal(170f, b.X);
        a.X = 10;
        Assert.Equal(180f, b.X);
        b.Relations.ClearFor(a);
        a.X = 0;
        Assert.Equal(180f, b.X);
    }

    [Fact]
    public void PointConversionsGoThroughParentsScaleAndTheRoot()
    {
        using var p = HeadlessPlayer.Start();
        Screen.SetSize(540, 1080);
        var root = UiRoot.Instance;
        var box = new UiComponent();
        box.SetPosition(100, 200);
        box.SetScale(2, 2);
        var inner = new UiGraph();
        inner.SetPosition(10, 10);
        box.AddChild(inner);
        root.AddChild(box);
        Assert.Equal(new Vector2(140, 240), inner.LocalToRoot(new Vector2(10, 10)));
        Assert.Equal(new Vector2(70, 120), inner.LocalToGlobal(new Vector2(10, 10)));
        Assert.Equal(new Vector2(10, 10), inner.GlobalToLocal(new Vector2(70, 120)));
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
        root.AddChildAt(c, 0);
        Assert.Equal(new[] { "c", "b", "a" }, root.Children.Select(x => x.Name));
        root.AddChild(c);
        Assert.Equal(new[] { "b", "c", "a" }, root.Children.Select(x => x.Name));
        b.SortingOrder = 10;
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(x => x.Name));
        Assert.Equal(2, b.ChildIndex);
        Assert.Equal(new[] { "c", "a", "b" }, root.DisplayObject.SceneObject.Transform.Children.Select(t => t.SceneObject.Name));

        var pop = new UiGraph { Name = "pop" };
        root.ShowPopup(pop);
        Assert.True(root.HasAnyPopup);
        root.HidePopup(pop);
        Assert.Null(pop.Parent);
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
        var t = new UiTextField { Font = "alias", FontSize = 20, AutoSize = UiAutoSize.Height, LineGap = 0, Align = UiAlign.Right };
        t.Width = 100;
        t.Text = "中文中文中文中文";
        Assert.Equal(2, t.Layout.LineCount);
        Assert.Equal(40f, t.Height);
        Assert.Equal(new[] { 100f, 60f }, t.Layout.LineWidths);
        Assert.Equal(40f, t.Layout.Glyphs[5].X);
        t.Text = "ab cd\nef";
        Assert.Equal(new[] { 50f, 20f }, t.Layout.LineWidths);
        t.Width = 40;
        Assert.Equal(new[] { 20f, 20f, 20f }, t.Layout.LineWidths);

        var rich = new UiRichTextField { Font = "fixed", FontSize = 10, Color = Color.Black };
        rich.Text = "a[color=#FF0000]bc[/color]d";
        Assert.Equal(new[] { Color.Black, Color.Red, Color.Red, Color.Black }, rich.Layout.Glyphs.Select(g => g.Color));
        Assert.Equal(20f, rich.Width);
    }

    [Fact]
    public void FontTablesGiveAdvancesWhenASystemFontIsThere()
    {
        var path = Platform.Graphics.Font.FindSystemFontPath();
        if (path == null) return;
        var font = UiFont.FromBytes("sys", File.ReadAllBytes(path));
        Assert.True(font.HasMetrics);
        Assert.True(font.HasGlyph('中'));
        // CJK ideographs are one em wide; an em is a little less than the rasteriser's size.
        Assert.InRange(font.Advance('中', 100f), 60f, 100f);
        Assert.InRange(font.Advance('i', 100f), 10f, 40f);
    }
}

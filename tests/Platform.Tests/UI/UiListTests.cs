/*
 * Exercises UiList filled in three ways: by code with every item a child, virtually with only a
 * window of items as children, and from a package's JSON. Each test starts a headless player and
 * then adds a package, because the lists make their items from URLs that resolve through added
 * packages. In the first two tests the ItemRenderer callback is the probe: it records which
 * indices the list fills, and the record is compared with the children and their positions.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiListTests
{
    // The fixture's button is 200 × 80.
    private const string ButtonUrl = "ui://pk01b0";

    [Theory]
    [InlineData(UiListLayout.SingleColumn)]
    [InlineData(UiListLayout.SingleRow)]
    public void ItemsStackWithTheGapAndAreRefilledWhenTheCountChanges(UiListLayout layout)
    {
        using var p = HeadlessPlayer.Start();
        UiFixture.Add();
        var list = new UiList { Layout = layout, LineGap = 10, DefaultItem = ButtonUrl };
        var filled = new List<(int Index, UiObject Item)>();
        // A renderer that fails on one item leaves the others made, filled and placed.
        list.ItemRenderer = (i, o) =>
        {
            // Noted before the throw, so item 1 is in the record too. The exception must stay
            // inside the list, or setting NumItems below would raise it here.
            filled.Add((i, o));
            if (i == 1) throw new InvalidOperationException("no data for item 1");
        };
        list.NumItems = 3;
        Assert.Equal(3, list.NumItems);
        var items = list.Children.ToArray();
        Assert.All(items, o => Assert.Equal(ButtonUrl, o.ResourceUrl));
        Assert.Equal(items.Select((o, i) => (i, o)), filled);
        // The step is the button's size plus the gap along the layout's axis: 80 + 10 = 90 down,
        // or 200 + 10 = 210 across.
        var step = layout == UiListLayout.SingleColumn ? new Vector2(0, 90) : new Vector2(210, 0);
        Assert.Equal(new[] { Vector2.Zero, step, step * 2 }, items.Select(o => o.Position));

        // A hidden item takes no room until it shows again.
        items[1].Visible = false;
        Assert.Equal(step, items[2].Position);
        items[1].Visible = true;
        Assert.Equal(step * 2, items[2].Position);
        // Scrolling moves where the items show, not where they lie in the list.
        list.ScrollPosition = new Vector2(5, 50);
        Assert.Equal(step, items[1].Position);
        // The list itself sits at the origin, so an item shows at its position less the scroll: in
        // the column (0, 90) - (5, 50) = (-5, 40).
        Assert.Equal(step - new Vector2(5, 50), items[1].LocalToRoot(Vector2.Zero));

        // Another item goes after the others.
        var bar = list.AddItem("ui://pk01p0")!;
        Assert.Equal("ui://pk01p0", bar.ResourceUrl);
        Assert.Equal(step * 3, bar.Position);
        // A URL that names no item gives null and adds no child, so the count stays at 3 + 1.
        Assert.Null(list.AddItem("ui://pk01zz"));
        Assert.Equal(4, list.NumChildren);

        // Fewer items: the last ones go, those kept are filled again with their indices.
        filled.Clear();
        // The bar from AddItem counts as an item too: four go down to one, and item 0 is kept as
        // the same object rather than made again.
        list.NumItems = 1;
        Assert.Same(items[0], Assert.Single(list.Children));
        Assert.True(items[1].IsDisposed && items[2].IsDisposed && bar.IsDisposed);
        Assert.Equal(new[] { (0, items[0]) }, filled);
        // A negative count is taken as zero instead of raising an error.
        list.NumItems = -4;
        Assert.Equal(0, list.NumChildren);
        Assert.Equal(0, list.NumItems);
    }

    [Fact]
    public void AVirtualListHoldsTheItemsInViewAndMapsItemIndicesToChildren()
    {
        using var p = HeadlessPlayer.Start();
        UiFixture.Add();
        // Items 80 high with a gap of 20: one every 100 units, so a view of 250 shows at most four.
        var list = new UiList { LineGap = 20, DefaultItem = ButtonUrl };
        list.SetSize(300, 250);
        list.SetVirtual();
        var filled = new List<int>();
        list.ItemRenderer = (i, _) => filled.Add(i);
        list.NumItems = 10;
        Assert.Equal(10, list.NumItems);
        // The number held depends on the view's size, not on the offset: 250 / 100 rounded up,
        // plus one, is 4. Item 3 is therefore made although it starts at 300, below the view's
        // end.
        Assert.Equal(new[] { 0, 1, 2, 3 }, filled);
        Assert.Equal(4, list.NumChildren);

        filled.Clear();
        list.ScrollPosition = new Vector2(0, 370);
        Assert.Equal(new Vector2(0, 370), list.ContentOffset);
        // 370 / 100 rounds down to 3, so item 3 is the first; it reaches from 300 to 380 and still
        // shows.
        Assert.Equal(new[] { 3, 4, 5, 6 }, filled);
        // Children keep their place in the whole list (index × 100), whichever child stands for
        // the item.
        Assert.Equal(new[] { 300f, 400f, 500f, 600f }, list.Children.Select(c => c.Y));
        // Both mappings only shift by the first item held, here 3: 5 - 3 = 2, 1 - 3 = -2 and 1 + 3
        // = 4. The result is not clamped, so a negative index means the item lies before those
        // held.
        Assert.Equal(2, list.ItemIndexToChildIndex(5));
        Assert.Equal(-2, list.ItemIndexToChildIndex(1));
        Assert.Equal(4, list.ChildIndexToItemIndex(1));

        // Near the end only the items left are there.
        filled.Clear();
        list.ScrollToView(8);
        // The item is brought to the top of the view, even though 800 + 250 runs past the last
        // item's end at 980.
        Assert.Equal(new Vector2(0, 800), list.ScrollPosition);
        Assert.Equal(new[] { 8, 9 }, filled);
        Assert.Equal(2, list.NumChildren);

        list.ScrollPosition = new Vector2(-5, -40);
        Assert.Equal(Vector2.Zero, list.ScrollPosition);
        // A taller view holds more.
        list.Height = 450;
        // 450 / 100 rounds up to 5, plus one makes 6; the resize alone refills the list, with no
        // scroll or new count.
        Assert.Equal(6, list.NumChildren);

        var row = new UiList { Layout = UiListLayout.SingleRow, DefaultItem = ButtonUrl };
        row.SetSize(500, 80);
        row.SetVirtual();
        row.NumItems = 5;
        row.ScrollToView(2);
        // A row scrolls along x: with no gap set, item 2 starts at 2 × 200 = 400.
        Assert.Equal(new Vector2(400, 0), row.ScrollPosition);
        Assert.Equal(new Vector2(400, 0), row.GetChildAt(0).Position);
        Assert.Equal(2, row.ChildIndexToItemIndex(0));
    }

    [Fact]
    public void PackageListsMakeTheirItemsFromAnItemIdOrAUrl()
    {
        using var p = HeadlessPlayer.Start();
        // The entries name their item in three ways: a bare id in "defaultItem", a bare id in
        // "src", and a full URL in "src".
        const string json = """
        { "id": "pl01", "name": "Lists", "items": [
          { "id": "r0", "type": "component", "name": "Row", "width": 100, "height": 40 },
          { "id": "c0", "type": "component", "name": "Box", "width": 600, "height": 400, "children": [
            { "type": "list", "name": "byId", "width": 600, "height": 40,
              "list": { "layout": "row", "lineGap": 5, "defaultItem": "r0", "numItems": 3 } },
            { "type": "list", "name": "bySrc", "src": "r0", "y": 50, "width": 300, "height": 100,
              "list": { "lineGap": 2, "numItems": 2 } },
            { "type": "list", "name": "virtual", "src": "ui://pl01r0", "y": 200, "width": 300, "height": 100,
              "list": { "virtual": true, "numItems": 20 } },
            { "type": "list", "name": "plain", "src": "r0", "y": 300, "width": 100, "height": 100 } ] } ] }
        """;
        UiPackage.AddPackage(Encoding.UTF8.GetBytes(json), "lists", null);
        // Each list makes its items once, from the item's URL: no try from the bare id, or from no item, is warned of.
        var warnings = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        // The event can be raised from other threads, so only warnings logged on the test's own
        // thread are collected.
        LogCallback record = (message, _, type) => { if (type == LogType.Warning && Environment.CurrentManagedThreadId == thread) warnings.Add(message); };
        EngineLog.MessageReceivedThreaded += record;
        UiComponent box;
        try
        {
            box = (UiComponent)UiPackage.CreateObject("Lists", "Box")!;
        }
        finally
        {
            // The event is static: without this the callback would stay subscribed after the test,
            // even when creation throws.
            EngineLog.MessageReceivedThreaded -= record;
        }
        Assert.Empty(warnings);

        var byId = Assert.IsType<UiList>(box.GetChild("byId"));
        Assert.Equal(("ui://pl01r0", UiListLayout.SingleRow), (byId.DefaultItem, byId.Layout));
        // Rows are 100 wide with a gap of 5, so they start 105 apart.
        Assert.Equal(new[] { 0f, 105f, 210f }, byId.Children.Select(c => c.X));
        Assert.All(byId.Children, c => Assert.Equal("ui://pl01r0", c.ResourceUrl));

        var bySrc = Assert.IsType<UiList>(box.GetChild("bySrc"));
        // Without a "layout" the list is a column; its rows are 40 high with a gap of 2, hence 42
        // below.
        Assert.Equal(UiListLayout.SingleColumn, bySrc.Layout);
        Assert.Equal(new[] { 0f, 42f }, bySrc.Children.Select(c => c.Y));

        var virtualList = Assert.IsType<UiList>(box.GetChild("virtual"));
        Assert.True(virtualList.IsVirtual);
        Assert.Equal(20, virtualList.NumItems);
        // 100 / 40 rounds up to 3, plus one makes 4 children for the 20 items.
        Assert.Equal(4, virtualList.NumChildren);

        // An entry without a list object still takes its default item from its source.
        var plain = Assert.IsType<UiList>(box.GetChild("plain"));
        Assert.Equal(("ui://pl01r0", 0), (plain.DefaultItem, plain.NumChildren));
    }
}

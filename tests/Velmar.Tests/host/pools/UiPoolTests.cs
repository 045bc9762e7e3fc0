/*
 * Exercises three kinds of object pool against a small UI package: UI objects parked by key, class
 * holders around components, and the plain queues of FUIPoolManager. The constructor registers the
 * package before every test, because xUnit builds a new instance per test. Tests then take
 * objects, put them back, and read the public queues and the scene tree to see where each object
 * went. Pool keys join package and component names, so Tip in Views is "Views_Tip".
 */
using Platform.Content;
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.host.pools;

public class UiPoolTests : HostContentFixture
{
    private const string Package = """
    { "id": "vw", "name": "Views", "items": [
        { "id": "t", "type": "component", "name": "Tip", "width": 200, "height": 40 },
        { "id": "p", "type": "component", "name": "Panel", "width": 400, "height": 400 } ] }
    """;

    public UiPoolTests()
    {
        // The tests create objects by the name "Views", so the package must be registered first.
        // The reset makes key "k" unknown again, which the plain queue test relies on for its
        // exceptions.
        UiPackage.AddPackage(Utf8(Package), "Views", null);
        FUIPoolManager.Reset();
    }

    private static UiComponent Panel() => (UiComponent)UiPackage.CreateObject("Views", "Panel")!;

    [Fact]
    public void Put_back_objects_are_parked_under_the_pool_and_handed_out_again_shown_and_opaque()
    {
        var parent = Panel();
        var tip = PoolerManager.RGetUI("Views", "Tip", parent)!;
        Assert.Equal("Views_Tip", tip.Name);
        Assert.Same(parent, tip.Parent);
        // Hiding and fading the object by hand lets the last two assertions prove that taking it
        // out restores both values.
        tip.Visible = false;
        tip.Alpha = 0.2f;

        PoolerManager.PutUI(tip);
        // The UI parent and the scene parent differ here: the first is cleared while the display
        // object hangs under the pool's own scene object.
        Assert.Null(tip.Parent);
        Assert.Equal("Views_TipPool", tip.DisplayObject.SceneObject.Transform.Parent!.SceneObject.Name);
        Assert.False(tip.DisplayObject.SceneObject.ActiveInHierarchy);

        var again = PoolerManager.RGetUI("Views", "Tip", parent)!;
        Assert.Same(tip, again);
        Assert.Same(parent, again.Parent);
        Assert.True(again.Visible);
        Assert.Equal(1f, again.Alpha);
    }

    /// <summary>
    /// With isClone on an empty pool, one call yields two objects: the one returned and placed on
    /// the parent, and another that stays queued. The single child confirms that just the clone was
    /// attached.
    /// </summary>
    [Fact]
    public void A_clone_on_an_empty_pool_leaves_the_new_object_parked_and_off_the_parent()
    {
        var parent = Panel();
        var clone = PoolerManager.RGetUI("Views", "Tip", parent, isClone: true)!;
        var parked = Assert.Single(PoolerManager.uiPoolQueue["Views_Tip"]);
        Assert.NotSame(parked, clone);
        Assert.Equal("Views_Tip", clone.Name);
        Assert.Same(parent, clone.Parent);
        Assert.Null(parked.Parent);
        Assert.False(parked.DisplayObject.SceneObject.ActiveInHierarchy);
        Assert.Single(parent.Children);
    }

    [Fact]
    public void Disposed_parked_objects_are_skipped_and_unknown_components_give_none()
    {
        var parent = Panel();
        var a = PoolerManager.RGetUI("Views", "Tip", parent)!;
        var b = PoolerManager.RGetUI("Views", "Tip", parent)!;
        var c = PoolerManager.RGetUI("Views", "Tip", parent)!;
        PoolerManager.PutUI(a);
        PoolerManager.PutUI(b);
        PoolerManager.PutUI(c);
        // The queue holds a, b, c in the order they were put. Disposing a makes the next take drop
        // it and return b, leaving c alone.
        a.Dispose();
        Assert.Same(b, PoolerManager.RGetUI("Views", "Tip"));
        Assert.Same(c, Assert.Single(PoolerManager.uiPoolQueue["Views_Tip"]));

        LogAsEditor();
        Assert.Null(PoolerManager.RGetUI("Views", "Nope"));
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Message == "组件不存在：Views_Nope");
    }

    [Fact]
    public void Objects_without_a_pool_or_a_parent_are_disposed_on_put()
    {
        var loose = UiPackage.CreateObject("Views", "Tip")!;
        PoolerManager.PutUI(loose);
        Assert.True(loose.IsDisposed);

        // Taking created the queue for this key, so the final lookup finds an empty queue instead
        // of throwing.
        var pooled = PoolerManager.RGetUI("Views", "Tip")!; // never placed on a parent
        PoolerManager.PutUI(pooled);
        Assert.True(pooled.IsDisposed);
        Assert.Empty(PoolerManager.uiPoolQueue["Views_Tip"]);
    }

    [Fact]
    public void Clearing_a_UI_pool_disposes_every_parked_object_and_releases_one_reference_each()
    {
        PackAndInit("""{"file": "tip.txt", "key": "views_tip"}""", ("tip.txt", Utf8("t")));
        // Two loads give two references under the lower-case form of the pool key. Two parked
        // objects are cleared, one release each, so the count ends at 0.
        ResManager.GetResource<TextAsset>("views_tip");
        ResManager.GetResource<TextAsset>("views_tip");
        var parent = Panel();
        // Both are taken before either goes back; otherwise the second take would return the first
        // object and one would be parked.
        var taken = new[] { PoolerManager.RGetUI("Views", "Tip", parent)!, PoolerManager.RGetUI("Views", "Tip", parent)! };
        foreach (var t in taken) PoolerManager.PutUI(t);

        PoolerManager.ClearUIPool("Views_Tip");
        Player.RunFrames(1);
        Assert.All(taken, t => Assert.True(t.IsDisposed));
        Assert.Equal(0, ContentSystem.GetReferenceCount("views_tip"));
        // Clearing by key removes the entry itself, as ClearAllPool does for the whole dictionary
        // below.
        Assert.False(PoolerManager.uiPoolQueue.ContainsKey("Views_Tip"));

        // Clearing every UI pool keeps the keys.
        var kept = PoolerManager.RGetUI("Views", "Tip", parent)!;
        PoolerManager.PutUI(kept);
        PoolerManager.ClearUIPool();
        Assert.True(kept.IsDisposed);
        Assert.Empty(PoolerManager.uiPoolQueue["Views_Tip"]);

        var last = PoolerManager.RGetUI("Views", "Tip", parent)!;
        PoolerManager.PutUI(last);
        PoolerManager.ClearAllPool();
        Assert.True(last.IsDisposed);
        Assert.Empty(PoolerManager.uiPoolQueue);
    }

    [Fact]
    public void Class_pool_holds_UI_components_under_its_object_and_shows_them_on_the_way_out()
    {
        var parent = Panel();
        var com = Panel();
        parent.AddChild(com);
        var holder = new BasePoolCls(com);
        PoolerManager.RPutCls("rich", holder);
        Assert.Null(com.Parent);
        Assert.Equal("ClsPool", com.DisplayObject.SceneObject.Transform.Parent!.SceneObject.Name);

        // Set to true by hand, so the false seen afterwards must come from the take with isActive
        // false.
        com.Visible = true;
        Assert.Same(holder, PoolerManager.RGetCls<BasePoolCls>("rich", isActive: false));
        Assert.False(com.Visible);

        var disposed = Panel();
        disposed.Dispose();
        PoolerManager.RPutCls("rich", new BasePoolCls(disposed));
        // The holder of the disposed component is the sole entry left, so skipping it gives null.
        Assert.Null(PoolerManager.RGetCls<BasePoolCls>("rich"));

        PoolerManager.RPutCls("rich", holder);
        PoolerManager.ClearClsPool();
        Assert.True(com.IsDisposed);
    }

    [Fact]
    public void Plain_queues_hand_out_new_objects_until_one_is_put_back_and_clear_destroys_them_all()
    {
        // Dequeue is what creates a queue; Enqueue and Clear on an unknown key throw different
        // exceptions.
        var ex = Assert.Throws<NullReferenceException>(() => FUIPoolManager.Enqueue("k", Panel()));
        Assert.Equal("没有此kQueue，原因：没有事先调用FUIPoolManager.Dequeue()!", ex.Message);
        Assert.Throws<KeyNotFoundException>(() => FUIPoolManager.Clear("k"));

        // ToList makes all five requests run now, once, while nothing has been put back, hence
        // five distinct objects.
        var made = Enumerable.Range(0, 5).Select(_ => FUIPoolManager.Dequeue("k", "Views", "Tip")!).ToList();
        Assert.Empty(FUIPoolManager.QueueDic["k"]);
        Assert.Equal(5, made.Distinct().Count());
        made.ForEach(m => FUIPoolManager.Enqueue("k", m));
        Assert.Same(made[0], FUIPoolManager.Dequeue("k", "Views", "Tip"));
        // Returned so that ClearAll finds all five queued; an object still out would not be
        // disposed.
        FUIPoolManager.Enqueue("k", made[0]);

        FUIPoolManager.ClearAll();
        Player.RunFrames(1);
        Assert.All(made, m => Assert.True(m.IsDisposed));
        Assert.Empty(FUIPoolManager.QueueDic["k"]);
    }
}

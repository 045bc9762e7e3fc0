/*
 * Checks that an award turns into bursts of flying items and releases the next waiting event. A
 * test dispatches "CollectResStart" with award data; the control then picks an item and a start
 * point for each known resource, announces the points through "playGetHouShanAward" and lets
 * ResCollectBase fly the items. When the bursts are over, one event leaves QueueEventCenter. The
 * constructor queues "first" and "second", and records releases in _released and announcements in
 * _shown. The last test calls Play directly to follow the items and their pool.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Json;
using Velmar.Tests.gameflow;

namespace Velmar.Tests.world.effects;

public sealed class RewardBurstTests : GameServiceFixture
{
    private readonly ResCollectControl _control;
    private readonly ResCollectBase _burst;
    private readonly SceneObject _holder;
    private readonly List<string> _released = new();
    private readonly List<JsonData?> _shown = new();

    public RewardBurstTests()
    {
        _holder = new SceneObject("pool");
        var o = new SceneObject("ResCollect");
        _burst = o.AddComponent<ResCollectBase>();
        _control = o.AddComponent<ResCollectControl>();
        _control.resEffect = _burst;
        // Items that have finished flying are parked under this object, away from the burst's own
        // children.
        _control.gameObjectPool = _holder;
        // The templates are named by their index, so a spawned item tells which one it came from.
        _control.resPrefabs = Enumerable.Range(0, 16).Select(i => new SceneObject($"item{i}")).ToArray();
        _control.startImg = [Point(1.5f, 0, -2), Point(10, 1, 0), Point(-10, 2.25f, 0)];
        // The control has to start before the tests dispatch, or their award events would find no
        // listener.
        Player.RunFrames(1);    // the control starts
        foreach (var name in new[] { "first", "second" })
            NotiCenter.AddEventListener<JsonData?>(name, _ => _released.Add(name));
        NotiCenter.AddEventListener<JsonData?>("playGetHouShanAward", d => _shown.Add(d));
        // Two events wait, so releasing one too many shows as "second" in the list and as a
        // missing entry in the queue.
        QueueEventCenter.Enqueue("first", 1);
        QueueEventCenter.Enqueue("second", 2);
    }

    private static Transform Point(float x, float y, float z)
    {
        var p = new SceneObject("start");
        p.Transform.Position = new Vector3(x, y, z);
        return p.Transform;
    }

    /// <summary>
    /// Single also checks that an award is announced once, however many bursts it has.
    /// </summary>
    private string[] Positions() => _shown.Single()!["pos"]!.Elements.Select(p => p!.AsString()).ToArray();

    /// <summary>
    /// The columns are the award, items per resource, expected bursts, and whether the release
    /// comes without a frame. Unknown keys such as "zz" make no burst, wherever they stand. Zero
    /// items or no known resource leaves nothing to wait for. In the last row "awardChange" is a
    /// value and not a key, so the outer object itself is read as the resource table.
    /// </summary>
    [Theory]
    [InlineData("""{"awardChange": {"moneys": {"d1": 300, "j3": 1, "x1": 5}}}""", 2, 3, false)]
    [InlineData("""{"awardChange": {"moneys": {"d1": 300, "zz": 1}}}""", 0, 1, true)]
    [InlineData("""{"awardChange": {"moneys": {"zz": 1, "d1": 300}}}""", 0, 1, true)]
    [InlineData("""{"awardChange": {"moneys": {"zz": 1, "d1": 300}}}""", 3, 1, false)]
    [InlineData("""{"awardChange": {"moneys": {"zz": 1, "yy": 2}}}""", 10, 0, true)]
    [InlineData("""{"awardChange": {"moneys": {}, "boxs": {"10013": 1}}}""", 10, 0, true)]
    [InlineData("""{"g1": 5, "note": "awardChange"}""", 2, 1, false)]
    public void Every_award_releases_the_next_queued_event_exactly_once(string award, int perResource, int bursts, bool atOnce)
    {
        _control.collectNum = perResource;
        NotiCenter.DispatchEvent("CollectResStart", JsonData.Parse(award));
        Assert.Equal(bursts, Positions().Length);
        Assert.Equal(atOnce ? ["first"] : [], _released);
        Player.RunFrames(30);
        // After the items have landed there is still just one release, whether it came at once or
        // at the end of several bursts.
        Assert.Equal(["first"], _released);
        Assert.Equal(1, QueueEventCenter.Count());
    }

    [Fact]
    public void Resources_start_at_their_group_point_and_the_script_module_hears_where()
    {
        _control.collectNum = 1;
        NotiCenter.DispatchEvent("CollectResStart", JsonData.Parse("""{"awardChange": {"moneys": {"d1": 1, "r1": 1, "j3": 1, "x1": 1}}}"""));
        // "d1" and "r1" share a start point and yet get an entry each: the list follows the
        // resources, not the distinct points.
        Assert.Equal(["1.5:0:-2", "1.5:0:-2", "10:1:0", "-10:2.25:0"], Positions());
        Assert.Equal("""{"moneys":{"d1":1,"r1":1,"j3":1,"x1":1}}""", _shown[0]!["awardData"]!.ToJson());
        // "d1" and "r1" share item 0: both items of this burst come from that template.
        Assert.Equal(2, _burst.Transform.Children.Count(c => c.Name.StartsWith("item0", StringComparison.Ordinal)));

        NotiCenter.DispatchEvent("SetCollectType", new JsonData(3));
        // Sending 3 stores 4 as the type and puts the item count back from 1 to 10.
        Assert.Equal((10, 4), (_control.collectNum, _control.collectType));
    }

    [Theory]
    [InlineData("d1", 0, 0)]
    [InlineData("g1", 1, 0)]
    [InlineData("a1", 2, 0)]
    [InlineData("b1", 3, 0)]
    [InlineData("c1", 4, 0)]
    [InlineData("f1", 5, 0)]
    [InlineData("h1", 6, 0)]
    [InlineData("r1", 0, 0)]
    [InlineData("w1", 7, 1)]
    [InlineData("e1", 8, 1)]
    [InlineData("j2", 9, 1)]
    [InlineData("j3", 10, 1)]
    [InlineData("j4", 11, 1)]
    [InlineData("j5", 12, 1)]
    [InlineData("q1", 13, 1)]
    [InlineData("n1", 14, 2)]
    [InlineData("x1", 15, 2)]
    public void Each_resource_bursts_with_its_own_item_at_its_group_point(string key, int item, int group)
    {
        _control.collectNum = 1;
        NotiCenter.DispatchEvent("CollectResStart", JsonData.Parse("{\"awardChange\": {\"moneys\": {\"" + key + "\": 1}}}"));
        Assert.Equal([new[] { "1.5:0:-2", "10:1:0", "-10:2.25:0" }[group]], Positions());
        var spawned = Assert.Single(_burst.Transform.Children);
        // The clone suffix is removed so that the whole name is compared; a prefix test would take
        // "item10" for "item1".
        Assert.Equal($"item{item}", spawned.Name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_burst_spawns_its_items_rises_shrinks_and_hands_them_back_for_reuse_in_release_order()
    {
        var stages = new List<int>();
        var source = new Vector3(0, 0, 0);
        _burst.Play(3, source, source + new Vector3(0, 5, 0), 10, stages.Add);
        var seen = new HashSet<Transform>();
        var highest = 0f;
        // The loop ends at stage 1, the end of the burst; 40 frames are the limit if it never
        // comes.
        for (var frame = 0; frame < 40 && !stages.Contains(1); frame++)
        {
            // Items in flight are children of the burst. They are all looked at before the frame
            // runs, because the frame may move some of them to the pool.
            foreach (var item in _burst.Transform.Children)
            {
                seen.Add(item);
                highest = MathF.Max(highest, item.Position.Y);
                Assert.InRange(item.LocalScale.X, 0.25f, 0.5f);
            }
            Player.RunFrames(1);
        }
        // Stage 0 reports the first arrival and stage 1 the end, each once and in that order.
        Assert.Equal([0, 1], stages);
        Assert.InRange(seen.Count, 2, 10);    // items that went back early are taken again
        Assert.InRange(highest, 2f, 3.5f + 1f);    // up to 3.5 above a spawn point within 1 of the source

        var idle = _burst.objectPool![3];
        Assert.Equal(seen.Count, idle.Count);
        // An item goes back with its move time reset to 0 and under the holder, ready for its next
        // flight.
        Assert.All(idle, c => Assert.Equal((0f, _holder.Transform), (c.mMoveTime, c.mTransform!.Parent)));
        Assert.All(idle, c => Assert.True(c.mTransform!.LocalScale.X <= 0.25f));
        var firstBack = idle[0];
        // The item returned first is the first to be taken again, and taking it puts it back under
        // the burst.
        Assert.Same(firstBack, _burst.GetACoin(3, Vector3.One));
        Assert.Same(_burst.Transform, firstBack.mTransform!.Parent);

        // No items: the burst is over at once, with no first arrival.
        stages.Clear();
        _burst.Play(1, source, source + new Vector3(0, 5, 0), 0, stages.Add);
        Assert.Equal([1], stages);
    }
}

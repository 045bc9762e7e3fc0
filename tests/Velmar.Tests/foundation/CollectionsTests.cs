/*
 * Exercises the hand-written containers: the parallel key/value list, the ring-shaped linked list
 * with its random walk, the dictionary and list extensions, the comparison-keyed dictionary, and
 * the node and pair types. Each test builds its own instances, so tests share no state and can run
 * in any order. Within a test the steps build on each other, and an expected list holds only after
 * the calls above it. Walk is the common check for ring tests: it returns the items in order and
 * fails if a link is broken.
 */
using System.Numerics;

namespace Velmar.Tests.foundation;

public class CollectionsTests
{
    [Fact]
    public void KeyValue_keeps_keys_and_values_parallel()
    {
        var kv = new KeyValue<int, string>();
        kv.Add(3, "c");
        kv.Add(1, "a");
        kv.Add(2, "b");
        Assert.Equal(1, kv.Value2Key("a"));
        Assert.True(kv.RemoveByKey(1));
        // With integer keys the indexer takes a position, not a key. Key 1 has just been removed,
        // leaving keys 3, 2 beside values c, b, so position 1 holds "b".
        Assert.Equal("b", kv[1]);
        Assert.Equal(new[] { 3, 2 }, kv.tKey);

        // A failed lookup hands back the fallback passed in, while the indexer throws, since
        // position 5 lies beyond the two remaining entries.
        Assert.Equal("d", kv.Key2Value(42, "d"));
        Assert.Equal(-1, kv.Value2Key("none", -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => kv[5]);

        // With keys that are not integers the indexer reads and writes by key.
        var named = new KeyValue<string, string>();
        named.Add("p", "1");
        // Writing to a missing key appends it, and writing to an existing key replaces the value
        // where it stands, so the order stays p, q.
        named["q"] = "2";
        named["p"] = "3";
        Assert.Equal(new[] { "p", "q" }, named.tKey);
        Assert.Equal(new[] { "3", "2" }, named.tValue);
        Assert.Null(named["none"]);

        // By value the first equal one is found and goes, with the key at its position.
        var twice = new KeyValue<int, string>();
        twice.Add(5, "x");
        twice.Add(6, "x");
        // The first call adds key 7 and the second only swaps its value, so "y" is gone and there
        // is still one entry for 7.
        twice.AddOrReplace(7, "y");
        twice.AddOrReplace(7, "z");
        Assert.True(twice.ContainsKey(7) && twice.ContainsValue("z") && !twice.ContainsValue("y"));
        Assert.Equal(5, twice.Value2Key("x"));
        Assert.True(twice.RemoveByValue("x"));
        Assert.Equal(new[] { 6, 7 }, twice.tKey);
        Assert.Equal(new[] { "x", "z" }, twice.tValue);
        twice.Clear();
        Assert.Equal(0, twice.Count);
        Assert.Empty(twice.tValue);
    }

    [Theory]
    [InlineData("add", "tKey 重复")]
    [InlineData("removeKey", "tKey 没找到")]
    [InlineData("removeValue", "tValue 没找到")]
    public void KeyValue_misuse_raises_the_fixed_texts(string op, string message)
    {
        var kv = new KeyValue<string, int>();
        kv.Add("a", 1);
        // Each call is wrapped in a delegate so that it runs inside Assert.Throws. "removeValue"
        // has no arm of its own and takes the default one.
        Action act = op switch
        {
            "add" => () => kv.Add("a", 2),
            "removeKey" => () => kv.RemoveByKey("b"),
            _ => () => kv.RemoveByValue(9),
        };
        Assert.Equal(message, Assert.Throws<ArgumentException>(act).Message);
        // A refused operation must leave the list as it was, with its single entry.
        Assert.Equal(1, kv.Count);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1.5707964f)]
    [InlineData(0f, 0f, 0f, 1f, -1f)]
    [InlineData(1f, 0f, -2f, 0f, MathF.PI)]
    public void Angle_at_the_centre(float ax, float ay, float bx, float by, float expected)
    {
        // The third coordinates, 5 and -3, differ on purpose: the angle is measured in x and y
        // only. Directions (1,0) and (0,1) give a quarter turn, (1,0) and (-2,0) give pi despite
        // unequal lengths, and a point lying on the centre has no direction and gives -1.
        Assert.Equal(expected, KeyValue<int, int>.Angle(Vector3.Zero, new Vector3(ax, ay, 5f), new Vector3(bx, by, -3f)), 5);
    }

    /// <summary>
    /// Takes count steps from the head, checking at each that the next node points back, and must
    /// then stand on the head again. If four nodes were linked but count said three, the walk would
    /// stop on the fourth node and fail.
    /// </summary>
    private static List<string> Walk(LinkNode<string> list)
    {
        // Forward and backward walks both close the ring after count steps.
        var items = new List<string>();
        var n = list.head;
        for (var i = 0; i < list.count; i++)
        {
            items.Add(n!.data);
            Assert.Same(n, n.nextNode!.preNode);
            n = n.nextNode;
        }
        Assert.Same(list.head, n);
        return items;
    }

    [Fact]
    public void LinkNode_ring_stays_closed_through_inserts_and_deletes()
    {
        var list = new LinkNode<string>(new[] { "a", "b", "c" });
        Assert.Equal("a", list.GetEle(0));
        // Positions wrap round the ring: three steps from "a" pass b and c and arrive at "a"
        // again.
        Assert.Equal("a", list[3]);
        list.Insert("x", 0);
        Assert.Equal(new[] { "x", "a", "b", "c" }, Walk(list));
        // Insert puts the new item before the one now at that position, so "m" lands ahead of "b".
        // A position equal to Count appends.
        list.Insert("m", 2);
        list.Insert("end", list.Count);
        Assert.Equal(new[] { "x", "a", "m", "b", "c", "end" }, Walk(list));
        Assert.Equal("x", list.Delete(0));
        // Positions shift after the first delete: the ring is now a, m, b, c, end, so position 3
        // is "c".
        Assert.Equal("c", list.Delete(3));
        Assert.Equal(new[] { "a", "m", "b", "end" }, Walk(list));
        Assert.Equal(4, list.GetLength());
        Assert.Equal(2, list.Locate("b"));
        Assert.Equal(-1, list.Locate("zz"));

        var one = new LinkNode<string>(new List<string> { "only" });
        // Removing the last node must leave a truly empty list, and the next insert must build a
        // ring of one, whose node is its own neighbour on both sides.
        Assert.Equal("only", one.Delete(0));
        Assert.True(one.IsEmpty());
        Assert.Equal(-1, one.Locate("only"));
        one.Insert("again", 0);
        Assert.Equal(new[] { "again" }, Walk(one));
    }

    [Fact]
    public void GetRandomNode_never_repeats_a_node_and_forgets_cleared_and_deleted_ones()
    {
        var empty = new LinkNode<int>();
        Assert.Equal("LinkNode.count = 0,请填充LinkNode", Assert.Throws<NullReferenceException>(() => empty.GetRandomNode()).Message);

        // The values are distinct, so comparing the returned data is as good as comparing nodes,
        // and Locate finds exactly the node last returned.
        var list = new LinkNode<int>(new[] { 1, 2, 3 });
        var last = list.GetRandomNode();
        // The pick is random, so it is repeated: a uniform pick among three nodes would repeat
        // about one time in three, and fifty draws would hardly pass by luck.
        for (var i = 0; i < 50; i++)
        {
            var next = list.GetRandomNode();
            Assert.NotEqual(last, next);
            last = next;
        }
        // Deleting the node the walk stands on moves the walk on, off the deleted node.
        list.Delete(list.Locate(last));
        for (var i = 0; i < 20; i++) Assert.NotEqual(last, list.GetRandomNode());

        list.Clear();
        list.Add(10);
        list.Add(20);
        // A walk still holding a node from before Clear would return 1, 2 or 3 here.
        for (var i = 0; i < 20; i++) Assert.Contains(list.GetRandomNode(), new[] { 10, 20 });
    }

    [Fact]
    public void Dictionary_operations_by_value_take_the_first_match()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 2 };
        // Both b and c hold 2, and only b, the first met, is removed.
        DictionaryExtension.Remove(d, 2);
        Assert.Equal(new[] { "a", "c" }, d.Keys);
        Assert.Equal("c", d.GetKey(2));
        Assert.Null(d.GetKey(9));
        // Called by class name because Dictionary has a TryAdd of its own, which C# would prefer
        // to the extension. The existing value 1 is kept.
        DictionaryExtension.TryAdd(d, "a", 5);
        Assert.Equal(1, d["a"]);
        // The flag decides clashes only: with false, "a" keeps 1 while the new key "z" is still
        // added; with true, "a" becomes 7.
        d.AddRange(new Dictionary<string, int> { ["a"] = 7, ["z"] = 8 }, false);
        Assert.Equal((1, 8), (d["a"], d["z"]));
        d.AddRange(new Dictionary<string, int> { ["a"] = 7 }, true);
        Assert.Equal(7, d["a"]);
        Assert.Equal(-1, d.GetValue("q", -1));
        Assert.Equal(7, d.GetFirstValue());
        Assert.Equal(0, new Dictionary<int, int>().GetFirstValue());
        Assert.Same(d, d.AddOrReplace("z", 9));
        d.AddOrReplace("n", 4);
        Assert.Equal((9, 4), (d["z"], d["n"]));
        d.Remove("n");
        // RemoveValue takes a key, not a value: "a" goes, leaving c and z. The keys are sorted
        // before comparing because Dictionary promises no enumeration order.
        d.RemoveValue("a");
        Assert.Equal(new[] { "c", "z" }, d.GetKeys().Order());
    }

    [Fact]
    public void List_queue_operations()
    {
        var list = new List<string> { "a", "b", "c" };
        // Pop reads the last item and Peek the first, and neither removes anything, hence the
        // count of 3 afterwards. Dequeue is the one that takes the first item out.
        Assert.Equal("c", list.Pop());
        Assert.Equal("a", list.Peek());
        Assert.Equal(3, list.Count);
        Assert.Equal("a", list.Dequeue());
        Assert.Equal(new[] { "b", "c" }, list);
        Assert.Null(new List<string>().Dequeue());
        Assert.Null(((List<string>?)null).Pop());

        var item = new object();
        var copies = new List<object>();
        // The same reference is added three times, not clones. A negative number of copies adds
        // nothing.
        Utility.ForCopy(item, 3, copies);
        Assert.All(copies, c => Assert.Same(item, c));
        Assert.Equal(3, copies.Count);
        Utility.ForCopy(item, -2, copies);
        Assert.Equal(3, copies.Count);
        int x = 1, y = 2;
        Utility.Swap(ref x, ref y);
        Assert.Equal((2, 1), (x, y));
    }

    [Fact]
    public void ADictionary_matches_keys_by_comparison()
    {
        var d = new LibUtils.ADictionary<string, int>();
        d.Add("k", 1);
        d.Add("j", 2);
        Assert.Equal("Already has a same key k", Assert.Throws<ArgumentException>(() => d.Add("k", 3)).Message);
        Assert.Equal(2, d["j"]);
        // A missing key reads as the default of the value type instead of throwing as Dictionary
        // would.
        Assert.Equal(0, d["none"]);
        Assert.Equal(new[] { "k", "j" }, d.Keys);
        Assert.Equal(new[] { 1, 2 }, d.Values);
    }

    [Fact]
    public void Setting_a_neighbour_links_it_back_and_none_links_nothing()
    {
        var a = new Node<string>("a");
        var b = new Node<string>("b");
        var c = new Node<string>("c");
        // Setting one side fills in the other: a.NextNode becomes b here, and c.PreNode becomes b
        // on the next line.
        b.PreNode = a;
        b.NextNode = c;
        Assert.Equal(("a", "c"), (a.NextNode!.PreNode!.Data, b.NextNode!.Data));
        Assert.Same(b, c.PreNode);
        Assert.Null(a.PreNode);
        // Clearing is one-sided: b still points at c, so cutting a link fully takes a null on both
        // nodes.
        c.PreNode = null;
        Assert.Same(c, b.NextNode);

        var pair = new Pair<int, int>(3, 4);
        Assert.Equal((3, 4), (pair.left, pair.right));
        pair.left = 5;
        // The property and the m_ member show the same storage, so a write through left is seen in
        // m_left.
        Assert.Equal((5, 4), (pair.m_left, pair.m_right));
        var empty = new Pair<string, int>();
        Assert.Equal((null, 0), (empty.left, empty.right));
    }

    /// <summary>A key matched on its id alone: equal by comparison while other fields differ.</summary>
    private sealed record IdKey(int Id, string Tag) : IComparable<IdKey>
    {
        public int CompareTo(IdKey? other) => Id.CompareTo(other!.Id);

        /// <summary>
        /// Replaces the text a record would produce, so the expected message can show that the
        /// refused key, #1b, is named and not the stored #1a.
        /// </summary>
        public override string ToString() => $"#{Id}{Tag}";
    }

    [Fact]
    public void ADictionary_takes_the_first_pair_whose_key_compares_equal()
    {
        var d = new LibUtils.ADictionary<IdKey, string>();
        d.Add(new IdKey(2, "a"), "two");
        d.Add(new IdKey(1, "a"), "one");
        Assert.Equal("Already has a same key #1b", Assert.Throws<ArgumentException>(() => d.Add(new IdKey(1, "b"), "x")).Message);
        // Record equality would also compare Tag and find no match for "z", so a hit shows that
        // CompareTo decides.
        Assert.True(d.ContainsKey(new IdKey(1, "z")));
        Assert.False(d.ContainsKey(new IdKey(3, "a")));
        Assert.Equal("one", d[new IdKey(1, "z")]);
        Assert.Null(d[new IdKey(3, "a")]);
        // Adding straight to the values list bypasses the duplicate check in Add. Lookup still
        // stops at the earlier pair, while Keys and Values list both.
        d.values.Add(new Pair<IdKey, string>(new IdKey(1, "c"), "later"));
        Assert.Equal("one", d[new IdKey(1, "c")]);
        Assert.Equal(new[] { 2, 1, 1 }, d.Keys.Select(k => k.Id));
        Assert.Equal(new[] { "two", "one", "later" }, d.Values);
    }
}

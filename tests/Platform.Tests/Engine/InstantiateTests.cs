/*
 * Checks the ways of making copies of scene objects: from a template parsed out of JSON, and from
 * a live object or component. Both paths end in SceneObject.Instantiate, and the tests look at the
 * same things afterwards: references inside the copied tree point into the copy, references
 * outside it are kept, and pose, parent and active flags come out as asked. The Wiring component
 * carries the fields to be copied and records what was already in place when OnCreate ran. Its
 * static creation counter is shared by the tests and is reset before each one.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class InstantiateTests
{
    /// <summary>
    /// A plain class held by a component. The clone must get its own instance, with the Transform
    /// inside it remapped.
    /// </summary>
    public class Holder
    {
        public Transform? Point;
        public int Count;
    }

    /// <summary>
    /// A struct with a private field that has no SceneData mark. Code shows whether the whole value
    /// was carried over, and Point whether a reference inside a struct is remapped.
    /// </summary>
    public struct Mount
    {
        public Transform? Point;
        private readonly int _code;
        public Mount(int code) { _code = code; Point = null; }
        public readonly int Code => _code;
    }

    /// <summary>
    /// Puts references in many shapes side by side: direct, in a list, in an array, in a nested
    /// class and in a struct, next to plain values and an asset.
    /// </summary>
    public class Wiring : Behaviour
    {
        public Mount Slot;
        public Transform? Muzzle;
        public SceneObject? Outside;
        public Wiring? Peer;
        public List<SceneObject?> Links = new();
        public Transform?[]? Points;
        public Holder? Nested;
        public Asset? Art;
        public float Speed = 1f;
        /// <summary>
        /// Private, so the attribute is what makes it scene data; Secret gives the tests access to
        /// it.
        /// </summary>
        [SceneData] private int _secret;
        public int Secret { get => _secret; set => _secret = value; }
        public object? NotData; // not scene data: left out of copies
        /// <summary>
        /// Being a public field it may arrive with the source's text, but OnCreate overwrites it,
        /// so after creation it describes this instance.
        /// </summary>
        public string SeenAtCreate = "";
        public static int Creates;

        protected internal override void OnCreate()
        {
            Creates++;
            // Takes a snapshot of the muzzle's name, the name at the top of its hierarchy and the
            // speed. It only comes out right if fields, names and parents are all set before
            // OnCreate runs.
            SeenAtCreate = $"{Muzzle?.SceneObject.Name}|{Muzzle?.Root.SceneObject.Name}|{Speed}";
        }
    }

    /// <summary>
    /// A record that can hold another of its kind, used to build chains of a chosen depth.
    /// </summary>
    public class Link
    {
        public int V;
        public Link? Next;
    }

    public class Chained : Behaviour
    {
        public Link? Chain;
    }

    private sealed class Art() : Asset("art");

    /// <summary>
    /// Id 2 is referred to as a Transform, as a Wiring and as a SceneObject, so the loader must
    /// pick what to bind from the type of the receiving field. The second Wiring gives no fields
    /// and keeps its defaults.
    /// </summary>
    private const string Gun = """
        { "name": "Gun", "objects": [
          { "id": 1, "name": "Gun", "position": [0, 1, 0], "components": [ { "type": "Wiring", "fields": {
              "Muzzle": { "ref": 2 }, "Peer": { "ref": 2 }, "Links": [ { "ref": 1 }, { "ref": 2 } ], "Speed": 4 } } ] },
          { "id": 2, "name": "Muzzle", "parent": 1, "position": [0, 0, 2], "components": [ { "type": "Wiring" } ] }
        ] }
        """;

    /// <summary>
    /// Runs before each test, because xUnit makes a new instance per test while the counter is
    /// static.
    /// </summary>
    public InstantiateTests() => Wiring.Creates = 0;

    [Fact]
    public void Each_template_instance_gets_its_own_objects_with_references_inside_it()
    {
        using var p = HeadlessPlayer.Start();
        var template = ObjectTemplate.Parse(Gun);
        Assert.Equal("Gun", template.Name);
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);

        Assert.Equal("Gun(Clone)", a.Name);
        Assert.NotSame(a, b);
        // Both copies get the same checks against their own children, so a reference leaking from
        // one into the other would fail.
        foreach (var gun in new[] { a, b })
        {
            var w = gun.GetComponent<Wiring>()!;
            var muzzle = gun.Transform.Find("Muzzle")!;
            Assert.Same(muzzle, w.Muzzle);
            Assert.Same(muzzle.GetComponent<Wiring>(), w.Peer);
            Assert.Equal(new[] { gun, muzzle.SceneObject }, w.Links);
            Assert.Equal("Muzzle|Gun(Clone)|4", w.SeenAtCreate); // bound, named and parented before creation
            // The root sits at y = 1 and the muzzle at local z = 2, which adds up to (0, 1, 2).
            Assert.Equal(new Vector3(0, 1, 2), muzzle.Position);
        }
        // Two copies with two Wiring components each; parsing the template created none.
        Assert.Equal(4, Wiring.Creates);
        Assert.Same(Scenes.ActiveScene, a.Scene);
        // Only the copies are roots in the scene: the template itself puts no object there.
        Assert.Equal(new[] { a, b }, Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void A_template_goes_under_a_parent_with_its_local_pose_or_to_a_world_pose()
    {
        using var p = HeadlessPlayer.Start();
        var template = ObjectTemplate.Parse(Gun);
        var parent = new SceneObject("Hand").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // Moved and turned, so that local and world poses differ and a mix-up between them shows.
        parent.LocalEulerAngles = new Vector3(0, 90, 0);

        var local = SceneObject.Instantiate(template, parent);
        Assert.Same(parent, local.Transform.Parent);
        // With only a parent given, the template's position is read as local to that parent.
        Assert.Equal(new Vector3(0, 1, 0), local.Transform.LocalPosition);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var placed = SceneObject.Instantiate(template, new Vector3(5, 5, 5), rotation, parent);
        Assert.Same(parent, placed.Transform.Parent);
        AssertNear(new Vector3(5, 5, 5), placed.Transform.Position);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // is a match.
        Assert.True(Quaternion.Dot(rotation, placed.Transform.Rotation) is > 0.9999f or < -0.9999f);
        // The top name is already Hand, so the parent is attached before OnCreate runs.
        Assert.Equal("Muzzle|Hand|4", placed.GetComponent<Wiring>()!.SeenAtCreate);
    }

    [Fact]
    public void An_inactive_template_root_stays_inactive_and_uncreated()
    {
        using var p = HeadlessPlayer.Start();
        // The match includes the text up to "position", so it hits only the root entry and not the
        // document's own name, which is followed by "objects".
        var template = ObjectTemplate.Parse(Gun.Replace("\"name\": \"Gun\", \"position\"", "\"name\": \"Gun\", \"active\": false, \"position\""));
        var gun = SceneObject.Instantiate(template);
        Assert.False(gun.ActiveSelf);
        Assert.Equal(0, Wiring.Creates);
        gun.SetActive(true);
        // Activating the root creates the components of the whole tree, its own and the muzzle's.
        Assert.Equal(2, Wiring.Creates);
    }

    /// <summary>
    /// Neither no root nor two roots will do. An object without a parent counts as a root, and the
    /// message gives the number found.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""", "it has 0")]
    [InlineData("""{ "name": "Pair", "objects": [ { "id": 1 }, { "id": 2 } ] }""", "Template \"Pair\" must have exactly one root object, it has 2")]
    public void A_template_needs_exactly_one_root(string json, string problem)
    {
        using var p = HeadlessPlayer.Start();
        var ex = Assert.Throws<SceneDocumentException>(() => ObjectTemplate.Parse(json));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Instantiating_dead_things_or_under_a_dead_parent_is_refused()
    {
        using var p = HeadlessPlayer.Start();
        var template = ObjectTemplate.Parse(Gun);
        var dead = new SceneObject("dead");
        // DestroyNow takes effect at once, so no frame is needed before the checks.
        EngineObject.DestroyNow(dead);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(dead));
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(template, dead.Transform));
        // The cast chooses the template overload. Assert.Throws wants the exact exception type, so
        // null and destroyed arguments are told apart.
        Assert.Throws<ArgumentNullException>(() => SceneObject.Instantiate((ObjectTemplate)null!));
        // Destroyed only now, because the check with the dead parent needs a live template.
        EngineObject.DestroyNow(template);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(template));
    }

    [Fact]
    public void A_live_clone_copies_scene_data_and_remaps_references_into_itself()
    {
        using var p = HeadlessPlayer.Start();
        var art = new Art();
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Turret");
        var barrel = new SceneObject("Barrel");
        barrel.Transform.SetParent(root.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0, 0, 3);
        var w = root.AddComponent<Wiring>();
        var peer = barrel.AddComponent<Wiring>();
        w.Muzzle = barrel.Transform;
        w.Outside = outside;
        w.Peer = peer;
        // Mixes objects inside the tree, one outside it and a null, so that order, length and gaps
        // are checked along with remapping.
        w.Links = new List<SceneObject?> { root, outside, null, barrel };
        w.Points = new Transform?[] { barrel.Transform, outside.Transform };
        w.Nested = new Holder { Point = barrel.Transform, Count = 3 };
        w.Slot = new Mount(5) { Point = barrel.Transform };
        w.Art = art;
        w.Speed = 9f;
        w.Secret = 77;
        w.NotData = new object();
        // The clone must take over the disabled state, yet OnCreate still runs on it, as
        // SeenAtCreate shows below.
        w.Enabled = false;
        peer.Outside = root; // a child pointing up at the cloned root

        var clone = SceneObject.Instantiate(root);
        var cw = clone.GetComponent<Wiring>()!;
        var cBarrel = clone.Transform.Find("Barrel")!;
        var cPeer = cBarrel.GetComponent<Wiring>()!;

        Assert.Equal("Turret(Clone)", clone.Name);
        // Only the root's name gets the "(Clone)" suffix; children keep theirs.
        Assert.Equal("Barrel", cBarrel.SceneObject.Name);
        Assert.Same(cBarrel, cw.Muzzle);
        // Not part of the cloned tree, so the reference still leads to the same object.
        Assert.Same(outside, cw.Outside);
        Assert.Same(cPeer, cw.Peer);
        Assert.Equal(new[] { clone, outside, null, cBarrel.SceneObject }, cw.Links);
        // A shared list would let a change in the clone reach the original.
        Assert.NotSame(w.Links, cw.Links);
        Assert.Equal(new[] { cBarrel, outside.Transform }, cw.Points);
        Assert.NotSame(w.Points, cw.Points);
        Assert.NotSame(w.Nested, cw.Nested);
        Assert.Same(cBarrel, cw.Nested!.Point);
        Assert.Equal(3, cw.Nested.Count);
        // A struct keeps its private state and its references are remapped too.
        Assert.Equal(5, cw.Slot.Code);
        Assert.Same(cBarrel, cw.Slot.Point);
        // Assets are shared between original and clone, not copied.
        Assert.Same(art, cw.Art);
        Assert.Equal((9f, 77), (cw.Speed, cw.Secret));
        Assert.Null(cw.NotData);
        Assert.False(cw.Enabled);
        Assert.Same(clone, cPeer.Outside);
        Assert.Equal("Barrel|Turret(Clone)|9", cw.SeenAtCreate);

        // The original is untouched.
        Assert.Same(barrel.Transform, w.Muzzle);
        Assert.Equal(new[] { root, outside, null, barrel }, w.Links);
        Assert.Same(barrel.Transform, w.Nested.Point);
    }

    [Fact]
    public void A_live_clone_keeps_active_flags_layer_tag_and_component_order()
    {
        using var p = HeadlessPlayer.Start();
        var root = new SceneObject("Root") { Layer = 3, Tag = "Player" };
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        child.AddComponent<Wiring>();
        root.AddComponent<Wiring>();
        // Adding a component to the active root above already counted one creation; from here only
        // the clone's are counted.
        Wiring.Creates = 0;

        var clone = SceneObject.Instantiate(root);
        Assert.Equal((3, "Player"), (clone.Layer, clone.Tag));
        var cChild = clone.Transform.GetChild(0).SceneObject;
        Assert.False(cChild.ActiveSelf);
        Assert.Equal(1, Wiring.Creates); // the inactive child's component waits for activation
        Assert.Equal(root.Components.Select(c => c.GetType()), clone.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void A_live_clone_takes_the_world_pose_or_the_local_pose_under_a_parent()
    {
        using var p = HeadlessPlayer.Start();
        var holder = new SceneObject("Holder").Transform;
        holder.Position = new Vector3(0, 5, 0);
        var item = new SceneObject("Item").Transform;
        item.SetParent(holder, false);
        item.LocalPosition = new Vector3(1, 0, 0);
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(100, 0, 0);

        // With no parent given, the clone becomes a root and keeps the source's world position:
        // (0, 5, 0) + (1, 0, 0).
        AssertNear(new Vector3(1, 5, 0), SceneObject.Instantiate(item.SceneObject).Transform.Position);
        Assert.Null(SceneObject.Instantiate(item.SceneObject).Transform.Parent);
        // With a parent the local position is kept instead: (100, 0, 0) + (1, 0, 0).
        AssertNear(new Vector3(101, 0, 0), SceneObject.Instantiate(item.SceneObject, other).Transform.Position);
        // keepWorld turns that round: the world position stays and the local one is worked out to
        // fit.
        AssertNear(new Vector3(1, 5, 0), SceneObject.Instantiate(item.SceneObject, other, keepWorld: true).Transform.Position);
        var placed = SceneObject.Instantiate(item.SceneObject, new Vector3(7, 7, 7), Quaternion.Identity, other);
        Assert.Same(other, placed.Transform.Parent);
        AssertNear(new Vector3(7, 7, 7), placed.Transform.Position);
    }

    [Fact]
    public void Cloning_a_component_returns_the_clones_matching_component()
    {
        using var p = HeadlessPlayer.Start();
        var so = new SceneObject("Thing");
        so.AddComponent<Wiring>();
        var second = so.AddComponent<Wiring>();
        second.Speed = 2f;
        var copy = SceneObject.Instantiate(second);
        Assert.NotSame(second, copy);
        Assert.Equal(2f, copy.Speed);
        // The source is the second of two equal components, so the match must go by place; a
        // lookup by type alone would return the first.
        Assert.Same(copy.SceneObject.GetComponents<Wiring>()[1], copy);
    }

    [Fact]
    public void Cloning_into_its_own_child_does_not_recurse()
    {
        using var p = HeadlessPlayer.Start();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        // The target parent belongs to the tree being copied. If the copy picked up children after
        // the clone was attached, it would find itself again; the clone must hold one childless
        // Child.
        var clone = SceneObject.Instantiate(root, child.Transform);
        Assert.Same(child.Transform, clone.Transform.Parent);
        Assert.Equal(1, clone.Transform.ChildCount);
        Assert.Equal(0, clone.Transform.GetChild(0).ChildCount);
    }

    [Theory]
    [InlineData(17, 17)]
    [InlineData(18, 17)] // the record one past the limit is left out; the 17th keeps its own values
    public void A_clone_copies_records_nested_seventeen_deep_and_leaves_out_the_next(int levels, int copied)
    {
        using var p = HeadlessPlayer.Start();
        var original = new SceneObject("Chained").AddComponent<Chained>();
        // Built from the innermost record outwards, so the head has V = 1 and the numbers rise
        // with depth.
        for (var level = levels; level >= 1; level--) original.Chain = new Link { V = level, Next = original.Chain };

        var clone = SceneObject.Instantiate(original);
        var values = new List<int>();
        var from = original.Chain;
        // Walks both chains in step, so each copied record is compared with the one it came from.
        for (var link = clone.Chain; link != null; link = link.Next, from = from!.Next)
        {
            Assert.NotSame(from, link);
            values.Add(link.V);
        }
        // Checks depth and values at once: a chain of 18 must come back as 1 to 17.
        Assert.Equal(Enumerable.Range(1, copied), values);
    }

    /// <summary>
    /// Allows for rounding in the pose arithmetic, where exact equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

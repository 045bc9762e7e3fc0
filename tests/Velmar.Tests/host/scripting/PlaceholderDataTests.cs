/*
 * Checks how script component data is transformed: stored references turned into instance ids,
 * JSON fragments lifted or emptied, data keys counted per template, the key table written as XML,
 * and object graphs copied. The key table is static and outlives a test, so the constructor resets
 * it before each test, and Dispose resets it again before ending the headless player. The nested
 * classes are inputs for the code under test, and Read turns XML text back into a dictionary. JSON
 * results are compared as exact text, so a change of spacing or member order fails a test even
 * when the meaning is the same.
 */
using System.Xml;
using System.Xml.Serialization;
using Platform.Engine;
using Platform.Physics;

namespace Velmar.Tests.host.scripting;

/// <summary>What a script component's data passes through: reference recovery, the JSON repairs, data keys, XML and deep copies.</summary>
public sealed class PlaceholderDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case has its own player.
    /// Field initializers run before the constructor body, which means the player is up when the
    /// key table is reset.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public PlaceholderDataTests() => PlaceholderDataKeys.Reset();

    public sealed class TestPlaceholder : ScriptPlaceholderBase
    {
        /// <summary>
        /// Counts the runs of CreateInstance, so a test can tell a kept script object from one
        /// created again on each read of Self.
        /// </summary>
        public int Created;
        protected override void CreateInstance()
        {
            Created++;
            m_Self = new object();
        }
    }

    [Fact]
    public void Stored_references_become_the_instance_ids_of_what_they_name()
    {
        // The hierarchy is root, then arm, then hand, and the placeholder sits on root. Stored
        // paths start below that object, so hand is "arm/hand" and root itself is the empty path.
        var root = new SceneObject("root");
        var placeholder = root.AddComponent<TestPlaceholder>();
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform);
        var box = hand.AddComponent<BoxCollider>();
        // Scene objects are named by their full type name in a stored reference, while the
        // components below are named by the short one, such as "BoxCollider".
        var so = typeof(SceneObject).FullName;

        // The value goes in without quotes, so a stored reference is not valid JSON until it has
        // been replaced by a number.
        string Recover(string value) => placeholder.RecoverInstanceID("{\"r\":{\"instanceID\":" + value + "}}");

        Assert.Equal($"{{\"r\":{{\"instanceID\":{root.InstanceId}}}}}", Recover($"|{so}"));
        Assert.Equal($"{{\"r\":{{\"instanceID\":{hand.InstanceId}}}}}", Recover($"arm/hand|{so}"));
        Assert.Equal($"{{\"r\":{{\"instanceID\":{box.InstanceId}}}}}", Recover("arm/hand|BoxCollider"));
        Assert.Equal($"{{\"r\":{{\"instanceID\":{placeholder.InstanceId}}}}}", Recover("|TestPlaceholder"));
        // An explicit null becomes 0, whereas a path that leads to no object leaves nothing behind
        // the colon.
        Assert.Equal("{\"r\":{\"instanceID\":0}}", Recover("null|"));
        Assert.Equal("{\"r\":{\"instanceID\":}}", Recover("arm/nobody|BoxCollider"));
        // Not stored references: a path with a space or a hyphen, a live id, a negative id, a value without "|".
        foreach (var unchanged in new[] { "my arm|BoxCollider", "left-arm|BoxCollider", "-12", "12", "arm" })
            Assert.Equal("{\"r\":{\"instanceID\":" + unchanged + "}}", Recover(unchanged));

        // Every occurrence of a repeated reference is replaced.
        var twice = placeholder.RecoverInstanceID($"[{{\"instanceID\":arm|{so}}},{{\"instanceID\":arm|{so}}}]");
        Assert.Equal($"[{{\"instanceID\":{arm.InstanceId}}},{{\"instanceID\":{arm.InstanceId}}}]", twice);
    }

    /// <summary>
    /// The three names carry HP_ once in front, twice in front and once in the middle. Mid_HP_Way
    /// has to give Mid_Way, so the text is removed wherever it stands and not just at the start.
    /// </summary>
    public sealed class HP_Spinner : ScriptPlaceholderBase;
    public sealed class HP_HP_Twice : ScriptPlaceholderBase;
    public sealed class Mid_HP_Way : ScriptPlaceholderBase;

    [Theory]
    [InlineData(typeof(HP_Spinner), "DAvav.Spinner")]
    [InlineData(typeof(HP_HP_Twice), "DAvav.Twice")]
    [InlineData(typeof(Mid_HP_Way), "DAvav.Mid_Way")]
    public void The_script_class_is_the_placeholder_name_without_any_prefix_in_the_script_namespace(Type placeholder, string script) =>
        Assert.Equal(script, PlaceholderConverter.ScriptClassOf(placeholder));

    [Fact]
    public void Self_creates_its_script_object_once_and_the_base_hooks_do_nothing()
    {
        var placeholder = new SceneObject("p").AddComponent<TestPlaceholder>();
        // The first read runs CreateInstance, which fills m_Self; the second must return that same
        // object, leaving Created at 1.
        var self = placeholder.Self;
        Assert.Same(self, placeholder.Self);
        Assert.Equal(1, placeholder.Created);
        Assert.Null(placeholder.GetKey());
        // The first type must be the second or derive from it. Equal types count as a match, the
        // reversed pair does not.
        Assert.True(ScriptPlaceholderBase.IsFAS(typeof(TestPlaceholder), typeof(Component)));
        Assert.True(ScriptPlaceholderBase.IsFAS(typeof(Component), typeof(Component)));
        Assert.False(ScriptPlaceholderBase.IsFAS(typeof(Component), typeof(TestPlaceholder)));
    }

    /// <summary>
    /// Lifting drops the marker with its opening brace and the brace that matches it, so x and y in
    /// the first row become siblings of a and b. The other rows put nested arrays and braces inside
    /// the object, repeat the marker in array elements, and nest one marker in another. In the last
    /// row m_Data holds 5 and not an object, so there is nothing to lift and the text stays.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"m_Data":{"x":1,"y":{"z":2}},"b":3}""", """{"a":1,"x":1,"y":{"z":2},"b":3}""")]
    [InlineData("""{"m_Data":{"x":[1,2],"y":{"z":[{"q":1}]}}}""", """{"x":[1,2],"y":{"z":[{"q":1}]}}""")]
    [InlineData("""[{"m_Data":{"x":1}},{"m_Data":{"y":2}}]""", """[{"x":1},{"y":2}]""")]
    [InlineData("""{"m_Data":{"inner":{"m_Data":{"v":1}}}}""", """{"inner":{"v":1}}""")]
    [InlineData("""{"m_Data":5,"x":{}}""", """{"m_Data":5,"x":{}}""")]
    public void RepairStructLevel_lifts_every_m_Data_object_into_its_owner(string stored, string repaired)
    {
        Assert.Equal(repaired, JsonRecover.RepairStructLevel(stored));
    }

    [Fact]
    public void RepairStructLevel_refuses_an_unclosed_marker_and_keeps_text_it_cannot_place()
    {
        // The text ends while the object behind the marker is still open, so no matching brace can
        // be found. Assert.Throws wants this exact exception type, not a derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonRecover.RepairStructLevel("""{"m_Data":{"x":1"""));
        // The closing brace lies behind an array that never closes: the text stays as it was.
        Assert.Equal("""{"m_Data":{"x":{"y":1}, [""", JsonRecover.RepairStructLevel("""{"m_Data":{"x":{"y":1}, ["""));
    }

    [Fact]
    public void RepairInstanceId_empties_every_reference()
    {
        // The two stored references become an empty JSON string without being looked up, so no
        // placeholder or scene is involved. The number -3 is not of the path and type form and is
        // kept.
        Assert.Equal("""{"a":{"instanceID":""},"b":{"instanceID":""},"c":{"instanceID":-3}}""",
            JsonRecover.RepairInstanceId("""{"a":{"instanceID":x/y|Image},"b":{"instanceID":x/y|Image},"c":{"instanceID":-3}}"""));
    }

    [Fact]
    public void Data_keys_count_instances_per_template_and_script_type()
    {
        var keys = new PlaceholderDataKeys();
        var template = new SceneObject("item");
        var type = typeof(Item);
        // The first argument plays no part in the count: a string and a number both add to the
        // same pair of template and type, which brings it to 2.
        keys.AddDataKeyCache("ignored", template, type);
        keys.AddDataKeyCache(42, template, type);
        // The key is the path without its slashes, the short type name and the current count:
        // "ui/panel/item", Item and 2 give "uipanelitem_Item_2".
        Assert.Equal("uipanelitem_Item_2", keys.GetLinkDataKeyByInstance("ui/panel/item", template, type));
        // An entry of the table is keyed by the template's instance id directly followed by the
        // short type name, so id 7 would give "7Item".
        Assert.Equal(2, PlaceholderDataKeys.references[template.InstanceId + "Item"]);
        // Another script type on the template, or another template, counts on its own.
        var other = new SceneObject("other");
        keys.AddDataKeyCache("x", template, typeof(PlaceholderDataTests));
        keys.AddDataKeyCache("x", other, type);
        Assert.Equal("a_PlaceholderDataTests_1", keys.GetLinkDataKeyByInstance("a", template, typeof(PlaceholderDataTests)));
        Assert.Equal("b_Item_1", keys.GetLinkDataKeyByInstance("b", other, type));
        // Both side entries are taken back here so that the check for an empty table at the end
        // concerns the first pair alone.
        keys.RemoveDataKeyCache(template, typeof(PlaceholderDataTests));
        keys.RemoveDataKeyCache(other, type);

        // One of two additions is undone, so the count falls to 1 and the same lookup now ends in
        // "_1".
        keys.RemoveDataKeyCache(template, type);
        Assert.Equal("uipanelitem_Item_1", keys.GetLinkDataKeyByInstance("ui/panel/item", template, type));
        keys.RemoveDataKeyCache(template, type);
        // This is the third removal for two additions. It must pass quietly and leave no entry
        // behind, so the lookup after it fails and the table is empty.
        keys.RemoveDataKeyCache(template, type);
        var error = Assert.Throws<KeyNotFoundException>(() => keys.GetLinkDataKeyByInstance("ui/panel/item", template, type));
        Assert.Equal(PlaceholderDataKeys.MissingKeyText, error.Message);
        Assert.Empty(PlaceholderDataKeys.references);
    }

    [Fact]
    public void The_cache_file_is_read_in_the_editor_only_and_cleared_with_the_table()
    {
        var stored = new SerializableDictionary<string, int> { ["7Item"] = 3, ["9Other"] = 1 };
        var path = PlaceholderDataKeys.GetCacheFilePath();
        Assert.EndsWith("/Resources_ext/AutoLoad/GameJsonData/DataKeyCache.txt", path);
        // The block closes the stream before ReadCacheFile opens the same path.
        using (var file = File.Create(path))
            new XmlSerializer(typeof(SerializableDictionary<string, int>)).Serialize(file, stored);

        // The cache file exists by now, but the player does not report an editor platform, so the
        // table must stay empty.
        new PlaceholderDataKeys().ReadCacheFile("ignored.json");
        Assert.Empty(PlaceholderDataKeys.references);

        // With an editor platform the same call fills the table. The data comes from
        // GetCacheFilePath, although the argument names another file.
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        new PlaceholderDataKeys().ReadCacheFile("ignored.json");
        Assert.Equal(stored, PlaceholderDataKeys.references);
        PlaceholderDataKeys.ClearCache();
        Assert.Empty(PlaceholderDataKeys.references);
        Assert.False(File.Exists(path));
        // ClearCache has deleted the file, and reading without one leaves the table empty instead
        // of throwing.
        new PlaceholderDataKeys().ReadCacheFile("ignored.json");
        Assert.Empty(PlaceholderDataKeys.references);
    }

    [Fact]
    public void The_dictionary_XML_round_trips_and_refuses_repeated_keys()
    {
        // The keys are out of alphabetical order and include a non-ASCII one, and one value is
        // negative. The comparison of lists further down therefore checks order as well as
        // content.
        var source = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1, ["中"] = -5 };
        var text = new StringWriter();
        using (var writer = XmlWriter.Create(text))
        {
            // WriteXml writes just the items, so the caller has to supply the enclosing element,
            // as XmlSerializer does for an IXmlSerializable type.
            writer.WriteStartElement("table");
            source.WriteXml(writer);
            writer.WriteEndElement();
        }
        // The serializer's namespace declarations are stripped first, which leaves the bare item
        // structure to compare.
        Assert.Contains("<item><key><string>b</string></key><value><int>2</int></value></item>", text.ToString().Replace(" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"", ""));

        Assert.Equal(source.ToList(), Read(text.ToString()).ToList());
        // An XmlReader reports no end element for the self-closing form but does for the open and
        // close pair, so both empty tables need a check.
        Assert.Empty(Read("<table/>"));
        Assert.Empty(Read("<table></table>"));
        Assert.Null(source.GetSchema());
        const string repeated = "<table><item><key><string>a</string></key><value><int>1</int></value></item><item><key><string>a</string></key><value><int>2</int></value></item></table>";
        Assert.Throws<ArgumentException>(() => Read(repeated));
        // An element other than item inside the table is refused, not skipped.
        Assert.Throws<XmlException>(() => Read("<table><entry/></table>"));
    }

    /// <summary>
    /// ReadXml expects the reader to stand on the enclosing element. MoveToContent gets it there,
    /// past the XML declaration that XmlWriter puts in front.
    /// </summary>
    private static SerializableDictionary<string, int> Read(string xml)
    {
        var read = new SerializableDictionary<string, int>();
        using var reader = XmlReader.Create(new StringReader(xml));
        reader.MoveToContent();
        read.ReadXml(reader);
        return read;
    }

    /// <summary>
    /// Gathers the shapes that are hard to copy: a cycle through Parent, a list that can hold one
    /// node twice, a dictionary keyed by node, a two-dimensional array and a field excluded from
    /// serialization.
    /// </summary>
    [Serializable]
    public sealed class Node
    {
        public string Name = "";
        public List<Node> Children = new();
        public Node? Parent;
        public Dictionary<Node, int> Weights = new();
        public int[,] Grid = new int[2, 2];
        [NonSerialized] public object? Cache;
    }

    /// <summary>
    /// Lacks the Serializable attribute, which is the reason DeepCopy refuses it.
    /// </summary>
    public sealed class NotMarked
    {
        public int N;
    }

    [Fact]
    public void DeepCopy_copies_the_whole_graph_and_shares_nothing_with_it()
    {
        var root = new Node { Name = "root", Cache = new object() };
        var child = new Node { Name = "child", Parent = root };
        root.Children.Add(child);
        // Adding the child twice shows whether the copy keeps shared references: both entries must
        // be one new object, not two.
        root.Children.Add(child);
        root.Weights[child] = 7;
        root.Grid[1, 0] = 5;

        var copy = Clone.DeepCopy(root)!;

        Assert.NotSame(root, copy);
        Assert.Equal("root", copy.Name);
        Assert.NotSame(root.Children, copy.Children);
        var copiedChild = copy.Children[0];
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, copy.Children[1]);
        Assert.Same(copy, copiedChild.Parent);
        // Node does not override Equals, so the dictionary finds keys by reference. The lookup
        // succeeds just if the copied table was built on the copied child, and the source child
        // must not be found in it.
        Assert.Equal(7, copy.Weights[copiedChild]);
        Assert.False(copy.Weights.ContainsKey(child));
        Assert.NotSame(root.Grid, copy.Grid);
        Assert.Equal(5, copy.Grid[1, 0]);
        Assert.Null(copy.Cache);

        copy.Children.Clear();
        Assert.Equal(2, root.Children.Count);
    }

    [Fact]
    public void DeepCopy_of_none_gives_none_and_an_unmarked_type_is_refused()
    {
        Assert.Null(Clone.DeepCopy<Node?>(null));
        var error = Assert.Throws<ArgumentException>(() => Clone.DeepCopy(new NotMarked()));
        Assert.Equal("source", error.ParamName);
        Assert.StartsWith("The type must be serializable.", error.Message);
        // The type is checked before the value: null of an unmarked type is refused, while null of
        // the marked Node above comes back as null.
        Assert.Throws<ArgumentException>(() => Clone.DeepCopy<NotMarked?>(null));
        Assert.Equal([1, 2], Clone.DeepCopy(new List<int> { 1, 2 }));
    }

    public void Dispose()
    {
        PlaceholderDataKeys.Reset();
        _player.Dispose();
    }

    /// <summary>
    /// Empty because just its short name is used, as the "Item" part of the data keys.
    /// </summary>
    private sealed class Item;
}

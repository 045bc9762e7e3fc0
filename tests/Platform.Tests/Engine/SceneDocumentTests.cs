/*
 * Turns JSON scene texts into live objects and checks parsing, building and the state of the bound
 * components. The usual path is HeadlessPlayer.Start, CaptureLog where warnings matter,
 * SceneDocument.Parse, Build on the active scene and a look-up by object name. Structural faults
 * throw SceneDocumentException from Parse, whereas a field or component that does not fit is
 * logged as a warning and the rest is still built. The nested Doc types are the binding targets
 * and are named in the JSON as plain strings, so renaming one breaks the tests without a compile
 * error.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class SceneDocumentTests
{
    public enum Mode { Alpha, Beta, Gamma }

    public struct Range
    {
        public float Min;
        public float Max;
    }

    /// <summary>
    /// A plain class bound from a JSON object. Level starts at 1 so that a document naming just
    /// Names can show that omitted members keep their initial value. Being no component, it also
    /// serves as the type that ComponentTypes must refuse.
    /// </summary>
    public class Stats
    {
        public int Level = 1;
        public List<string> Names = new();
    }

    /// <summary>
    /// Holds the inherited cases: a marked private field, which reflection on the derived type
    /// alone does not return, and a public field that the derived class hides.
    /// </summary>
    public class DocKindsBase : Behaviour
    {
        [SceneData] private int _baseHidden = 0;
        public int Shadowed;
        public int BaseHidden => _baseHidden;
    }

    /// <summary>
    /// One field for each kind of value the binder handles, next to members it must refuse. Public
    /// fields bind by themselves and non-public members need SceneData; readonly fields,
    /// NonSerialized fields, unmarked private fields and plain properties are reported as missing.
    /// The JSON in the tests addresses these members by name, so a rename has to be made there too.
    /// </summary>
    public class DocKinds : DocKindsBase
    {
        /// <summary>
        /// Hides the base field of the same name. Binding "Shadowed" must reach this one and leave
        /// the base copy at 0.
        /// </summary>
        public new int Shadowed;
        public int Speed;
        /// <summary>
        /// Differs from Speed by case alone, which forces the binder to prefer an exact name over
        /// its case-insensitive fallback.
        /// </summary>
        [SceneData] private int speed = 0;
        public int LowerSpeed => speed;
        public readonly int ReadOnly = 2;
        [NonSerialized] public int NotSaved;
        public int PlainProp { get; set; }
        public int I;
        public long L;
        public byte B;
        public float F;
        public double D;
        public decimal M;
        /// <summary>
        /// Starts as something other than null, as N does below, so that binding a JSON null leaves
        /// a visible change.
        /// </summary>
        public string? S = "unset";
        public bool Flag;
        public char C;
        public Mode E;
        public int? N = 5;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Quaternion Q;
        public Color Tint;
        public int[]? Ints;
        public List<string>? Strings;
        public List<Vector3>? Points;
        public Range R;
        public Stats? Stats;
        public SceneObject? Target;
        /// <summary>
        /// The control field: tests place it after a bad value in the same JSON object to prove
        /// that binding went on.
        /// </summary>
        public int I2;
        [SceneData] private int _hidden = 0;
        [SceneData] internal string Prop { get; set; } = "";
        /// <summary>
        /// Starts at -1 because the test tries to write 1; the value would change if an unmarked
        /// private field were bound.
        /// </summary>
        private int _notBindable = -1;
        public int Hidden => _hidden;
        public int NotBindable => _notBindable;
    }

    public class DocPlain : Component { }

    public class DocTarget : Behaviour
    {
        public int Value;
        /// <summary>
        /// Static, so entries outlive a test; a test that reads it must clear it first. Each entry
        /// holds the value as it stood when OnCreate ran, which shows whether the fields had been
        /// bound by then.
        /// </summary>
        public static readonly List<string> CreatedLog = new();
        protected internal override void OnCreate() => CreatedLog.Add($"{Name}:{Value}");
    }

    public class DocLinker : Behaviour
    {
        public SceneObject? Other;
        public Transform? OtherTransform;
        public DocTarget? OtherTarget;
        public DocTarget[]? Targets;
        /// <summary>
        /// The initial asset lets a test tell a field that was left alone from one that was
        /// overwritten with null.
        /// </summary>
        public Asset? Art = new TestAsset("unset");
        public string Seen = "";
        /// <summary>
        /// Freezes what the references held during the hook. Reading the fields after Build would
        /// not reveal a reference that was bound too late, but this string would have a gap.
        /// </summary>
        protected internal override void OnCreate() =>
            Seen = $"{Other?.Name}|{OtherTransform?.SceneObject.Name}|{OtherTarget?.Value}|{Targets?.Length}|{Art?.Name}";
    }

    public class DocSound : Behaviour
    {
        /// <summary>
        /// The initialiser of Out reads this while the component is being constructed, so it has to
        /// be set before Build. It gives Out a known group that must survive a failed binding.
        /// </summary>
        public static AudioMixerGroup? Preset;
        public AudioMixerGroup? Out = Preset;
    }

    /// <summary>
    /// Refers to itself, so JSON can nest it to any depth; the depth limit is tested with it.
    /// </summary>
    public class Link
    {
        public int V;
        public Link? Next;
    }

    public class DocChain : Behaviour
    {
        public Link? Chain;
    }

    private sealed class TestAsset(string name) : Asset(name);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<(LogType Type, string Message)> _log = new();

    /// <summary>
    /// Messages logged before this call are not recorded, so it has to come before the Parse, Build
    /// or Resolve whose warnings a test reads.
    /// </summary>
    private void CaptureLog() => EngineLog.MessageReceived += (m, _, t) => _log.Add((t, m));

    /// <summary>
    /// A lazy query over _log: it is evaluated anew at each use and therefore includes warnings
    /// that arrived since the last one.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    /// <summary>
    /// The double-dollar raw string leaves single braces as JSON and fills in just the doubled
    /// ones. The fields text is inserted as it is, so callers must pass a complete JSON object. The
    /// object is always id 1, "Holder", which the warning checks and look-ups rely on.
    /// </summary>
    private static string OneComponent(string type, string fields) => $$"""
        { "name": "Doc", "objects": [ { "id": 1, "name": "Holder",
          "components": [ { "type": "{{type}}", "fields": {{fields}} } ] } ] }
        """;

    /// <summary>
    /// Needs a started player, as it builds into the active scene. The component is fetched through
    /// the object's name, so it is the instance made by Build and not a copy.
    /// </summary>
    private static DocKinds BuildKinds(string fields)
    {
        var doc = SceneDocument.Parse(OneComponent("DocKinds", fields));
        doc.Build(Scenes.ActiveScene);
        return SceneObject.Find("Holder")!.GetComponent<DocKinds>()!;
    }

    /// <summary>
    /// A row holds the member name, its JSON text, a reader for the bound value and the expected
    /// result. Values are compared as boxed objects, which is why the expected ones carry the exact
    /// type of the field, such as (byte)255 or 12.75m.
    /// </summary>
    public static IEnumerable<object?[]> FieldKinds()
    {
        yield return new object?[] { "I", "-42", (Func<DocKinds, object?>)(k => k.I), -42 };
        // This is 2^53 + 1, which a double cannot hold; a detour through double would end in 992
        // instead of 993.
        yield return new object?[] { "L", "9007199254740993", (Func<DocKinds, object?>)(k => k.L), 9007199254740993L };
        yield return new object?[] { "B", "255", (Func<DocKinds, object?>)(k => k.B), (byte)255 };
        yield return new object?[] { "F", "2.5", (Func<DocKinds, object?>)(k => k.F), 2.5f };
        yield return new object?[] { "F", "3", (Func<DocKinds, object?>)(k => k.F), 3f };
        yield return new object?[] { "D", "1e-3", (Func<DocKinds, object?>)(k => k.D), 0.001 };
        yield return new object?[] { "M", "12.75", (Func<DocKinds, object?>)(k => k.M), 12.75m };
        yield return new object?[] { "S", "\"登录 ok\"", (Func<DocKinds, object?>)(k => k.S), "登录 ok" };
        yield return new object?[] { "S", "null", (Func<DocKinds, object?>)(k => k.S), null };
        yield return new object?[] { "Flag", "true", (Func<DocKinds, object?>)(k => k.Flag), true };
        yield return new object?[] { "C", "\"x\"", (Func<DocKinds, object?>)(k => k.C), 'x' };
        yield return new object?[] { "E", "\"Gamma\"", (Func<DocKinds, object?>)(k => k.E), Mode.Gamma };
        // Enums accept the underlying number as well as the name, and the next row shows that the
        // name's case is ignored.
        yield return new object?[] { "E", "1", (Func<DocKinds, object?>)(k => k.E), Mode.Beta };
        yield return new object?[] { "E", "\"beta\"", (Func<DocKinds, object?>)(k => k.E), Mode.Beta };
        yield return new object?[] { "N", "null", (Func<DocKinds, object?>)(k => k.N), null };
        yield return new object?[] { "N", "7", (Func<DocKinds, object?>)(k => k.N), 7 };
        yield return new object?[] { "V2", "[1, -2]", (Func<DocKinds, object?>)(k => k.V2), new Vector2(1, -2) };
        yield return new object?[] { "V3", "[1, 2, 3.5]", (Func<DocKinds, object?>)(k => k.V3), new Vector3(1, 2, 3.5f) };
        yield return new object?[] { "V4", "[1, 2, 3, 4]", (Func<DocKinds, object?>)(k => k.V4), new Vector4(1, 2, 3, 4) };
        yield return new object?[] { "Q", "[0, 0, 0, 1]", (Func<DocKinds, object?>)(k => k.Q), Quaternion.Identity };
        yield return new object?[] { "Q", "[0.1, 0.2, 0.3, 0.9]", (Func<DocKinds, object?>)(k => k.Q), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f) };
        yield return new object?[] { "Tint", "[0.1, 0.2, 0.3, 0.4]", (Func<DocKinds, object?>)(k => k.Tint), new Color(0.1f, 0.2f, 0.3f, 0.4f) };
        // Three numbers are enough for a colour; the missing alpha becomes 1.
        yield return new object?[] { "Tint", "[1, 0.5, 0]", (Func<DocKinds, object?>)(k => k.Tint), new Color(1, 0.5f, 0, 1) };
        // Hex 80 is 128, and 128 / 255 is about 0.502, so alpha is tested against a range instead
        // of exactly 0.5.
        yield return new object?[] { "Tint", "\"#FF000080\"", (Func<DocKinds, object?>)(k => k.Tint.A > 0.49f && k.Tint.A < 0.51f && k.Tint.R == 1f), true };
        yield return new object?[] { "Ints", "[3, 1, 2]", (Func<DocKinds, object?>)(k => k.Ints), new[] { 3, 1, 2 } };
        // An empty JSON array yields an empty array, distinct from the null the field starts with.
        yield return new object?[] { "Ints", "[]", (Func<DocKinds, object?>)(k => k.Ints), Array.Empty<int>() };
        yield return new object?[] { "Strings", "[\"a\", \"b\"]", (Func<DocKinds, object?>)(k => k.Strings), new List<string> { "a", "b" } };
        yield return new object?[] { "Points", "[[1,2,3],[4,5,6]]", (Func<DocKinds, object?>)(k => k.Points), new List<Vector3> { new(1, 2, 3), new(4, 5, 6) } };
        yield return new object?[] { "R", "{\"Min\": 1, \"Max\": 9}", (Func<DocKinds, object?>)(k => (k.R.Min, k.R.Max)), (1f, 9f) };
        // Level is absent from the JSON, so its initial 1 must survive beside the bound Names.
        yield return new object?[] { "Stats", "{\"Names\": [\"x\"]}", (Func<DocKinds, object?>)(k => $"{k.Stats!.Level}:{string.Join(",", k.Stats.Names)}"), "1:x" };
        yield return new object?[] { "_hidden", "11", (Func<DocKinds, object?>)(k => k.Hidden), 11 };
        // A property is bound here because it carries SceneData; the unmarked PlainProp is refused
        // in the other theory.
        yield return new object?[] { "Prop", "\"set\"", (Func<DocKinds, object?>)(k => k.Prop), "set" };
        yield return new object?[] { "i", "8", (Func<DocKinds, object?>)(k => k.I), 8 }; // names match case-insensitively as a fallback
        yield return new object?[] { "speed", "3", (Func<DocKinds, object?>)(k => (k.LowerSpeed, k.Speed)), (3, 0) }; // an exact match wins
        yield return new object?[] { "Speed", "3", (Func<DocKinds, object?>)(k => (k.LowerSpeed, k.Speed)), (0, 3) };
        yield return new object?[] { "_baseHidden", "12", (Func<DocKinds, object?>)(k => k.BaseHidden), 12 };
        yield return new object?[] { "Shadowed", "4", (Func<DocKinds, object?>)(k => (k.Shadowed, ((DocKindsBase)k).Shadowed)), (4, 0) };
    }

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void Field_values_bind_to_their_kinds(string field, string json, Func<DocKinds, object?> read, object? expected)
    {
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        var k = BuildKinds($"{{ \"{field}\": {json} }}");
        Assert.Equal(expected, read(k));
        // A correct value must bind silently, so a warning fails the case even if the value came
        // out right.
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A row holds the member, a JSON value it cannot take and a part of the expected warning. The
    /// value may be of the wrong kind, out of range (256 for a byte), a reference to an absent id,
    /// or meant for a member that may not be bound.
    /// </summary>
    [Theory]
    [InlineData("I", "\"12\"", "expected a number")]
    [InlineData("I", "1.5", "whole number")]
    [InlineData("B", "256", "whole number")]
    [InlineData("Flag", "1", "true or false")]
    [InlineData("E", "\"Delta\"", "not a Mode value")]
    [InlineData("V3", "[1, 2]", "array of 3 numbers")]
    [InlineData("Tint", "\"#GG0000\"", "not a colour")]
    [InlineData("Ints", "[1, \"two\"]", "element 1")]
    [InlineData("R", "5", "an object")]
    [InlineData("F", "null", "null given")]
    [InlineData("Target", "{\"ref\": 99}", "no object with id 99")]
    [InlineData("Target", "3", "reference")]
    [InlineData("Missing", "1", "has no field \"Missing\"")]
    [InlineData("_notBindable", "1", "has no field \"_notBindable\"")]
    [InlineData("ReadOnly", "1", "has no field \"ReadOnly\"")]
    [InlineData("NotSaved", "1", "has no field \"NotSaved\"")]
    [InlineData("PlainProp", "1", "has no field \"PlainProp\"")]
    public void A_value_that_does_not_fit_is_a_warning_and_the_rest_binds(string field, string json, string problem)
    {
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        // The bad field comes first, so I2 receives 7 only if the binder carries on after the
        // failure.
        var k = BuildKinds($"{{ \"{field}\": {json}, \"I2\": 7 }}");
        Assert.Equal(7, k.I2);
        var warning = Assert.Single(Warnings);
        Assert.Contains(problem, warning);
        // The warning must name the object by id and name so that its source can be found in a
        // large document.
        Assert.Contains("object 1 \"Holder\"", warning);
        // These fields start at 0, so a sum of 0 shows that a refused value was not written in
        // part, for example the 1 of "[1, 2]" into V3.X.
        Assert.Equal(0, k.I + k.B + k.V3.X + k.F);
        Assert.Equal(-1, k.NotBindable);
        // One bad element refuses the whole array: "[1, \"two\"]" must not leave an array holding
        // just the 1.
        Assert.Null(k.Ints);
    }

    /// <summary>
    /// Each row breaks one structural rule and gives a part of the message. Ids must be positive,
    /// so a missing id, -1 and 0 fail alike, and layers run from 0 to 31. The 1e39 is valid JSON
    /// but exceeds the float range of about 3.4e38, so it is not finite as a float. Parent links
    /// may not be unknown, point to the object itself or run in a ring such as 1 to 2 to 3 to 1.
    /// Messages use the array index while the id is unusable and the id after that.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ \"objects\": [ ", "not valid JSON" },
        { "[]", "must be a JSON object" },
        { "{ \"name\": \"Level\" }", "\"Level\" has no \"objects\" array" },
        { "{ \"objects\": {} }", "\"objects\" must be an array" },
        { "{ \"objects\": [ 3 ] }", "objects[0] must be a JSON object" },
        { "{ \"objects\": [ { \"name\": \"a\" } ] }", "objects[0] needs an \"id\"" },
        { "{ \"objects\": [ { \"id\": -1 } ] }", "objects[0] needs an \"id\"" },
        { "{ \"objects\": [ { \"id\": 2 }, { \"id\": 0 } ] }", "objects[1] needs an \"id\"" },
        { "{ \"objects\": [ { \"id\": 1, \"parent\": -1 } ] }", "\"parent\" must be an object id" },
        { "{ \"objects\": [ { \"id\": 1, \"layer\": 32 } ] }", "\"layer\" must be a layer number" },
        { "{ \"objects\": [ { \"id\": 1, \"layer\": -1 } ] }", "\"layer\" must be a layer number" },
        { "{ \"objects\": [ { \"id\": 1, \"scale\": [1, 1e39, 1] } ] }", "\"scale\" must be 3 finite numbers" },
        { "{ \"objects\": [ { \"id\": 1 }, { \"id\": 1 } ] }", "id 1 is used twice" },
        { "{ \"objects\": [ { \"id\": 1, \"parent\": 9 } ] }", "parent 9 is not in the document" },
        { "{ \"objects\": [ { \"id\": 1, \"parent\": 1 } ] }", "its own parent" },
        { "{ \"objects\": [ { \"id\": 1, \"parent\": 2 }, { \"id\": 2, \"parent\": 3 }, { \"id\": 3, \"parent\": 1 } ] }", "cycle" },
        { "{ \"objects\": [ { \"id\": 1, \"position\": [1, 2] } ] }", "object 1: \"position\" must be an array of 3 numbers" },
        { "{ \"objects\": [ { \"id\": 1, \"rotation\": [0, 0, 0], \"rotationQ\": [0, 0, 0, 1] } ] }", "not both" },
        { "{ \"objects\": [ { \"id\": 1, \"rotationQ\": [0, 0, 0, 0] } ] }", "non-zero length" },
        { "{ \"objects\": [ { \"id\": 1, \"active\": \"yes\" } ] }", "\"active\" must be true or false" },
        { "{ \"objects\": [ { \"id\": 1, \"layer\": 40 } ] }", "\"layer\" must be a layer number" },
        { "{ \"objects\": [ { \"id\": 4, \"components\": [ { \"fields\": {} } ] } ] }", "object 4, components[0] needs a \"type\"" },
        { "{ \"objects\": [ { \"id\": 1, \"components\": [ { \"type\": \"DocTarget\", \"fields\": [] } ] } ] }", "\"fields\" must be a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_documents_fail_with_a_clear_message(string json, string problem)
    {
        using var p = HeadlessPlayer.Start();
        // Parse alone has to throw, so a malformed document is refused before Build could put
        // anything into a scene.
        var ex = Assert.Throws<SceneDocumentException>(() => SceneDocument.Parse(json));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Objects_take_their_hierarchy_pose_and_flags_from_the_document()
    {
        using var p = HeadlessPlayer.Start();
        // Child B is listed before its parent, so links must be resolved by id after all objects
        // are read. The rotationQ of [0, 0, 2, 2] has a length of about 2.83; normalised it is a
        // turn of 90 degrees about Z. A null parent means a root, the same as leaving the property
        // out.
        var doc = SceneDocument.Parse("""
            { "name": "Room", "objects": [
              { "id": 3, "name": "Child B", "parent": 1, "layer": 31, "tag": "Enemy", "rotation": [30, 45, 60] },
              { "id": 1, "name": "Root", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              { "id": 2, "name": "Child A", "parent": 1, "rotationQ": [0, 0, 2, 2], "active": false },
              { "id": 4, "name": "Second Root", "parent": null }, // comments and trailing commas are allowed
            ] }
            """);
        Assert.Equal(("Room", 4, 2), (doc.Name, doc.ObjectCount, doc.RootCount));
        doc.Build(Scenes.ActiveScene);

        var roots = Scenes.ActiveScene.GetRootObjects().Select(r => r.Name).ToArray();
        Assert.Equal(new[] { "Root", "Second Root" }, roots);
        var root = SceneObject.Find("Root")!.Transform;
        // Siblings follow their order in the document, not their ids: id 3 comes before id 2.
        Assert.Equal(new[] { "Child B", "Child A" }, root.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        Assert.Equal(90f, root.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.LocalScale);
        var b = root.Find("Child B")!.SceneObject;
        Assert.Equal((31, "Enemy", true), (b.Layer, b.Tag, b.ActiveInHierarchy));
        // Euler angles turn in the transform's own order.
        var reference = new SceneObject("Reference").Transform;
        reference.LocalEulerAngles = new Vector3(30, 45, 60);
        // A dot product near 1 means the two unit quaternions are nearly equal, which avoids
        // comparing Euler angles that can be written in several ways.
        Assert.True(Quaternion.Dot(reference.LocalRotation, b.Transform.LocalRotation) > 0.99999f);
        var a = root.Find("Child A")!;
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(90f, a.LocalEulerAngles.Z, 3);
        // SceneObject.Find skips inactive objects, whereas the transform's own Find above did
        // return this child.
        Assert.Null(SceneObject.Find("Child A"));
        // No root of this name may remain in the scene once Build has returned.
        Assert.DoesNotContain(Scenes.ActiveScene.GetRootObjects(), r => r.Name == "(building)");
    }

    [Fact]
    public void References_are_bound_before_any_creation_hook_runs()
    {
        using var p = HeadlessPlayer.Start();
        // The log is static and may hold entries from another test that built a DocTarget.
        DocTarget.CreatedLog.Clear();
        var art = new TestAsset("art");
        // The resolver is asked with the declared type of the field, Asset, and not with the
        // TestAsset it returns.
        SceneAssets.Resolver = (key, type) => key == "art/hero" && type == typeof(Asset) ? art : null;
        // The linker comes first and points at objects made after it.
        var doc = SceneDocument.Parse("""
            { "objects": [
              { "id": 1, "name": "Linker", "components": [ { "type": "DocLinker", "fields": {
                  "Other": { "ref": 2 }, "OtherTransform": { "ref": 3 }, "OtherTarget": { "ref": 3 },
                  "Targets": [ { "ref": 2 }, { "ref": 3 } ], "Art": { "asset": "art/hero" } } } ] },
              { "id": 2, "name": "T2", "components": [ { "type": "DocTarget", "fields": { "Value": 2 } } ] },
              { "id": 3, "name": "T3", "parent": 2, "components": [ { "type": "DocTarget", "fields": { "Value": 3 } } ] },
              { "id": 4, "name": "Off", "active": false, "components": [ { "type": "DocTarget", "fields": { "Value": 4 } } ] }
            ] }
            """);
        doc.Build(Scenes.ActiveScene);

        var linker = SceneObject.Find("Linker")!.GetComponent<DocLinker>()!;
        // One form of reference serves several field types: id 2 gives the object itself, id 3
        // gives its transform or its DocTarget. The parts read as Other T2, OtherTransform T3,
        // OtherTarget value 3, two Targets and the asset's name.
        Assert.Equal("T2|T3|3|2|art", linker.Seen);
        Assert.Equal(new[] { 2, 3 }, linker.Targets!.Select(t => t.Value));
        // Creation hooks ran with their own fields bound too; the inactive object's waits for activation.
        Assert.Equal(new[] { "T2:2", "T3:3" }, DocTarget.CreatedLog);
        // The object is inactive, so it is fetched from the list of roots, as SceneObject.Find
        // would not return it.
        var off = Scenes.ActiveScene.GetRootObjects().Single(r => r.Name == "Off");
        off.SetActive(true);
        // OnCreate runs within SetActive, without a frame in between, and already sees Value as 4.
        Assert.Equal("Off:4", DocTarget.CreatedLog[^1]);
    }

    /// <summary>
    /// The two causes give different messages: no resolver is set, or one is set and returns null.
    /// In both cases Art keeps its initial asset.
    /// </summary>
    [Theory]
    [InlineData(false, "no asset resolver")]
    [InlineData(true, "was not found")]
    public void An_asset_that_cannot_be_had_is_a_warning_and_leaves_the_field(bool withResolver, string problem)
    {
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        if (withResolver) SceneAssets.Resolver = (_, _) => null;
        SceneDocument.Parse(OneComponent("DocLinker", "{ \"Art\": { \"asset\": \"missing\" } }")).Build(Scenes.ActiveScene);
        Assert.Equal("unset", SceneObject.Find("Holder")!.GetComponent<DocLinker>()!.Art?.Name);
        Assert.Contains(Warnings, w => w.Contains(problem) && w.Contains("\"Art\""));
    }

    [Fact]
    public void Asset_of_the_wrong_type_is_refused()
    {
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        // The resolver may return any object, so the binder has to check the type itself before it
        // assigns the field.
        SceneAssets.Resolver = (_, _) => "not an asset";
        SceneDocument.Parse(OneComponent("DocLinker", "{ \"Art\": { \"asset\": \"x\" } }")).Build(Scenes.ActiveScene);
        Assert.Equal("unset", SceneObject.Find("Holder")!.GetComponent<DocLinker>()!.Art?.Name);
        Assert.Contains(Warnings, w => w.Contains("is a String, not a Asset"));
    }

    [Fact]
    public void Unknown_component_types_are_skipped_and_the_rest_loads()
    {
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        // Four faults in one document, none of which stops the load: an unknown type, an explicit
        // Transform, "enabled" on a component that is no behaviour, and a misspelt property.
        // DocTarget comes last and has spaces around its name, so finding it shows both that
        // loading went on and that the name is trimmed.
        SceneDocument.Parse("""
            { "objects": [
              { "id": 1, "name": "A", "components": [ { "type": "No.Such.Thing" }, { "type": "Transform" },
                { "type": "DocPlain", "enabled": false }, { "type": " DocTarget ", "fields": { "Value": 1 } } ] },
              { "id": 2, "name": "B", "postion": [1, 2, 3] }
            ] }
            """).Build(Scenes.ActiveScene);
        Assert.Equal(1, SceneObject.Find("A")!.GetComponent<DocTarget>()!.Value);
        Assert.NotNull(SceneObject.Find("B"));
        Assert.Contains(Warnings, w => w.Contains("No.Such.Thing") && w.Contains("unknown component type"));
        Assert.Contains(Warnings, w => w.Contains("unknown property \"postion\""));
        Assert.Contains(Warnings, w => w.Contains("component Transform: the transform comes from position"));
        Assert.Contains(Warnings, w => w.Contains("component DocPlain: only behaviours can be disabled"));
        var a = SceneObject.Find("A")!;
        // Just the "enabled" flag is ignored for DocPlain; the component itself is still added.
        Assert.NotNull(a.GetComponent<DocPlain>());
        // The listed Transform must not be added beside the one the object already has.
        Assert.Single(a.GetComponents<Transform>());
    }

    [Fact]
    public void Disabled_behaviours_are_created_but_not_enabled()
    {
        using var p = HeadlessPlayer.Start();
        SceneDocument.Parse("""
            { "objects": [ { "id": 1, "name": "A", "components": [ { "type": "DocTarget", "enabled": false } ] } ] }
            """).Build(Scenes.ActiveScene);
        var t = SceneObject.Find("A")!.GetComponent<DocTarget>()!;
        Assert.False(t.Enabled);
        // The object is active, so the false result comes from the component's own flag.
        Assert.False(t.IsActiveAndEnabled);
    }

    /// <summary>
    /// Shares its simple name with the class nested in Outer2, which makes "Twin" ambiguous while
    /// the longer names stay distinct.
    /// </summary>
    public class Outer1 { public class Twin : Behaviour { } }
    public class Outer2 { public class Twin : Behaviour { } }

    [Fact]
    public void Component_types_resolve_by_full_then_simple_name_and_ambiguity_needs_registration()
    {
        using var p = HeadlessPlayer.Start();
        // Clears what other tests may have registered; the Reset at the end does the same for the
        // Twin registered here, which would otherwise settle the ambiguity for later tests.
        ComponentTypes.Reset();
        CaptureLog();
        Assert.Equal(typeof(DocTarget), ComponentTypes.Resolve("DocTarget"));
        Assert.Equal(typeof(DocTarget), ComponentTypes.Resolve(typeof(DocTarget).FullName!));
        // Reflection writes a nested type's full name with a plus sign; the form with dots must be
        // accepted as well.
        Assert.Equal(typeof(Outer1.Twin), ComponentTypes.Resolve("Platform.Tests.Engine.SceneDocumentTests.Outer1.Twin"));
        Assert.Equal(typeof(Transform), ComponentTypes.Resolve("Transform"));
        Assert.Null(ComponentTypes.Resolve("Stats")); // not a component

        Assert.Null(ComponentTypes.Resolve("Twin"));
        Assert.Contains(Warnings, w => w.Contains("\"Twin\" is ambiguous"));
        // An explicit registration decides the simple name, so the same look-up that gave null
        // above now succeeds.
        ComponentTypes.Register(typeof(Outer2.Twin));
        Assert.Equal(typeof(Outer2.Twin), ComponentTypes.Resolve("Twin"));
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(typeof(Stats)));
        ComponentTypes.Reset();
    }

    [Fact]
    public void A_registered_json_scene_loads_by_name()
    {
        using var p = HeadlessPlayer.Start();
        var doc = SceneDocument.RegisterBuiltIn("DocScene", """{ "objects": [ { "id": 1, "name": "Only" } ] }""");
        Assert.True(Scenes.IsBuiltIn("DocScene"));
        var scene = Scenes.Load("DocScene");
        Assert.Equal(new[] { "Only" }, scene.GetRootObjects().Select(r => r.Name));
        Assert.Same(scene, Scenes.ActiveScene);
        // The text is parsed before the name is registered: "{}" lacks "objects" and throws, so
        // "Bad" must not become a loadable scene.
        Assert.Throws<SceneDocumentException>(() => SceneDocument.RegisterBuiltIn("Bad", "{}"));
        Assert.False(Scenes.IsBuiltIn("Bad"));
    }

    // Paths in tree order: Master, Master/Music, Master/Music/Master, Master/Music/Master/SFX, Master/SFX.
    private const string NestedMixer = """
        {"groups": {"name": "Master", "children": [
          {"name": "Music", "children": [{"name": "Master", "children": [{"name": "SFX"}]}]}, {"name": "SFX"}]}}
        """;

    [Theory]
    [InlineData("""{"asset": "mixers/m", "group": "Master/SFX"}""", "Master/SFX", null)] // the exact path before a path that ends with it
    [InlineData("""{"asset": "mixers/m", "group": "SFX"}""", "Master/Music/Master/SFX", null)] // else the first match in tree order
    [InlineData("""{"asset": "mixers/m", "group": "Music"}""", "Master/Music", null)]
    [InlineData("""{"asset": "mixers/m", "group": ""}""", "Master", null)]
    [InlineData("""{"asset": "mixers/m"}""", "Master", null)]
    [InlineData("""{"asset": "mixers/m", "group": "Drums"}""", "kept", "has no group \"Drums\"")]
    [InlineData("""{"asset": "mixers/none", "group": "SFX"}""", "kept", "asset \"mixers/none\" was not found")]
    [InlineData("""{"group": "SFX"}""", "kept", "expected a mixer group")]
    public void A_mixer_group_field_names_a_mixer_asset_and_a_group_path(string json, string expected, string? problem)
    {
        // A row without a problem text must bind the group at the expected path. In the other rows
        // "kept" is just a label, and the test checks that the preset group is still in place.
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        var other = AudioMixer.FromJson("other", """{"groups": {"name": "Other"}}""");
        var mixer = AudioMixer.FromJson("m", NestedMixer);
        // The key is asked for as a mixer, not as the group the field holds.
        SceneAssets.Resolver = (key, type) => key == "mixers/m" && type == typeof(AudioMixer) ? mixer : null;
        // A group from another mixer serves as the preset, so a kept field cannot be mistaken for
        // one bound to a group of the mixer under test.
        DocSound.Preset = other.Root;
        try
        {
            SceneDocument.Parse(OneComponent("DocSound", $$"""{ "Out": {{json}} }""")).Build(Scenes.ActiveScene);
        }
        finally
        {
            // The preset is static, so it is cleared even when Build throws; later DocSound
            // components would otherwise start with this group.
            DocSound.Preset = null;
        }
        var bound = SceneObject.Find("Holder")!.GetComponent<DocSound>()!.Out!;
        if (problem == null)
        {
            Assert.Same(mixer, bound.Mixer);
            Assert.Equal(expected, bound.Path);
            Assert.Empty(Warnings);
        }
        else
        {
            Assert.Same(other.Root, bound);
            Assert.Contains(Warnings, w => w.Contains(problem) && w.Contains("\"Out\""));
        }
    }

    /// <summary>
    /// Builds the text from the inside out: it starts with null and wraps it once per level,
    /// deepest first. ChainOf(2) first makes V 2 around null, then V 1 around that, so V counts up
    /// from the outermost record.
    /// </summary>
    private static string ChainOf(int levels)
    {
        var json = "null";
        for (var level = levels; level >= 1; level--) json = $$"""{ "V": {{level}}, "Next": {{json}} }""";
        return json;
    }

    [Theory]
    [InlineData(16, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 }, 0)]
    // The 17th record is made, but its members lie one past the limit and keep their defaults.
    [InlineData(17, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 0 }, 2)]
    public void Values_nested_sixteen_deep_bind_and_one_deeper_are_refused(int levels, int[] expected, int refused)
    {
        using var p = HeadlessPlayer.Start();
        CaptureLog();
        SceneDocument.Parse(OneComponent("DocChain", $$"""{ "Chain": {{ChainOf(levels)}} }""")).Build(Scenes.ActiveScene);
        var values = new List<int>();
        // Next stays null in the last record of both cases, which ends the walk. With 17 levels
        // the last record yields 0, its default V.
        for (var link = SceneObject.Find("Holder")!.GetComponent<DocChain>()!.Chain; link != null; link = link.Next)
            values.Add(link.V);
        Assert.Equal(expected, values);
        // The refusal is reported per member: at 17 levels the V and the Next of the last record
        // give one warning each, even though that Next is null.
        Assert.Equal(refused, Warnings.Count(w => w.Contains("nested too deeply")));
        // The same count over all warnings shows that nothing else was reported.
        Assert.Equal(refused, Warnings.Count());
    }
}

// Scene and object-template documents.
//
// A document is one JSON object:
//
//   {
//     "name": "Login",                      optional; the document's name
//     "objects": [                          required; objects in document order
//       {
//         "id": 1,                          required; a whole number > 0, unique in the document
//         "name": "Panel",                  default "New Object"
//         "parent": 0,                      id of the parent object; 0 or absent: a root object
//         "active": true,                   the object's own active flag, default true
//         "layer": 0,                       default 0
//         "tag": "Untagged",                default "Untagged"
//         "position": [0, 0, 0],            local position, default [0, 0, 0]
//         "rotation": [0, 90, 0],           local Euler angles in degrees (Transform.DefaultOrder), or
//         "rotationQ": [0, 0, 0, 1],        the local rotation as a quaternion x, y, z, w (not both)
//         "scale": [1, 1, 1],               local scale, default [1, 1, 1]
//         "components": [
//           { "type": "Game.Mover",         full or simple type name (see ComponentTypes)
//             "enabled": true,              behaviours only, default true
//             "fields": { "speed": 2.5 } }  public fields and [SceneData] members, by name
//         ]
//       }
//     ]
//   }
//
// Field values: numbers for any numeric type, strings, true/false, enums by number or name, vectors and
// quaternions as arrays of numbers, colours as [r, g, b(, a)] or "#RRGGBB(AA)", arrays for T[] and
// List<T>, JSON objects for nested data types (their public fields), {"ref": id} for another object of
// the document (a SceneObject, Transform or component field takes that object, its transform or its first
// component of the field's type) and {"asset": "key"} for an asset found through SceneAssets.Resolver.
//
// Children are ordered under their parent as they appear in the document. A document that can't be read
// fails to parse with a SceneDocumentException; an unknown component type or field, or a value that
// doesn't fit its field, is a warning and the rest still loads.

using System.Numerics;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>A parsed scene or template document that builds its objects into a scene.</summary>
public sealed class SceneDocument
{
    internal sealed class ObjectEntry
    {
        public int Id;
        public string Name = "New Object";
        public int Parent;
        public bool Active = true;
        public int Layer;
        public string Tag = "Untagged";
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public readonly List<ComponentEntry> Components = new();
    }

    internal sealed class ComponentEntry
    {
        public string TypeName = "";
        public bool Enabled = true;
        public JsonElement? Fields;
    }

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "parent", "active", "layer", "tag", "position", "rotation", "rotationQ", "scale", "components",
    };

    private readonly List<ObjectEntry> _objects;

    private SceneDocument(string name, List<ObjectEntry> objects)
    {
        Name = name;
        _objects = objects;
    }

    /// <summary>The document's "name", or "" when it has none.</summary>
    public string Name { get; }

    public int ObjectCount => _objects.Count;

    /// <summary>Objects without a parent.</summary>
    public int RootCount => _objects.Count(o => o.Parent == 0);

    internal IReadOnlyList<ObjectEntry> Objects => _objects;

    /// <summary>Reads a document; a malformed one throws <see cref="SceneDocumentException"/>.</summary>
    public static SceneDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new SceneDocumentException($"Scene document is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneDocumentException("Scene document must be a JSON object.");
            var name = "";
            if (root.TryGetProperty("name", out var n))
                name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new SceneDocumentException("Scene document \"name\" must be a string.");
            var label = name.Length > 0 ? $"Scene document \"{name}\"" : "Scene document";
            if (!root.TryGetProperty("objects", out var objs))
                throw new SceneDocumentException($"{label} has no \"objects\" array.");
            if (objs.ValueKind != JsonValueKind.Array)
                throw new SceneDocumentException($"{label}: \"objects\" must be an array.");

            var list = new List<ObjectEntry>();
            var ids = new Dictionary<int, ObjectEntry>();
            var index = 0;
            foreach (var o in objs.EnumerateArray())
            {
                var entry = ReadObject(o, index, label);
                if (!ids.TryAdd(entry.Id, entry))
                    throw new SceneDocumentException($"{label}: object id {entry.Id} is used twice.");
                list.Add(entry);
                index++;
            }
            CheckParents(list, ids, label);
            return new SceneDocument(name, list);
        }
    }

    /// <summary>Registers a built-in scene built from <paramref name="json"/> (parsed now, so a bad document fails here).</summary>
    public static SceneDocument RegisterBuiltIn(string sceneName, string json)
    {
        var doc = Parse(json);
        Scenes.RegisterBuiltIn(sceneName, doc.Build);
        return doc;
    }

    /// <summary>Creates the document's objects in <paramref name="scene"/>; fits <see cref="Scenes.RegisterBuiltIn"/>.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded) throw new InvalidOperationException($"{scene} is not loaded.");
        CreateObjects(scene, parent: null, placeRoot: null);
    }

    /// <summary>
    /// Creates the objects held inactive, binds every field, then lets each root go to
    /// <paramref name="parent"/> (or the scene root) so that creation hooks already see bound fields.
    /// </summary>
    internal List<SceneObject> CreateObjects(Scene scene, Transform? parent, Action<SceneObject>? placeRoot)
    {
        var label = Name.Length > 0 ? $"Scene document \"{Name}\"" : "Scene document";
        using var hold = new CreationHold(scene);
        var byId = new Dictionary<int, SceneObject>(_objects.Count);
        foreach (var o in _objects)
        {
            var so = hold.Create(o.Name);
            so.SetActive(o.Active);
            so.Layer = o.Layer;
            so.Tag = o.Tag;
            so.Transform.LocalPosition = o.Position;
            so.Transform.LocalRotation = o.Rotation;
            so.Transform.LocalScale = o.Scale;
            byId[o.Id] = so;
        }
        foreach (var o in _objects)
            if (o.Parent != 0) byId[o.Id].Transform.SetParent(byId[o.Parent].Transform, false);

        var toBind = new List<(Component Component, JsonElement Fields, string Where)>();
        foreach (var o in _objects)
        {
            var so = byId[o.Id];
            foreach (var c in o.Components)
            {
                var where = $"{label}, object {o.Id} \"{o.Name}\", component {c.TypeName}";
                var type = ComponentTypes.Resolve(c.TypeName);
                if (type == null)
                {
                    EngineLog.Warning($"{where}: unknown component type; skipped.");
                    continue;
                }
                if (type == typeof(Transform))
                {
                    EngineLog.Warning($"{where}: the transform comes from position, rotation and scale; skipped.");
                    continue;
                }
                Component component;
                try
                {
                    component = so.AddComponent(type);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                    continue;
                }
                if (component is Behaviour b) b.Enabled = c.Enabled;
                else if (!c.Enabled) EngineLog.Warning($"{where}: only behaviours can be disabled; \"enabled\" ignored.");
                if (c.Fields is { } fields) toBind.Add((component, fields, where));
            }
        }

        SceneObject? Lookup(int id) => byId.GetValueOrDefault(id);
        foreach (var (component, fields, where) in toBind)
            SceneValues.BindMembers(component, fields, Lookup, where);

        var roots = _objects.Where(o => o.Parent == 0).Select(o => byId[o.Id]).ToList();
        foreach (var root in roots)
        {
            placeRoot?.Invoke(root);
            hold.Release(root, parent);
        }
        return roots;
    }

    // ---- parsing -----------------------------------------------------------------------------------

    private static ObjectEntry ReadObject(JsonElement o, int index, string label)
    {
        if (o.ValueKind != JsonValueKind.Object)
            throw new SceneDocumentException($"{label}: objects[{index}] must be a JSON object.");
        var e = new ObjectEntry();
        if (!o.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out e.Id) || e.Id <= 0)
            throw new SceneDocumentException($"{label}: objects[{index}] needs an \"id\" that is a whole number above 0.");
        var at = $"{label}, object {e.Id}";
        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "id":
                    break;
                case "name":
                    e.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(at, p.Name, "a string");
                    break;
                case "parent":
                    if (v.ValueKind == JsonValueKind.Null) break;
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out e.Parent) || e.Parent < 0)
                        throw Bad(at, p.Name, "an object id (0 for none)");
                    break;
                case "active":
                    e.Active = v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Bad(at, p.Name, "true or false"),
                    };
                    break;
                case "layer":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out e.Layer) || e.Layer is < 0 or > 31)
                        throw Bad(at, p.Name, "a layer number from 0 to 31");
                    break;
                case "tag":
                    e.Tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(at, p.Name, "a string");
                    break;
                case "position":
                    e.Position = Vector(v, at, p.Name);
                    break;
                case "scale":
                    e.Scale = Vector(v, at, p.Name);
                    break;
                case "rotation":
                    if (o.TryGetProperty("rotationQ", out _))
                        throw new SceneDocumentException($"{at}: give \"rotation\" or \"rotationQ\", not both.");
                    e.Rotation = EulerAngles.ToQuaternion(Vector(v, at, p.Name), Transform.DefaultOrder);
                    break;
                case "rotationQ":
                    var q = Numbers(v, 4, at, p.Name);
                    var quat = new Quaternion(q[0], q[1], q[2], q[3]);
                    if (quat.LengthSquared() < 1e-12f)
                        throw Bad(at, p.Name, "a quaternion of non-zero length");
                    e.Rotation = Quaternion.Normalize(quat);
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw Bad(at, p.Name, "an array");
                    var ci = 0;
                    foreach (var c in v.EnumerateArray()) e.Components.Add(ReadComponent(c, $"{at}, components[{ci++}]"));
                    break;
                default:
                    EngineLog.Warning($"{at}: unknown property \"{p.Name}\"; ignored.");
                    break;
            }
        }
        return e;
    }

    private static ComponentEntry ReadComponent(JsonElement c, string at)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new SceneDocumentException($"{at} must be a JSON object.");
        var e = new ComponentEntry();
        if (!c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String ||
            string.IsNullOrWhiteSpace(type.GetString()))
            throw new SceneDocumentException($"{at} needs a \"type\" name.");
        e.TypeName = type.GetString()!.Trim();
        at = $"{at} ({e.TypeName})";
        if (c.TryGetProperty("enabled", out var en))
            e.Enabled = en.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(at, "enabled", "true or false"),
            };
        if (c.TryGetProperty("fields", out var fields) && fields.ValueKind != JsonValueKind.Null)
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Bad(at, "fields", "a JSON object");
            // The parsed document is disposed after reading; keep a copy that owns its memory.
            e.Fields = fields.Clone();
        }
        return e;
    }

    private static void CheckParents(List<ObjectEntry> list, Dictionary<int, ObjectEntry> ids, string label)
    {
        foreach (var e in list)
        {
            if (e.Parent == 0) continue;
            if (!ids.ContainsKey(e.Parent))
                throw new SceneDocumentException($"{label}, object {e.Id} \"{e.Name}\": parent {e.Parent} is not in the document.");
            if (e.Parent == e.Id)
                throw new SceneDocumentException($"{label}, object {e.Id} \"{e.Name}\" is its own parent.");
        }
        // Walking up from each object must reach a root within as many steps as there are objects.
        foreach (var e in list)
        {
            var steps = 0;
            for (var p = e; p.Parent != 0; p = ids[p.Parent])
                if (++steps > list.Count)
                    throw new SceneDocumentException($"{label}, object {e.Id} \"{e.Name}\": its parents form a cycle.");
        }
    }

    private static Vector3 Vector(JsonElement v, string at, string name)
    {
        var f = Numbers(v, 3, at, name);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static float[] Numbers(JsonElement v, int count, string at, string name)
    {
        try
        {
            var f = SceneValues.Floats(v, count, count);
            foreach (var x in f)
                if (!float.IsFinite(x)) throw Bad(at, name, $"{count} finite numbers");
            return f;
        }
        catch (SceneValueException)
        {
            throw Bad(at, name, $"an array of {count} numbers");
        }
    }

    private static SceneDocumentException Bad(string at, string property, string expected) =>
        new($"{at}: \"{property}\" must be {expected}.");
}

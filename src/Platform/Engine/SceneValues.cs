/*
 * Converts JSON values to the types of scene members and writes them to live objects. BindMembers
 * finds the member for each JSON property, has Read convert the value by the member's type, and
 * sets the result; nested data objects lead from Read back into BindMembers, and arrays and lists
 * go through ReadItems. The readers report a misfit by throwing SceneValueException, which the
 * nearest BindMembers turns into a warning, so one bad field doesn't stop the others. No state is
 * kept between calls. Objects and their components must exist before references to them are bound,
 * because a reference is resolved the moment it is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>A document value that doesn't fit the member it is bound to.</summary>
internal sealed class SceneValueException(string message) : Exception(message);

/// <summary>
/// Turns document values into field values: numbers, strings, bools, enums, vectors, quaternions, colours,
/// arrays and lists, nested data objects, references to document objects and asset keys.
/// </summary>
internal static class SceneValues
{
    /// <summary>Returned for an asset that couldn't be had: the member keeps its value.</summary>
    internal static readonly object Skip = new();

    /// <summary>
    /// Depth rises by one for a nested data object and by one for an array element, so each level
    /// of a list of data objects uses two. Values at depth 16 are still read; at 17 Read throws,
    /// which ends runaway nesting before the stack does.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>Looks up a document object by id for references.</summary>
    internal delegate SceneObject? ObjectLookup(int id);

    // ---- type classes shared with cloning ----------------------------------------------------------

    internal static bool IsColor(Type t) => t == typeof(Color);

    /// <summary>Values copied as they are: no references inside.</summary>
    internal static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) ||
        t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || IsColor(t);

    /// <summary>Types that hold a reference to an engine object: objects, components, or interfaces components implement.</summary>
    internal static bool IsReference(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// Matches List&lt;T&gt; itself, not classes derived from it. The element type is only usable
    /// when the result is true; otherwise it is null.
    /// </summary>
    internal static bool IsList(Type t, out Type element)
    {
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return true;
        }
        element = null!;
        return false;
    }

    /// <summary>Our own data types: structs and classes with a parameterless constructor, not framework types.</summary>
    internal static bool IsPlainData(Type t)
    {
        if (IsSimple(t) || IsReference(t) || t.IsArray || t.IsPointer || t.IsByRef || t.ContainsGenericParameters) return false;
        if (t.Assembly == typeof(object).Assembly || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
            return false;
        if (t.IsValueType) return Nullable.GetUnderlyingType(t) == null;
        // A private parameterless constructor is enough, which is why Read creates the instance
        // with nonPublic set. Structs need no such check, since they can be created without a
        // declared constructor.
        return t.IsClass && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t) &&
               t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    // ---- reading -----------------------------------------------------------------------------------

    /// <summary>Binds every member named in <paramref name="fields"/> on <paramref name="target"/>; problems are warnings.</summary>
    internal static void BindMembers(object target, JsonElement fields, ObjectLookup lookup, string where, int depth = 0)
    {
        var type = target.GetType();
        // Members the document doesn't name keep their current values. A property that occurs
        // twice is bound twice, so the last one wins.
        foreach (var prop in fields.EnumerateObject())
        {
            var member = SceneMembers.Find(type, prop.Name);
            if (member == null)
            {
                EngineLog.Warning($"{where}: {type.Name} has no field \"{prop.Name}\"; skipped.");
                continue;
            }
            var at = $"{where}, field \"{member.Name}\"";
            try
            {
                var value = Read(prop.Value, member.Type, lookup, at, depth);
                // The target may be a boxed struct. Reflection writes into that box, so the caller
                // has to go on using the same object reference to see the change.
                if (value != Skip) member.Set(target, value);
            }
            catch (SceneValueException ex)
            {
                EngineLog.Warning($"{at}: {ex.Message}; left as it was.");
            }
            catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or FieldAccessException
                                           or MethodAccessException or InvalidCastException)
            {
                EngineLog.Warning($"{at}: couldn't be set ({(ex.InnerException ?? ex).Message}); left as it was.");
            }
        }
    }

    /// <summary>
    /// Returns the converted value, null, or Skip, which callers must compare by reference before
    /// using the result. The order of the checks matters: asset keys come before the type tests
    /// because they can fill a member of any type, and enums and chars come before the general
    /// number case.
    /// </summary>
    internal static object? Read(JsonElement e, Type t, ObjectLookup lookup, string where, int depth)
    {
        if (depth > MaxDepth) throw new SceneValueException("nested too deeply");
        // Has to come before the asset key test: {"asset": "key"} alone would pass that test and
        // be resolved as a group, while the key here names the mixer that holds the group.
        if (t == typeof(Audio.AudioMixerGroup) && e.ValueKind == JsonValueKind.Object) return ReadMixerGroup(e, where);
        if (e.ValueKind == JsonValueKind.Object && TryGetAssetKey(e, out var key))
        {
            var asset = SceneAssets.Resolve(key, Nullable.GetUnderlyingType(t) ?? t, where);
            return asset ?? Skip;
        }
        var underlying = Nullable.GetUnderlyingType(t);
        // The same JSON value is read again as the underlying type, so depth doesn't rise. Null
        // has to be settled here, because the check below rejects it for value types.
        if (underlying != null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying, lookup, where, depth);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw new SceneValueException($"null given for a {t.Name}");
            return null;
        }

        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e);
        if (t == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", e),
            };
        if (t.IsEnum) return ReadEnum(e, t);
        // Char counts as a primitive, so without this branch it would fall into ReadNumber.
        if (t == typeof(char))
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return s is { Length: 1 } ? s[0] : throw Expected("a one-character string", e);
        }
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t);
        if (t == typeof(Vector2)) { var f = Floats(e, 2, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(e, 3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(e, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) { var f = Floats(e, 4, 4); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (IsColor(t)) return ReadColor(e);
        if (IsReference(t)) return ReadReference(e, t, lookup);
        // Arrays with more than one dimension match no branch and end at the exception at the
        // bottom. Jagged arrays work, since each inner array is read as an element.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var elementType = t.GetElementType()!;
            var items = ReadItems(e, elementType, lookup, where, depth);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (IsList(t, out var listElement))
        {
            var items = ReadItems(e, listElement, lookup, where, depth);
            // The count is passed to the List<T> constructor as its capacity; the list starts
            // empty and is filled below.
            var list = (IList)Activator.CreateInstance(t, items.Count)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (IsPlainData(t))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Expected($"an object for {t.Name}", e);
            // A fresh instance replaces whatever the member held, so fields missing from the JSON
            // get the constructor's defaults, not the previous object's values.
            var instance = Activator.CreateInstance(t, nonPublic: true)!;
            BindMembers(instance, e, lookup, where, depth + 1);
            return instance;
        }
        throw new SceneValueException($"fields of type {t.Name} can't be read from a document");
    }

    /// <summary>
    /// One unreadable element fails the whole array or list, and the member keeps its old value. A
    /// bad field inside a data object element is milder: the inner BindMembers warns about it and
    /// the element is kept.
    /// </summary>
    private static List<object?> ReadItems(JsonElement e, Type elementType, ObjectLookup lookup, string where, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected("an array", e);
        var items = new List<object?>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            object? value;
            try
            {
                value = Read(item, elementType, lookup, $"{where}[{i}]", depth + 1);
            }
            catch (SceneValueException ex)
            {
                // Each level adds its index, so for an int[][] given [[1, "x"]] the message starts
                // with "element 0: element 1:".
                throw new SceneValueException($"element {i}: {ex.Message}");
            }
            // An asset that couldn't be had still takes its place, as null or the type's default,
            // so later elements keep their indexes. It also keeps Skip itself out of the result.
            if (value == Skip) value = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
            items.Add(value);
            i++;
        }
        return items;
    }

    private static bool TryGetAssetKey(JsonElement e, out string key)
    {
        key = "";
        var count = 0;
        string? found = null;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (p.Name == "asset" && p.Value.ValueKind == JsonValueKind.String) found = p.Value.GetString();
        }
        // The key must be the sole property. A data object such as {"asset": "a", "size": 2} has a
        // count of 2 and is therefore read as ordinary fields.
        if (count != 1 || found == null) return false;
        key = found;
        return true;
    }

    // {"asset": mixerKey, "group": "Master/SFX"}: a group of a mixer asset; without "group" its root group.
    private static object ReadMixerGroup(JsonElement e, string where)
    {
        if (!e.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String)
            throw Expected("a mixer group {\"asset\": \"mixer key\", \"group\": \"path\"}", e);
        if (SceneAssets.Resolve(a.GetString()!, typeof(Audio.AudioMixer), where) is not Audio.AudioMixer mixer) return Skip;
        var path = e.TryGetProperty("group", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : "";
        if (path.Length == 0) return mixer.Root;
        // An exact path wins over the looser search, of which the first result is taken.
        return mixer.Groups.FirstOrDefault(x => x.Path == path) ?? mixer.FindMatchingGroups(path).FirstOrDefault()
            ?? throw new SceneValueException($"mixer \"{mixer.Name}\" has no group \"{path}\"");
    }

    /// <summary>
    /// Expects {"ref": id}. An id of 0 or null means no object and clears the member, while an id
    /// that the lookup doesn't know is an error.
    /// </summary>
    private static object? ReadReference(JsonElement e, Type t, ObjectLookup lookup)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var r))
            throw Expected("a reference {\"ref\": id} or an asset {\"asset\": \"key\"}", e);
        if (r.ValueKind == JsonValueKind.Null) return null;
        if (r.ValueKind != JsonValueKind.Number || !r.TryGetInt32(out var id)) throw Expected("an object id in \"ref\"", r);
        if (id == 0) return null;
        var so = lookup(id) ?? throw new SceneValueException($"no object with id {id} in this document");
        // Covers members typed as SceneObject or one of its base types, which receive the object
        // itself and not one of its components.
        if (t.IsInstanceOfType(so)) return so;
        if (t == typeof(Transform)) return so.Transform;
        // If several components fit, GetComponent takes the first in the order they were added.
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            return so.GetComponent(t) ?? throw new SceneValueException($"object {id} \"{so.Name}\" has no {t.Name}");
        throw new SceneValueException($"a reference can't fill a {t.Name}");
    }

    private static object ReadEnum(JsonElement e, Type t)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The number isn't checked against the declared names, so combined flags and undefined
            // values are accepted. The unsigned attempt below serves values above the long range;
            // a fraction fits neither and is reported as an error.
            if (e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
            if (e.TryGetUInt64(out var u)) return Enum.ToObject(t, u);
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Case is respected first, so that names differing only in case can still be told
            // apart.
            if (Enum.TryParse(t, s, ignoreCase: false, out var v) || Enum.TryParse(t, s, ignoreCase: true, out v)) return v!;
            throw new SceneValueException($"\"{s}\" is not a {t.Name} value");
        }
        throw Expected($"a {t.Name} name or number", e);
    }

    private static object ReadNumber(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e);
        // Each branch boxes the value as the member's exact type. A failed TryGet yields null and
        // becomes the error below: 300 doesn't fit a Byte, and 2.5 isn't an Int32.
        object? v = Type.GetTypeCode(t) switch
        {
            TypeCode.Single => (float)e.GetDouble(),
            TypeCode.Double => e.GetDouble(),
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            _ => throw new SceneValueException($"fields of type {t.Name} can't be read from a document"),
        };
        return v ?? throw new SceneValueException($"{e.GetRawText()} is not a whole number that fits a {t.Name}");
    }

    internal static float[] Floats(JsonElement e, int min, int max)
    {
        // Anything but an array gets length -1, which is below every minimum used here, so a wrong
        // kind and a wrong length share one error.
        var n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (n < min || n > max)
            throw Expected(min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", e);
        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected("an array of numbers", e);
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (!Color.TryParseHtml(text, out var parsed))
                throw new SceneValueException($"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            return parsed;
        }
        var f = Floats(e, 3, 4);
        // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1. The numbers are passed on
        // as written, without scaling from 0-255.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can use it in throw expressions.
    /// The JSON text is cut to 40 characters to keep a large object or array from flooding the log.
    /// </summary>
    private static SceneValueException Expected(string what, JsonElement got)
    {
        var raw = got.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return new SceneValueException($"expected {what}, got {raw}");
    }
}

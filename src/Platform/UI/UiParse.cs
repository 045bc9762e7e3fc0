/*
 * Turns names and JSON values of a UI description into engine types, keeping no state beyond fixed
 * lookup tables. The alignment readers fall back to a default on unknown words, while the checked
 * readers throw the exception built by Fail, whose path tells where the bad value sits. Value
 * picks the reader that suits a gear kind, so a position passes through Numbers and then ToVector.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Tween;

namespace Platform.UI;

/// <summary>Reading the small value kinds of the description format.</summary>
internal static class UiParse
{
    /// <summary>
    /// Null and unknown words, including other casings such as "Center", give Left instead of an
    /// error.
    /// </summary>
    public static UiAlign Align(string? s) => s switch { "center" => UiAlign.Center, "right" => UiAlign.Right, _ => UiAlign.Left };

    public static UiVerticalAlign VAlign(string? s) => s switch { "middle" => UiVerticalAlign.Middle, "bottom" => UiVerticalAlign.Bottom, _ => UiVerticalAlign.Top };

    /// <summary>
    /// Keys name the owner's edge first and the target's second, so "right-left" ties the owner's
    /// right edge to the target's left. Lookup is case-sensitive. UiRelations.Add splits "size"
    /// into a width and a height relation.
    /// </summary>
    public static readonly Dictionary<string, UiRelationType> Relations = new(StringComparer.Ordinal)
    {
        ["width"] = UiRelationType.Width,
        ["height"] = UiRelationType.Height,
        ["size"] = UiRelationType.Size,
        ["left-left"] = UiRelationType.LeftLeft,
        ["left-center"] = UiRelationType.LeftCenter,
        ["left-right"] = UiRelationType.LeftRight,
        ["center-center"] = UiRelationType.CenterCenter,
        ["right-left"] = UiRelationType.RightLeft,
        ["right-center"] = UiRelationType.RightCenter,
        ["right-right"] = UiRelationType.RightRight,
        ["top-top"] = UiRelationType.TopTop,
        ["top-middle"] = UiRelationType.TopMiddle,
        ["top-bottom"] = UiRelationType.TopBottom,
        ["middle-middle"] = UiRelationType.MiddleMiddle,
        ["bottom-top"] = UiRelationType.BottomTop,
        ["bottom-middle"] = UiRelationType.BottomMiddle,
        ["bottom-bottom"] = UiRelationType.BottomBottom,
        ["leftext-left"] = UiRelationType.LeftExtLeft,
        ["leftext-right"] = UiRelationType.LeftExtRight,
        ["rightext-left"] = UiRelationType.RightExtLeft,
        ["rightext-right"] = UiRelationType.RightExtRight,
        ["topext-top"] = UiRelationType.TopExtTop,
        ["topext-bottom"] = UiRelationType.TopExtBottom,
        ["bottomext-top"] = UiRelationType.BottomExtTop,
        ["bottomext-bottom"] = UiRelationType.BottomExtBottom,
    };

    /// <summary>
    /// "display" is a known gear name, yet Value rejects its kind because it takes no value.
    /// </summary>
    public static readonly Dictionary<string, UiGearKind> Gears = new(StringComparer.Ordinal)
    {
        ["display"] = UiGearKind.Display,
        ["xy"] = UiGearKind.Position,
        ["size"] = UiGearKind.Size,
        ["alpha"] = UiGearKind.Alpha,
        ["color"] = UiGearKind.Color,
        ["text"] = UiGearKind.Text,
        ["icon"] = UiGearKind.Icon,
    };

    public static readonly HashSet<string> ChildTypes = new(StringComparer.Ordinal)
    {
        "image", "graph", "text", "richtext", "loader", "group", "list", "component",
    };

    // ---- checked reads (throw with a path) ----------------------------------------------------------

    public static string String(JsonElement e, string name, string path, bool required = true)
    {
        // TryGetProperty itself throws unless e is a JSON object. A property written as null
        // counts as present, so it fails the type check even when the text is optional.
        if (e.TryGetProperty(name, out var v))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            throw Fail(path, $"\"{name}\" must be a text");
        }
        if (required) throw Fail(path, $"\"{name}\" is missing");
        return "";
    }

    public static float Number(JsonElement e, string name, string path, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // A huge literal such as 1e50 can parse to infinity, hence the finiteness test after a
        // successful read. The fallback covers only a missing property, not a malformed one.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw Fail(path, $"\"{name}\" must be a number");
        return f;
    }

    public static bool Bool(JsonElement e, string name, string path, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(path, $"\"{name}\" must be true or false");
        return v.GetBoolean();
    }

    public static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string path)
    {
        // The default enumerator yields no items, so callers can loop over a missing list without
        // a check.
        if (!e.TryGetProperty(name, out var v)) return default;
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"\"{name}\" must be a list");
        return v.EnumerateArray();
    }

    public static float[] Numbers(JsonElement v, int count, string path, string what)
    {
        // The length must match exactly, so index i below cannot leave the result array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Fail(path, $"{what} must be a list of {count} numbers");
        var r = new float[count];
        var i = 0;
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle())) throw Fail(path, $"{what} must be a list of {count} numbers");
            r[i++] = n.GetSingle();
        }
        return r;
    }

    public static Color Color(JsonElement v, string path, string what)
    {
        // The kind is tested first because GetString throws on numbers, objects and lists.
        if (v.ValueKind == JsonValueKind.String && UiColor.TryParse(v.GetString()!, out var c)) return c;
        throw Fail(path, $"{what} must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    public static Ease Ease(JsonElement e, string path)
    {
        if (!e.TryGetProperty("ease", out var v)) return Platform.Tween.Ease.Linear;
        // TryParse also accepts numeric text, so "999" would pass as an undefined ease without
        // IsDefined. Unset is a defined member and has to be refused separately.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<Ease>(v.GetString(), ignoreCase: true, out var ease) &&
            Enum.IsDefined(ease) && ease != Platform.Tween.Ease.Unset)
            return ease;
        // The raw JSON is quoted because the value may not be a string at all.
        throw Fail(path, $"\"ease\" names no ease ({v.GetRawText()})");
    }

    /// <summary>A gear or transition value of a kind.</summary>
    public static object Value(UiGearKind kind, JsonElement v, string path) => kind switch
    {
        UiGearKind.Position or UiGearKind.Size => ToVector(Numbers(v, 2, path, "the value")),
        UiGearKind.Alpha => v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail(path, "the value must be a number"),
        UiGearKind.Color => Color(v, path, "the value"),
        UiGearKind.Text or UiGearKind.Icon => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(path, "the value must be a text"),
        _ => throw Fail(path, "this kind takes no value"),
    };

    /// <summary>
    /// Needs at least two elements; Value ensures this by asking Numbers for exactly 2.
    /// </summary>
    public static Vector2 ToVector(float[] a) => new(a[0], a[1]);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler sees that the branch ends. The closing full stop is added here, so messages come
    /// without one.
    /// </summary>
    public static UiPackageException Fail(string path, string message) => new($"UI package: {path}: {message}.");
}

/*
 * Turns the bytes of a JSON shader description into a Shader. Read parses the text, checks the
 * root and works down from it: ReadPass builds one pass per array entry, and ReadDefaults fills
 * the property bag. Small helpers fetch texts, GLSL sources and enum values. Optional top-level
 * fields of the wrong kind mostly fall back to a default, while malformed passes or properties
 * raise InvalidDataException naming the shader. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Json;

namespace Platform.Graphics;

/// <summary>
/// Reads a shader description:
/// {"name": "Hidden/BoxBlur", "kernel": "boxblur", "queue": 2000, "properties": {"_Radius": 2, "_Color": [1, 1, 1, 1]},
///  "passes": [{"name": "horizontal", "blend": ["SrcAlpha", "OneMinusSrcAlpha"], "cull": "Off", "zwrite": false,
///  "ztest": "Always", "vertex": "...", "fragment": ["line", "line"]}]}.
/// GLSL may be one text or an array of lines. A pass without state fields takes <paramref name="defaultState"/>.
/// </summary>
public static class ShaderReader
{
    /// <exception cref="InvalidDataException">The bytes are no shader description.</exception>
    public static Shader Read(byte[] bytes, string fallbackName, RenderState? defaultState = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // The description's own name can't be read yet, so the message uses the fallback name.
            // Wrapping the exception lets callers catch the documented type.
            throw new InvalidDataException($"Shader \"{fallbackName}\" is not valid JSON: {ex.Message}", ex);
        }
        // The elements read below are views into the document and die with it, so only copied
        // strings and numbers may go into the Shader.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so this
            // check must precede the lookups.
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Shader \"{fallbackName}\" must be a JSON object.");
            var name = Text(root, "name") ?? fallbackName;
            var state = defaultState ?? RenderState.Opaque;
            var passes = new List<ShaderPass>();
            // The count before each Add is the pass's index, from 0. A missing or non-array
            // "passes" leaves the list empty and fails the next check.
            if (root.TryGetProperty("passes", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var p in list.EnumerateArray()) passes.Add(ReadPass(name, p, passes.Count, state));
            if (passes.Count == 0) throw new InvalidDataException($"Shader \"{name}\" has no passes.");
            // Anything but a whole number (a text too, on which TryGetInt32 would throw) takes the default.
            var queue = root.TryGetProperty("queue", out var q) && q.TryReadInt32(out var qv) ? qv : 2000;
            return new Shader(name, passes, Text(root, "kernel"), queue, ReadDefaults(name, root));
        }
    }

    /// <summary>
    /// Each "with" makes a changed copy, so one pass's overrides don't leak into the next; fields
    /// left out keep the default state.
    /// </summary>
    private static ShaderPass ReadPass(string shader, JsonElement p, int index, RenderState state)
    {
        if (p.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Shader \"{shader}\": pass {index} is not an object.");
        if (p.TryGetProperty("blend", out var blend))
        {
            // One and Zero make the source replace the destination. This "Off" is case-sensitive,
            // unlike the factor names: "off" throws.
            if (blend.ValueKind == JsonValueKind.String && blend.GetString() == "Off")
                state = state with { Source = BlendFactor.One, Destination = BlendFactor.Zero };
            else if (blend.ValueKind == JsonValueKind.Array && blend.GetArrayLength() == 2)
                state = state with { Source = Parse<BlendFactor>(shader, blend[0]), Destination = Parse<BlendFactor>(shader, blend[1]) };
            else throw new InvalidDataException($"Shader \"{shader}\": pass {index} \"blend\" must be \"Off\" or two factors.");
        }
        if (p.TryGetProperty("cull", out var cull)) state = state with { Cull = Parse<CullMode>(shader, cull) };
        if (p.TryGetProperty("ztest", out var ztest)) state = state with { DepthTest = Parse<DepthTest>(shader, ztest) };
        if (p.TryGetProperty("zwrite", out var zwrite))
            state = state with { DepthWrite = zwrite.ValueKind is JsonValueKind.True or JsonValueKind.False ? zwrite.GetBoolean() : throw new InvalidDataException($"Shader \"{shader}\": \"zwrite\" must be true or false.") };
        // An empty text or empty array also counts as no fragment source, whereas the vertex
        // source may stay empty.
        var fragment = Source(shader, p, "fragment");
        if (fragment.Length == 0) throw new InvalidDataException($"Shader \"{shader}\": pass {index} has no fragment source.");
        // A pass without a name is called by its index, so the second one becomes "1".
        return new ShaderPass(Text(p, "name") ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture), Source(shader, p, "vertex"), fragment, state);
    }

    /// <summary>
    /// A missing or non-object "properties" gives an empty bag. If a name is repeated with the same
    /// kind of value, the last one wins.
    /// </summary>
    private static ShaderProperties ReadDefaults(string shader, JsonElement root)
    {
        var defaults = new ShaderProperties();
        if (!root.TryGetProperty("properties", out var props) || props.ValueKind != JsonValueKind.Object) return defaults;
        foreach (var prop in props.EnumerateObject())
        {
            var v = prop.Value;
            if (v.ValueKind == JsonValueKind.Number) defaults.SetFloat(prop.Name, v.GetSingle());
            else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
                defaults.SetVector(prop.Name, new Vector4(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle()));
            else throw new InvalidDataException($"Shader \"{shader}\": property \"{prop.Name}\" must be a number or four numbers.");
        }
        return defaults;
    }

    /// <summary>
    /// Lines are joined with a newline, so ["a", "b"] gives "a\nb". A missing key gives an empty
    /// text, but a JSON null throws.
    /// </summary>
    private static string Source(string shader, JsonElement p, string key)
    {
        if (!p.TryGetProperty(key, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Array => string.Join('\n', v.EnumerateArray().Select(l =>
                l.ValueKind == JsonValueKind.String ? l.GetString()! : throw new InvalidDataException($"Shader \"{shader}\": \"{key}\" lines must be texts."))),
            _ => throw new InvalidDataException($"Shader \"{shader}\": \"{key}\" must be a text or an array of lines."),
        };
    }

    /// <summary>
    /// Missing, non-text and empty values all become null, so callers can supply a fallback with
    /// ??.
    /// </summary>
    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString() : null;

    /// <summary>
    /// Enum.TryParse also accepts numbers in text, so "1" would pass as whichever member has that
    /// value; the int check refuses it. IsDefined refuses combined names that match no member.
    /// </summary>
    private static T Parse<T>(string shader, JsonElement e) where T : struct, Enum =>
        e.ValueKind == JsonValueKind.String && Enum.TryParse<T>(e.GetString(), ignoreCase: true, out var v) && Enum.IsDefined(v) && !int.TryParse(e.GetString(), out _)
            ? v
            : throw new InvalidDataException($"Shader \"{shader}\": \"{e}\" is not a {typeof(T).Name}.");
}

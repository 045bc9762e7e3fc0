using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Json;

/// <summary>
/// Object mapping between JSON text and records: public fields and properties by their exact names, arrays
/// and lists of records, enumerations as numbers, byte arrays as arrays of numbers (as the engine writes
/// them; Base64 text is read as well). Numbers may also be given as texts; members the record
/// does not have are skipped, and members the text does not have keep the record's initial values.
/// </summary>
public static class JsonMapping
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(true);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString |
                             JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JsonData.TextEncoder,
            WriteIndented = indented,
            MaxDepth = 256,
        };
        options.Converters.Add(new JsonDataConverter());
        options.Converters.Add(new ByteArrayConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Maps JSON text onto a new <typeparamref name="T"/>; malformed text raises <see cref="JsonParseException"/>.</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var span = json.AsSpan();
        if (span.Length > 0 && span[0] == '\uFEFF') span = span[1..];
        var utf8 = new byte[Encoding.UTF8.GetByteCount(span)];
        Encoding.UTF8.GetBytes(span, utf8);
        try
        {
            return JsonSerializer.Deserialize(utf8, type, Compact);
        }
        catch (JsonException first)
        {
            var repaired = LenientJsonText.EscapeControlCharacters(utf8);
            if (repaired == null) throw JsonParseException.From(first, "JSON text does not map");
            try
            {
                return JsonSerializer.Deserialize(repaired, type, Compact);
            }
            catch (JsonException second)
            {
                throw JsonParseException.From(second, "JSON text does not map");
            }
        }
    }

    /// <summary>Maps a JSON value onto a new <typeparamref name="T"/>.</summary>
    public static T? FromJsonData<T>(JsonData? data) =>
        data == null ? default : FromJson<T>(data.ToJson());

    /// <summary>The record as JSON text, by member names.</summary>
    public static string ToJson(object? value, bool indented = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), indented ? Indented : Compact);

    /// <summary>The record as a JSON value.</summary>
    public static JsonData? ToJsonData(object? value) => JsonData.Parse(ToJson(value));

    /// <summary>
    /// Sets the public fields and writable properties of an existing record from the members of a JSON object
    /// that name them; every other field keeps its value. Malformed text or a member that does not fit its
    /// field raises <see cref="JsonParseException"/> before anything is changed.
    /// </summary>
    public static void Populate(object target, string json)
    {
        ArgumentNullException.ThrowIfNull(target);
        var data = JsonData.Parse(json);
        if (data == null || data.Kind != JsonKind.Object)
        {
            throw new JsonParseException("JSON text does not map: an object is needed to fill a record.");
        }

        var type = target.GetType();
        var updates = new List<(MemberInfo Member, object? Value)>();
        foreach (var (name, value) in data.Members)
        {
            MemberInfo? member = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            Type memberType;
            if (member is FieldInfo field && !field.IsInitOnly && !field.IsLiteral)
            {
                memberType = field.FieldType;
            }
            else if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } property
                     && property.GetIndexParameters().Length == 0)
            {
                member = property;
                memberType = property.PropertyType;
            }
            else
            {
                continue;
            }
            updates.Add((member, FromJson(value?.ToJson() ?? "null", memberType)));
        }

        foreach (var (member, value) in updates)
        {
            if (member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
    }
}

using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>
/// Small per-user settings: texts, integers and floats by key, kept in one JSON file "prefs.json" in
/// the persistent folder. The file is read on first use and written by atomic replace on
/// <see cref="Save"/> and, when something changed, at the end of each frame and at quit.
/// </summary>
/// <remarks>
/// File format: one object, each key mapped to {"t": type, "v": value}, with type "s" (text),
/// "i" (32-bit integer) or "f" (float; not-a-number and the infinities are written as the texts
/// "NaN", "Infinity", "-Infinity"). A key holds one type; reading it as another gives the default,
/// except that an integer reads as a float. A file that is not in this form is logged, moved aside
/// as "prefs.json.damaged-&lt;time&gt;" and the store starts empty.
/// </remarks>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Text, Int, Float }

    private readonly record struct Entry(Kind Kind, string Text, int Int, float Float);

    private static readonly object Gate = new();
    private static Dictionary<string, Entry>? _store;
    private static string? _path;
    private static bool _dirty;

    public static void SetString(string key, string? value) =>
        Set(key, new Entry(Kind.Text, value ?? "", 0, 0f));

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0f));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.Kind == Kind.Text ? e.Text : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.Float => e.Float,
            Kind.Int => e.Int,
            _ => defaultValue,
        };
    }

    public static bool HasKey(string key) => TryGet(key, out _);

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Store().Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var store = Store();
            if (store.Count > 0) _dirty = true;
            store.Clear();
        }
    }

    /// <summary>Writes the store to disk now. A failure to write is logged and retried at the next flush.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            var store = Store();
            try
            {
                AtomicFile.WriteAllBytes(_path!, Serialize(store));
                _dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _dirty = true;
                EngineLog.Error($"Preferences could not be saved to \"{_path}\": {ex.Message}");
            }
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    internal static void Flush()
    {
        lock (Gate)
        {
            if (_store != null && _dirty) Save();
        }
    }

    /// <summary>Forgets what was loaded (and any unsaved change); the next use reads the file again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _store = null;
            _path = null;
            _dirty = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var store = Store();
            if (store.TryGetValue(key, out var old) && old.Equals(entry)) return;
            store[key] = entry;
            _dirty = true;
        }
    }

    private static bool TryGet(string key, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Store().TryGetValue(key, out entry);
    }

    private static Dictionary<string, Entry> Store()
    {
        if (_store != null) return _store;
        _path = Path.Combine(AppFolders.PersistentDataPath, FileName);
        _store = Load(_path);
        _dirty = false;
        return _store;
    }

    private static Dictionary<string, Entry> Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, Entry>(StringComparer.Ordinal);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be read from \"{path}\": {ex.Message}");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            SetAside(path, ex.Message);
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    // Keeps the damaged file for inspection and lets the next save start a clean one.
    private static void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            EngineLog.Error($"Preferences file \"{path}\" is damaged ({reason}); moved to \"{target}\", starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences file \"{path}\" is damaged ({reason}) and could not be moved aside: {ex.Message}; starting empty.");
        }
    }

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        var store = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            if (value.ValueKind != JsonValueKind.Object
                || !value.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
                || !value.TryGetProperty("v", out var v))
                throw new FormatException($"entry \"{property.Name}\" is not {{\"t\", \"v\"}}");

            store[property.Name] = type.GetString() switch
            {
                "s" when v.ValueKind == JsonValueKind.String => new Entry(Kind.Text, v.GetString()!, 0, 0f),
                "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => new Entry(Kind.Int, "", i, 0f),
                "f" when ReadFloat(v) is { } f => new Entry(Kind.Float, "", 0, f),
                _ => throw new FormatException($"entry \"{property.Name}\" has a bad type or value"),
            };
        }
        return store;
    }

    private static float? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
            return v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        if (v.ValueKind != JsonValueKind.String) return null;
        return v.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    private static byte[] Serialize(Dictionary<string, Entry> store)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is not HTML; keep non-ASCII keys and texts readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in store.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Text:
                        writer.WriteString("t", "s");
                        writer.WriteString("v", entry.Text);
                        break;
                    case Kind.Int:
                        writer.WriteString("t", "i");
                        writer.WriteNumber("v", entry.Int);
                        break;
                    default:
                        writer.WriteString("t", "f");
                        if (float.IsFinite(entry.Float)) writer.WriteNumber("v", entry.Float);
                        else writer.WriteString("v", float.IsNaN(entry.Float) ? "NaN"
                            : entry.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}

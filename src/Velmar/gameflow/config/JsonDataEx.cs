using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Content;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// A configuration table that parses its rows on first read. It keeps only an index of its rows (row id to
/// raw JSON text, or row id to an offset entry into the table's binary bytes) and caches parsed rows in
/// its own member map, so that generic JSON code can walk it like any object.
/// </summary>
public class JsonDataEx : JsonData, IEnumerable<KeyValuePair<string, JsonData?>>
{
    public const string LengthError = "长度不够!!!";

    /// <summary>Shipped form: row id to the row's index entry {"_S", "_E", member: {...}}.</summary>
    public Dictionary<string, object?>? dictCfg;

    /// <summary>Text form: row id to the row's raw JSON text, in the order of the text.</summary>
    public Dictionary<string, string>? dict;

    /// <summary>Shipped form: the resource key of the table's bytes.</summary>
    public string? path;

    /// <summary>Shipped form: the table's bytes, loaded on the first row read and kept.</summary>
    public byte[]? bytes;

    /// <summary>Loads the asset of a resource key (and releases the key); installed by the game service.</summary>
    public static Func<string, TextAsset?>? loadFun;

    /// <summary>Reads one tagged binary value from bytes[start, start + length).</summary>
    public static Func<byte[], int, int, JsonData?>? ReaderBinary;

    // Row ids in index order, for reads by position; rebuilt when the index changes.
    private string[]? _order;

    public JsonDataEx(string str) : base(JsonKind.Object)
    {
        dict = DeSerialization.ToDictionary(str ?? "");
    }

    public JsonDataEx(Dictionary<string, object?> dict, string path) : base(JsonKind.Object)
    {
        dictCfg = dict ?? new Dictionary<string, object?>();
        this.path = path;
    }

    // ----- index queries: nothing is parsed -----

    public override int Count => dictCfg?.Count ?? dict?.Count ?? 0;

    public override IReadOnlyList<string> Keys => Order();

    public override bool ContainsKey(string key) =>
        key != null && (dictCfg != null ? dictCfg.ContainsKey(key) : dict != null && dict.ContainsKey(key));

    /// <summary>Whether the row has been parsed (it is in the cache).</summary>
    public bool IsAnalyzing(string key) => key != null && base.ContainsKey(key);

    /// <summary>The shipped form has no text (""); the text form gives its raw-row map, each row as a JSON string.</summary>
    public override string ToJson()
    {
        if (dict == null) return "";
        var obj = NewObject();
        foreach (var (id, raw) in dict) obj[id] = new JsonData(raw);
        return obj.ToJson();
    }

    /// <summary>Writes every row of the index, parsed, so that an embedding document serialises the real rows.</summary>
    public override void WriteTo(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        foreach (var id in Order())
        {
            writer.WritePropertyName(id);
            WriteValue(writer, this[id]);
        }
        writer.WriteEndObject();
    }

    // ----- reads -----

    /// <summary>The row of that id, parsed on first read; none when the index does not hold it.</summary>
    public override JsonData? this[string prop_name]
    {
        get => GetData(prop_name, "", null);
        set => base[prop_name] = value;
    }

    /// <summary>The row at that position of the index order.</summary>
    public override JsonData? this[int index]
    {
        get => GetValueIndex(index);
        set => SetValueIndex(value, index);
    }

    /// <summary>The dictionary view's setter: the key has to be a text; the value is stored like a row.</summary>
    public void SetItem(object key, object? value)
    {
        if (key is not string s) throw new ArgumentException("The key has to be a string");
        base[s] = FromObject(value);
    }

    public override bool TryGetValue(string key, out JsonData? value)
    {
        value = null;
        if (!ContainsKey(key)) return false;
        object? entry = null;
        var raw = "";
        if (dictCfg != null) entry = dictCfg[key];
        else raw = dict![key];
        value = GetData(key, raw, entry);
        return true;
    }

    /// <summary>
    /// The row prop_name from the cache, or parsed now and cached. val is the row's raw text when the caller
    /// has it, cfData its index entry. A row that the index does not hold, or that does not read, gives none.
    /// </summary>
    public JsonData? GetData(string prop_name, string val, object? cfData)
    {
        ArgumentNullException.ThrowIfNull(prop_name);
        if (base.ContainsKey(prop_name)) return base[prop_name];
        JsonData? value;
        if (dictCfg != null)
        {
            var entry = cfData ?? dictCfg.GetValueOrDefault(prop_name);
            if (entry == null) return null;
            value = LoadJsonCf(entry);
        }
        else
        {
            var raw = !string.IsNullOrEmpty(val) ? val : dict?.GetValueOrDefault(prop_name);
            if (raw == null) return null;
            if (!TryParseRow(raw, out value))
            {
                EngineLog.Warning($"JsonDataEx: the row \"{prop_name}\" is not valid JSON and reads as none.");
                return null;
            }
        }
        base[prop_name] = value;
        return value;
    }

    /// <summary>
    /// Reads the value described by an index entry {"_S": offset, "_E": length}. An entry that does not
    /// describe a slice of the table's bytes (a missing or non-integer offset or length, or one outside the
    /// bytes) and a slice that does not read are logged and give none: the index and the table are files.
    /// </summary>
    public JsonData? LoadJsonCf(object cf)
    {
        if (cf is not Dictionary<string, object?> entry
            || !TryOffset(entry, BinaryReaderEX.Start_C, out var start)
            || !TryOffset(entry, BinaryReaderEX.End_C, out var length))
        {
            EngineLog.Warning($"JsonDataEx: an index entry of \"{path}\" is not an object with integer \"_S\" and \"_E\"; it reads as none.");
            return null;
        }
        if (bytes == null)
        {
            var asset = path == null ? null : loadFun?.Invoke(path);
            if (asset == null)
            {
                EngineLog.Warning($"JsonDataEx: the table bytes \"{path}\" could not be loaded.");
                return null;
            }
            bytes = asset.Bytes;
        }
        if (start > bytes.Length - length)
        {
            EngineLog.Warning($"JsonDataEx: the value at {start} (+{length}) lies outside the {bytes.Length} bytes of \"{path}\".");
            return null;
        }
        var reader = ReaderBinary ?? BinaryReaderEX.ReaderBinaryValue;
        try
        {
            return reader(bytes, (int)start, (int)length);
        }
        catch (Exception ex) when (ex is EndOfStreamException or ArgumentException or IOException or InvalidDataException)
        {
            EngineLog.Warning($"JsonDataEx: the value at {start} (+{length}) of \"{path}\" does not read ({ex.Message}).");
            return null;
        }
    }

    // The index writer stores an offset as an Int, or as a Long from 2^31 up; either kind is read here.
    private static bool TryOffset(Dictionary<string, object?> entry, string name, out long value)
    {
        value = entry.GetValueOrDefault(name) switch
        {
            int i => i,
            long l => l,
            _ => -1,
        };
        return value >= 0;
    }

    /// <summary>Shipped form only: the member id of the row key, read alone through its own entry; not cached.</summary>
    public JsonData? GetOneValue(string key, string id)
    {
        if (dictCfg == null || key == null || id == null) return null;
        if (dictCfg.GetValueOrDefault(key) is not Dictionary<string, object?> entry) return null;
        if (entry.GetValueOrDefault(id) is not Dictionary<string, object?> member) return null;
        return LoadJsonCf(member);
    }

    public JsonData? GetValueIndex(int index)
    {
        var order = Order();
        if ((uint)index >= (uint)order.Length) throw new ArgumentException(LengthError);
        return this[order[index]];
    }

    public void SetValueIndex(JsonData? value, int index)
    {
        var order = Order();
        if ((uint)index >= (uint)order.Length) throw new ArgumentException(LengthError);
        base[order[index]] = value;
    }

    /// <summary>Every row in index order, parsed and cached when not yet.</summary>
    public List<JsonData?> GetValues()
    {
        var list = new List<JsonData?>(Count);
        foreach (var id in Order()) list.Add(this[id]);
        return list;
    }

    public List<JsonData?> Values => GetValues();

    /// <summary>Parses and caches every row of the index that is not cached yet.</summary>
    public void SetValues()
    {
        if (Count <= base.Count) return;
        foreach (var id in Order())
            if (!base.ContainsKey(id)) GetData(id, "", null);
    }

    /// <summary>Empties the cache; the index stays and rows are parsed again when next read.</summary>
    public void ClearJson() => base.Clear();

    /// <summary>Drops a row from the index and the cache.</summary>
    public override bool Remove(string key)
    {
        if (key == null) return false;
        var had = dictCfg != null ? dictCfg.Remove(key) : dict != null && dict.Remove(key);
        if (had) _order = null;
        return base.Remove(key) | had;
    }

    /// <summary>Every row, parsed: the pairs in the order in which the rows entered the cache.</summary>
    public override IEnumerable<KeyValuePair<string, JsonData?>> Members
    {
        get
        {
            SetValues();
            return base.Members;
        }
    }

    public IEnumerator<KeyValuePair<string, JsonData?>> GetEnumerator() => Members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private string[] Order()
    {
        if (_order != null && _order.Length == Count) return _order;
        return _order = dictCfg != null ? [.. dictCfg.Keys] : dict != null ? [.. dict.Keys] : [];
    }

    /// <summary>
    /// A row's raw text as a value: texts unescaped, objects and arrays parsed, numbers as int32 when they
    /// fit, else int64, else double; true, false and null as themselves.
    /// </summary>
    internal static bool TryParseRow(string raw, out JsonData? value)
    {
        value = null;
        var text = raw.Trim();
        if (text.Length == 0) return false;
        var c = text[0];
        if (c is '"' or '{' or '[') return JsonData.TryParse(text, out value) && (value != null || c != '"');
        if (text == "true") { value = new JsonData(true); return true; }
        if (text == "false") { value = new JsonData(false); return true; }
        if (text == "null") return true;
        var inv = CultureInfo.InvariantCulture;
        if (text.IndexOfAny(['.', 'e', 'E']) < 0)
        {
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i)) { value = new JsonData(i); return true; }
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var l)) { value = new JsonData(l); return true; }
        }
        if (double.TryParse(text, NumberStyles.Float, inv, out var d)) { value = new JsonData(d); return true; }
        return false;
    }
}

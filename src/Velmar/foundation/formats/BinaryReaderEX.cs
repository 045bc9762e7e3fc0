using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// The tagged binary JSON of the shipped tables and its offset index ("_Cf"): each member is a name,
/// a type byte (the value's kind number) and the value; objects and arrays end with the name "@E".
/// The index records, per row, where its tagged value starts ("_S") and how many bytes it takes ("_E"),
/// so a single row can be decoded from its slice.
/// </summary>
public static class BinaryReaderEX
{
    public const string defaultPath = "Assets/Resources_ext/ServerConfig/";
    public const string End = "@E";
    public const string Start_C = "_S";
    public const string End_C = "_E";
    public const string Empty_Cf = "E_C";

    // Far deeper than any table; a corrupt or hostile file must not exhaust the stack.
    private const int MaxDepth = 256;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Writes defaultPath + fileName + ".txt" and, with <paramref name="isWriteTable"/>, its index beside it.</summary>
    public static void WriterBinary(JsonData json, string fileName, bool isWriteTable = false, int MaxLevel = 1, List<string>? list = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        if (!json.IsObject) throw new InvalidOperationException("Only a JSON object can be written as a binary table.");
        var index = JsonData.NewObject();
        using (var buffer = new MemoryStream())
        {
            using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true))
                Write(writer, json, JsonKind.Object, isWriteTable, 0, index, MaxLevel, list);
            AtomicFile.WriteAllBytes(defaultPath + fileName + ".txt", buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        if (isWriteTable) WriterBinary(index, fileName + "_Cf", false, 1, null);
    }

    /// <summary>
    /// Writes the members of an object (<paramref name="type"/> Object) or the elements of an array (any
    /// other kind), then "@E"; index entries go into <paramref name="_outJson"/>.
    /// </summary>
    public static void Write(BinaryWriter writer, JsonData json, JsonKind type = JsonKind.Object, bool isWriteTable = false,
        int level = 0, JsonData? _outJson = null, int MaxLevel = 1, List<string>? list = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(json);
        if (level > MaxDepth) throw new InvalidOperationException("The JSON value is nested too deeply for a binary table.");
        if (type == JsonKind.Object)
        {
            if (!json.IsObject) throw new InvalidOperationException("Only a JSON object can be written as members.");
            foreach (var (key, child) in json.Members)
            {
                WriteName(writer, key);
                var indexed = _outJson != null && isWriteTable &&
                              (list != null && level == 1 ? level < MaxLevel || list.Contains(key) : level < MaxLevel);
                JsonData? entry = null;
                long start = 0;
                if (indexed)
                {
                    entry = JsonData.NewObject();
                    _outJson![key] = entry;
                    writer.Flush();
                    start = writer.BaseStream.Length;
                }
                var kind = child?.Kind ?? JsonKind.None;
                writer.Write((byte)kind);
                if (kind is JsonKind.Object or JsonKind.Array)
                    Write(writer, child!, kind, isWriteTable, level + 1, entry, MaxLevel, list);
                else
                    WriteScalar(writer, child, kind);
                if (entry != null)
                {
                    writer.Flush();
                    var length = writer.BaseStream.Length - start;
                    entry[Start_C] = Number(start);
                    entry[End_C] = Number(length);
                }
            }
        }
        else
        {
            var elements = json.IsArray ? json.Elements : Array.Empty<JsonData?>();
            for (var i = 0; i < elements.Count; i++)
            {
                var element = elements[i];
                writer.Write(i.ToString(CultureInfo.InvariantCulture));
                var kind = element?.Kind ?? JsonKind.None;
                writer.Write((byte)kind);
                // Nothing inside an array gets an index entry.
                if (kind is JsonKind.Object or JsonKind.Array)
                    Write(writer, element!, kind, false, level + 1, null, 1, null);
                else
                    WriteScalar(writer, element, kind);
            }
        }
        writer.Write(End);
    }

    /// <summary>Writes a String value's text, or "E_C" for the empty text.</summary>
    public static void WriteString(BinaryWriter writer, JsonData data)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var text = data?.ToString() ?? "";
        if (text == Empty_Cf) EngineLog.Warning($"BinaryReaderEX: the text \"{Empty_Cf}\" is stored as the empty text.");
        writer.Write(text.Length == 0 ? Empty_Cf : text);
    }

    /// <summary>
    /// Reads strings until one is not empty; "E_C" stands for the empty text. Data that ends inside a string
    /// raises <see cref="EndOfStreamException"/>, a malformed length prefix <see cref="InvalidDataException"/>.
    /// </summary>
    public static string ReadString(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        string text;
        do text = ReadOneString(reader);
        while (text.Length == 0);
        return text == Empty_Cf ? "" : text;
    }

    // The framework's reader raises a format error for a bad length prefix and sizes nothing by it; here
    // both faults of the data are reported as the data's own errors, and the length is checked against
    // what the stream still holds before anything is allocated for it.
    private static string ReadOneString(BinaryReader reader)
    {
        var length = ReadLength(reader);
        if (length == 0) return "";
        var stream = reader.BaseStream;
        if (stream.CanSeek && length > stream.Length - stream.Position)
            throw new EndOfStreamException($"A string of {length} bytes at offset {stream.Position} runs past the end of the binary table.");

        const int StackLimit = 256;
        byte[]? rented = null;
        var buffer = length <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(length));
        try
        {
            var body = buffer[..length];
            for (var filled = 0; filled < length;)
            {
                var read = reader.Read(body[filled..]);
                if (read == 0) throw new EndOfStreamException("A string runs past the end of the binary table.");
                filled += read;
            }
            return Utf8.GetString(body);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The 7-bit length prefix: least significant group first, high bit set on every byte but the last.</summary>
    private static int ReadLength(BinaryReader reader)
    {
        var value = 0u;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = reader.ReadByte();
            // The fifth byte may only carry the top bits of a non-negative 32-bit length.
            if (shift == 28 && b > 0x07)
                throw new InvalidDataException($"Malformed string length at offset {reader.BaseStream.Position - 5} of the binary table.");
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return (int)value;
        }
        throw new UnreachableException();
    }

    /// <summary>The object stored in configBytes[start, end) (end 0: to the end of the array).</summary>
    public static JsonData ReaderBinary(byte[] configBytes, int start = 0, int end = 0)
    {
        using var reader = Slice(configBytes, start, end == 0 ? configBytes.Length : end);
        return Read(reader, JsonKind.Object);
    }

    /// <summary>Reads an object's members (Object) or an array's elements (any other kind) up to "@E" or the end.</summary>
    public static JsonData Read(BinaryReader reader, JsonKind objType = JsonKind.Object) => Read(reader, objType, 0);

    /// <summary>The one tagged value stored in configBytes[start, start + len).</summary>
    public static JsonData? ReaderBinaryValue(byte[] configBytes, int start = 0, int len = 0)
    {
        ArgumentNullException.ThrowIfNull(configBytes);
        using var reader = Slice(configBytes, start, checked(start + len));
        return ReadValue(reader);
    }

    /// <summary>Reads one tagged value: a type byte and its value.</summary>
    public static JsonData? ReadValue(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return ReadTyped(reader, reader.ReadByte(), 0);
    }

    /// <summary>The object stored in configBytes[start, end) as nested dictionaries (end 0: to the end).</summary>
    public static Dictionary<string, object?> ReaderBinaryDict(byte[] configBytes, int start = 0, int end = 0)
    {
        using var reader = Slice(configBytes, start, end == 0 ? configBytes.Length : end);
        return ReadDict(reader, JsonKind.Object);
    }

    /// <summary>
    /// Reads an object's members into a dictionary. Arrays are not supported: they are logged, read past
    /// so that the members after them stay aligned, and given as an empty dictionary.
    /// </summary>
    public static Dictionary<string, object?> ReadDict(BinaryReader reader, JsonKind objType = JsonKind.Object) =>
        ReadDict(reader, objType, 0);

    private static Dictionary<string, object?> ReadDict(BinaryReader reader, JsonKind objType, int depth)
    {
        ArgumentNullException.ThrowIfNull(reader);
        CheckDepth(depth);
        var result = new Dictionary<string, object?>();
        if (objType != JsonKind.Object)
        {
            EngineLog.Warning("暂时不支持数组！！！");
            Read(reader, JsonKind.Array, depth);
            return result;
        }
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            var name = ReadString(reader);
            if (name == End) break;
            var type = reader.ReadByte();
            result[name] = type switch
            {
                0 => null,
                1 => ReadDict(reader, JsonKind.Object, depth + 1),
                2 => ReadDict(reader, JsonKind.Array, depth + 1),
                3 => ReadString(reader),
                4 => reader.ReadInt32(),
                5 => reader.ReadInt64(),
                6 => reader.ReadDouble(),
                7 => reader.ReadSingle(),
                8 => reader.ReadByte() != 0,
                _ => throw UnknownType(type, reader),
            };
        }
        return result;
    }

    private static JsonData Read(BinaryReader reader, JsonKind objType, int depth)
    {
        ArgumentNullException.ThrowIfNull(reader);
        CheckDepth(depth);
        var isObject = objType == JsonKind.Object;
        var result = isObject ? JsonData.NewObject() : JsonData.NewArray();
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            var name = ReadString(reader);
            if (name == End) break;
            var value = ReadTyped(reader, reader.ReadByte(), depth);
            if (isObject) result[name] = value;
            else result.Add(value);
        }
        return result;
    }

    private static JsonData? ReadTyped(BinaryReader reader, byte type, int depth) => type switch
    {
        0 => null,
        1 => Read(reader, JsonKind.Object, depth + 1),
        2 => Read(reader, JsonKind.Array, depth + 1),
        3 => new JsonData(ReadString(reader)),
        4 => new JsonData(reader.ReadInt32()),
        5 => new JsonData(reader.ReadInt64()),
        6 => new JsonData(reader.ReadDouble()),
        7 => new JsonData(reader.ReadSingle()),
        8 => new JsonData(reader.ReadByte() != 0),
        // Reading on would take the value's bytes for the next name.
        _ => throw UnknownType(type, reader),
    };

    private static void WriteName(BinaryWriter writer, string key)
    {
        // Names that the readers would take for something else cannot be stored faithfully.
        if (key == End || key == Empty_Cf)
            throw new InvalidOperationException($"The member name \"{key}\" cannot be stored in a binary table.");
        writer.Write(key.Length == 0 ? Empty_Cf : key);
    }

    private static void WriteScalar(BinaryWriter writer, JsonData? value, JsonKind kind)
    {
        switch (kind)
        {
            case JsonKind.String: WriteString(writer, value!); break;
            case JsonKind.Int: writer.Write(value.ToInt()); break;
            case JsonKind.Long: writer.Write(value.ToLong()); break;
            case JsonKind.Double: writer.Write(value.ToDouble()); break;
            case JsonKind.Float: writer.Write(value.ToFloat()); break;
            case JsonKind.Boolean: writer.Write((byte)(value.ToBool() ? 1 : 0)); break;
        }
    }

    private static JsonData Number(long value) => value < int.MaxValue + 1L ? new JsonData((int)value) : new JsonData(value);

    private static BinaryReader Slice(byte[] bytes, int start, int end)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (start < 0 || end < start || end > bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(start), $"The slice [{start}, {end}) is outside the {bytes.Length} bytes.");
        return new BinaryReader(new MemoryStream(bytes, start, end - start, writable: false), Utf8);
    }

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("The binary table is nested too deeply.");
    }

    private static InvalidDataException UnknownType(byte type, BinaryReader reader) =>
        new($"Unknown type byte {type} at offset {reader.BaseStream.Position - 1} of the binary table.");
}

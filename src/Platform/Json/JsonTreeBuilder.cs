using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Builds <see cref="JsonData"/> trees from a reader without recursion. Members and elements are gathered on
/// shared scratch stacks and copied into exactly sized arrays when their container closes, and member names
/// are shared between rows, so a large configuration document costs one node per value and little else.
/// One builder is kept per thread; configuration documents are parsed on worker threads.
/// </summary>
internal sealed class JsonTreeBuilder
{
    private const int MaxKeptScratch = 1 << 16;

    [ThreadStatic] private static JsonTreeBuilder? _threadBuilder;

    // A value of a scalar kind can never change (only None turns into an object or array), so the parser
    // hands out one instance for each boolean and each small integer: most numbers in configuration rows
    // are small, and each shared one is a node the tree does not allocate.
    private const int SmallIntMin = -128;
    private static readonly JsonData SharedTrue = new(true);
    private static readonly JsonData SharedFalse = new(false);
    private static readonly JsonData[] SmallInts = CreateSmallInts(SmallIntMin, 1024);

    private static JsonData[] CreateSmallInts(int min, int maxExclusive)
    {
        var values = new JsonData[maxExclusive - min];
        for (int i = 0; i < values.Length; i++) values[i] = new JsonData(min + i);
        return values;
    }

    private struct Frame
    {
        public bool IsObject;
        public bool SharedNames;
        public int Start;
        public string? Name;
    }

    private Frame[] _frames = new Frame[16];
    private int _depth;
    private MemberMap.Entry[] _entries = new MemberMap.Entry[64];
    private int _entryCount;
    private int _entryHigh;
    private JsonData?[] _items = new JsonData?[64];
    private int _itemCount;
    private int _itemHigh;

    private readonly NameTable _names = new();

    public static JsonTreeBuilder Rent()
    {
        var b = _threadBuilder;
        _threadBuilder = null;
        return b ?? new JsonTreeBuilder();
    }

    public static void Return(JsonTreeBuilder builder)
    {
        builder.ResetScratch();
        _threadBuilder = builder;
    }

    /// <summary>Drops the calling thread's cached builder and its name table.</summary>
    internal static void Reset() => _threadBuilder = null;

    private void ResetScratch()
    {
        _depth = 0;
        System.Array.Clear(_entries, 0, _entryHigh);
        System.Array.Clear(_items, 0, _itemHigh);
        _entryCount = _entryHigh = 0;
        _itemCount = _itemHigh = 0;
        if (_entries.Length > MaxKeptScratch) _entries = new MemberMap.Entry[64];
        if (_items.Length > MaxKeptScratch) _items = new JsonData?[64];
        System.Array.Clear(_frames);
        if (_frames.Length > 256) _frames = new Frame[16];
    }

    public JsonData? ReadValue(ref Utf8JsonReader reader)
    {
        int baseDepth = _depth;
        while (true)
        {
            JsonData? completed;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    Push(true, _entryCount);
                    goto next;
                case JsonTokenType.StartArray:
                    Push(false, _itemCount);
                    goto next;
                case JsonTokenType.PropertyName:
                {
                    if (_depth == baseDepth) throw NotAValue(ref reader);
                    ref var frame = ref _frames[_depth - 1];
                    frame.Name = ReadName(ref reader, out bool shared);
                    frame.SharedNames &= shared;
                    goto next;
                }
                case JsonTokenType.EndObject:
                {
                    if (_depth == baseDepth) throw NotAValue(ref reader);
                    ref var frame = ref _frames[--_depth];
                    int start = frame.Start;
                    var map = MemberMap.FromParsed(_entries.AsSpan(start, _entryCount - start), frame.SharedNames);
                    _entryCount = start;
                    completed = JsonData.FromParsedObject(map);
                    break;
                }
                case JsonTokenType.EndArray:
                {
                    if (_depth == baseDepth) throw NotAValue(ref reader);
                    int start = _frames[--_depth].Start;
                    var items = _items.AsSpan(start, _itemCount - start).ToArray();
                    _itemCount = start;
                    completed = JsonData.FromParsedArray(items);
                    break;
                }
                case JsonTokenType.String:
                    completed = new JsonData(reader.GetString()!);
                    break;
                case JsonTokenType.Number:
                    completed = ReadNumber(ref reader);
                    break;
                case JsonTokenType.True:
                    completed = SharedTrue;
                    break;
                case JsonTokenType.False:
                    completed = SharedFalse;
                    break;
                case JsonTokenType.Null:
                    completed = null;
                    break;
                default:
                    throw NotAValue(ref reader);
            }

            if (_depth == baseDepth) return completed;
            ref var top = ref _frames[_depth - 1];
            if (top.IsObject)
            {
                if (_entryCount == _entries.Length) System.Array.Resize(ref _entries, _entries.Length * 2);
                _entries[_entryCount++] = new MemberMap.Entry(top.Name!, completed);
                if (_entryCount > _entryHigh) _entryHigh = _entryCount;
            }
            else
            {
                if (_itemCount == _items.Length) System.Array.Resize(ref _items, _items.Length * 2);
                _items[_itemCount++] = completed;
                if (_itemCount > _itemHigh) _itemHigh = _itemCount;
            }

        next:
            if (!reader.Read())
            {
                throw new JsonParseException("Malformed JSON text: the text ends inside a value.", null,
                    reader.BytesConsumed);
            }
        }
    }

    private static JsonParseException NotAValue(ref Utf8JsonReader reader) =>
        new($"Malformed JSON text: a value was expected, not {reader.TokenType}.", null, reader.TokenStartIndex);

    private void Push(bool isObject, int start)
    {
        if (_depth == _frames.Length) System.Array.Resize(ref _frames, _frames.Length * 2);
        _frames[_depth++] = new Frame { IsObject = isObject, SharedNames = true, Start = start };
    }

    private string ReadName(ref Utf8JsonReader reader, out bool shared)
    {
        shared = false;
        if (reader.HasValueSequence || reader.ValueIsEscaped || reader.ValueSpan.Length > NameTable.MaxLength)
        {
            return reader.GetString()!;
        }
        var utf8 = reader.ValueSpan;
        int hash = NameTable.Hash(utf8);
        if (_names.TryGet(utf8, hash, out var name))
        {
            shared = true;
            return name;
        }
        name = reader.GetString()!; // checks the UTF-8 once, before the bytes are trusted as a key
        shared = _names.TryAdd(utf8, hash, name);
        return name;
    }

    private static JsonData ReadNumber(ref Utf8JsonReader reader)
    {
        // The integer parse is skipped for the common fractional case, where it would fail anyway.
        if ((reader.HasValueSequence || reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0) &&
            reader.TryGetInt64(out long l))
        {
            if ((ulong)(l - SmallIntMin) < (ulong)SmallInts.Length) return SmallInts[l - SmallIntMin];
            return l is >= int.MinValue and <= int.MaxValue ? new JsonData((int)l) : new JsonData(l);
        }
        // Fractions, exponents and integers beyond 64 bits; too large a magnitude gives an infinity.
        return new JsonData(reader.GetDouble());
    }
}

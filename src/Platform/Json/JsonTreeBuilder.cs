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

    // Pending containers of the present parse (see JsonData.Lazy.cs), and the member-name hashes of the
    // objects open inside the one being skipped, to find repeated names.
    private const int PendingDepth = 2;
    private const int PendingTextFromBytes = 1024;
    private readonly List<JsonData.PendingText> _pending = new();
    private int[] _nameHashes = new int[64];
    private int[] _nameFrames = new int[16];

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
        _pending.Clear();
        if (_pending.Capacity > MaxKeptScratch) _pending.Capacity = 0;
        System.Array.Clear(_entries, 0, _entryHigh);
        System.Array.Clear(_items, 0, _itemHigh);
        _entryCount = _entryHigh = 0;
        _itemCount = _itemHigh = 0;
        if (_entries.Length > MaxKeptScratch) _entries = new MemberMap.Entry[64];
        if (_items.Length > MaxKeptScratch) _items = new JsonData?[64];
        System.Array.Clear(_frames);
        if (_frames.Length > 256) _frames = new Frame[16];
    }

    /// <summary>Builds the whole value the reader stands on.</summary>
    public JsonData? ReadValue(ref Utf8JsonReader reader) => ReadValue(ref reader, pending: false);

    /// <summary>
    /// Builds the value the reader stands on; with <paramref name="pending"/>, objects and arrays two levels
    /// down are checked but left pending (<see cref="AttachPending"/> gives them their source).
    /// </summary>
    public JsonData? ReadValue(ref Utf8JsonReader reader, bool pending)
    {
        int baseDepth = _depth;
        int pendingDepth = pending ? baseDepth + PendingDepth : int.MaxValue;
        while (true)
        {
            JsonData? completed;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    if (_depth == pendingDepth)
                    {
                        completed = SkipPending(ref reader);
                        break;
                    }
                    if (reader.TokenType == JsonTokenType.StartObject) Push(true, _entryCount);
                    else Push(false, _itemCount);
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
                    completed = pending && reader.ValueSpan.Length >= PendingTextFromBytes && !reader.HasValueSequence
                        ? PendingString(ref reader)
                        : new JsonData(reader.GetString()!);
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

    /// <summary>Whether a number token is a 64-bit integer (else it is read as a double).</summary>
    internal static bool TryReadInteger(ref Utf8JsonReader reader, out long value)
    {
        // The integer parse is skipped for the common fractional case, where it would fail anyway.
        value = 0;
        return (reader.HasValueSequence || reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0) &&
            reader.TryGetInt64(out value);
    }

    private static JsonData ReadNumber(ref Utf8JsonReader reader)
    {
        if (TryReadInteger(ref reader, out long l))
        {
            if ((ulong)(l - SmallIntMin) < (ulong)SmallInts.Length) return SmallInts[l - SmallIntMin];
            return l is >= int.MinValue and <= int.MaxValue ? new JsonData((int)l) : new JsonData(l);
        }
        // Fractions, exponents and integers beyond 64 bits; too large a magnitude gives an infinity.
        return new JsonData(reader.GetDouble());
    }

    /// <summary>
    /// Reads past the object or array the reader stands on, checking it as a build would, and returns it as
    /// a pending container. It is plain (writable from its text) unless an object in it repeats a name or
    /// has an escaped one; a 32-bit hash tells names apart here, and a rare false match only costs a build.
    /// </summary>
    private JsonData SkipPending(ref Utf8JsonReader reader)
    {
        var kind = reader.TokenType == JsonTokenType.StartObject ? JsonKind.Object : JsonKind.Array;
        var start = (int)reader.TokenStartIndex;
        var depth = reader.CurrentDepth;
        var plain = true;
        var frames = 0;
        var names = 0;
        if (kind == JsonKind.Object) PushNames(ref frames, names);
        else PushNames(ref frames, -1);
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    PushNames(ref frames, names);
                    break;
                case JsonTokenType.StartArray:
                    PushNames(ref frames, -1);
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    var opened = _nameFrames[--frames];
                    if (opened >= 0) names = opened;
                    if (reader.CurrentDepth == depth)
                    {
                        var text = new JsonData.PendingText(start, (int)reader.BytesConsumed - start, plain);
                        _pending.Add(text);
                        return JsonData.Pending(kind, text);
                    }
                    break;
                case JsonTokenType.PropertyName:
                    if (!plain) break;
                    if (reader.ValueIsEscaped || reader.HasValueSequence)
                    {
                        plain = false;
                        break;
                    }
                    var hash = NameTable.Hash(reader.ValueSpan);
                    for (var i = _nameFrames[frames - 1]; i < names; i++)
                    {
                        if (_nameHashes[i] == hash) plain = false;
                    }
                    if (names == _nameHashes.Length) System.Array.Resize(ref _nameHashes, names * 2);
                    _nameHashes[names++] = hash;
                    break;
            }
        }
        throw new JsonParseException("Malformed JSON text: the text ends inside a value.", null, reader.BytesConsumed);
    }

    private JsonData PendingString(ref Utf8JsonReader reader)
    {
        var start = (int)reader.TokenStartIndex;
        var text = new JsonData.PendingText(start, (int)reader.BytesConsumed - start, plain: true);
        _pending.Add(text);
        return JsonData.Pending(JsonKind.String, text);
    }

    private void PushNames(ref int frames, int names)
    {
        if (frames == _nameFrames.Length) System.Array.Resize(ref _nameFrames, frames * 2);
        _nameFrames[frames++] = names;
    }

    /// <summary>
    /// Gives the pending values of the parse just ended their source: <paramref name="owned"/> when the
    /// caller hands its bytes over, else one copy of the part of <paramref name="text"/> that holds them.
    /// </summary>
    public void AttachPending(ReadOnlySpan<byte> text, ReadOnlyMemory<byte> owned)
    {
        if (_pending.Count == 0) return;
        if (!owned.IsEmpty)
        {
            foreach (var pending in _pending) pending.Source = owned;
            _pending.Clear();
            return;
        }
        var from = _pending[0].Start;
        var last = _pending[^1];
        var source = text[from..(last.Start + last.Length)].ToArray();
        foreach (var pending in _pending)
        {
            pending.Source = source;
            pending.Start -= from;
        }
        _pending.Clear();
    }

    /// <summary>Builds a whole value from its text, which has been checked before.</summary>
    public static JsonData ReadSlice(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, new JsonReaderState(JsonData.ReaderOptions));
        reader.Read();
        var builder = Rent();
        try
        {
            return builder.ReadValue(ref reader)!;
        }
        finally
        {
            Return(builder);
        }
    }
}

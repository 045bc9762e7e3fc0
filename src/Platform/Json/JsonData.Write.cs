using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Json;

public partial class JsonData
{
    // Texts go out as UTF-8 (Chinese included) rather than \u escapes; nothing here is embedded in HTML.
    internal static readonly JavaScriptEncoder TextEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    [ThreadStatic] private static WriterCache? _threadWriter;

    /// <summary>Drops the calling thread's parse and write buffers; no value depends on them.</summary>
    internal static void Reset()
    {
        _threadWriter = null;
        JsonTreeBuilder.Reset();
    }

    /// <summary>Compact JSON text. A None value and a JSON null are written as null.</summary>
    public virtual string ToJson() => ToJson(false);

    /// <summary>JSON text, indented with two spaces when asked.</summary>
    public string ToJson(bool indented)
    {
        var cache = WriterCache.Rent();
        try
        {
            var writer = cache.Writer(indented);
            WriteTo(writer);
            writer.Flush();
            return Encoding.UTF8.GetString(cache.Buffer.WrittenSpan);
        }
        finally
        {
            WriterCache.Return(cache);
        }
    }

    /// <summary>Compact JSON text as UTF-8 bytes.</summary>
    public byte[] ToUtf8Json()
    {
        var cache = WriterCache.Rent();
        try
        {
            var writer = cache.Writer(false);
            WriteTo(writer);
            writer.Flush();
            return cache.Buffer.WrittenSpan.ToArray();
        }
        finally
        {
            WriterCache.Return(cache);
        }
    }

    /// <summary>
    /// Writes this value. A derived class that does not write itself is written through its
    /// <see cref="Members"/>. Values nested deeper than the writer allows (a value that holds itself)
    /// raise <see cref="InvalidOperationException"/>.
    /// </summary>
    public virtual void WriteTo(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (_kind == JsonKind.Object && GetType() != typeof(JsonData))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in Members)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
            return;
        }
        WriteCore(writer);
    }

    /// <summary>Writes a value that may be null.</summary>
    public static void WriteValue(Utf8JsonWriter writer, JsonData? value)
    {
        if (value is null) writer.WriteNullValue();
        else if (value.GetType() == typeof(JsonData)) value.WriteCore(writer);
        else value.WriteTo(writer);
    }

    private void WriteCore(Utf8JsonWriter writer)
    {
        if (_ref is PendingText && TryWriteFromSource(writer)) return;
        switch (_kind)
        {
            case JsonKind.Object:
            {
                var map = (MemberMap)_ref!;
                writer.WriteStartObject();
                for (int i = 0; i < map.Count; i++)
                {
                    ref readonly var e = ref map.EntryAt(i);
                    writer.WritePropertyName(e.Key);
                    WriteValue(writer, e.Value);
                }
                writer.WriteEndObject();
                break;
            }
            case JsonKind.Array:
            {
                var items = (JsonData?[])_ref!;
                int count = (int)_bits;
                writer.WriteStartArray();
                for (int i = 0; i < count; i++) WriteValue(writer, items[i]);
                writer.WriteEndArray();
                break;
            }
            case JsonKind.String:
                writer.WriteStringValue(Text);
                break;
            case JsonKind.Int:
                writer.WriteNumberValue((int)_bits);
                break;
            case JsonKind.Long:
                writer.WriteNumberValue(_bits);
                break;
            case JsonKind.Double:
                WriteFloating(writer, BitConverter.Int64BitsToDouble(_bits), false);
                break;
            case JsonKind.Float:
                WriteFloating(writer, BitConverter.Int32BitsToSingle((int)_bits), true);
                break;
            case JsonKind.Boolean:
                writer.WriteBooleanValue(_bits != 0);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }

    // Whole numbers keep a ".0" in compact text so that they read back as Double, not Int. JSON has no
    // infinities or NaN: they are written as the texts "Infinity", "-Infinity" and "NaN".
    private static void WriteFloating(Utf8JsonWriter writer, double value, bool isFloat)
    {
        if (!double.IsFinite(value))
        {
            writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            return;
        }
        if (writer.Options.Indented)
        {
            // The writer cannot indent raw values. Whole numbers below 1e15 are exact as decimals, and a
            // decimal with one decimal place is written with its ".0"; larger ones are written with an exponent.
            if (Math.Abs(value) < 1e15 && value == Math.Floor(value)) writer.WriteNumberValue((decimal)value + 0.0m);
            else if (isFloat) writer.WriteNumberValue((float)value);
            else writer.WriteNumberValue(value);
            return;
        }
        Span<byte> text = stackalloc byte[40];
        int n;
        bool ok = isFloat
            ? ((float)value).TryFormat(text, out n, default, CultureInfo.InvariantCulture)
            : value.TryFormat(text, out n, default, CultureInfo.InvariantCulture);
        if (!ok)
        {
            writer.WriteNumberValue(value);
            return;
        }
        if (text[..n].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            text[n++] = (byte)'.';
            text[n++] = (byte)'0';
        }
        writer.WriteRawValue(text[..n], skipInputValidation: true);
    }

    private sealed class WriterCache
    {
        private const int MaxKeptBytes = 1 << 20;

        public readonly PooledBufferWriter Buffer = new(1024);
        private Utf8JsonWriter? _compact;
        private Utf8JsonWriter? _indented;

        public static WriterCache Rent()
        {
            var cache = _threadWriter;
            _threadWriter = null;
            return cache ?? new WriterCache();
        }

        public static void Return(WriterCache cache)
        {
            cache.Buffer.Reset(MaxKeptBytes);
            _threadWriter = cache;
        }

        public Utf8JsonWriter Writer(bool indented)
        {
            ref var slot = ref indented ? ref _indented : ref _compact;
            if (slot == null)
            {
                slot = new Utf8JsonWriter(Buffer, new JsonWriterOptions
                {
                    Encoder = TextEncoder,
                    Indented = indented,
                    NewLine = "\n",
                    SkipValidation = true,
                });
            }
            else
            {
                slot.Reset(Buffer);
            }
            return slot;
        }
    }
}

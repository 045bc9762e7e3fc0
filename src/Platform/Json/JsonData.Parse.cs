using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform.Json;

public partial class JsonData
{
    internal static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 256 };

    /// <summary>
    /// Parses JSON text. A JSON null gives null. Raw control characters inside strings are accepted; any
    /// other malformed or truncated text raises <see cref="JsonParseException"/> and nothing is returned.
    /// </summary>
    public static JsonData? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var span = text.AsSpan();
        if (span.Length > 0 && span[0] == '\uFEFF') span = span[1..];

        // Short texts (most server replies) are transcoded on the stack.
        if (span.Length <= 256)
        {
            Span<byte> small = stackalloc byte[span.Length * 3];
            int n = Encoding.UTF8.GetBytes(span, small);
            return Parse(small[..n]);
        }

        // A text that may make a large document gets an array of its own, which its parts not read yet keep.
        if (span.Length >= PendingFromBytes / 3)
        {
            var own = new byte[Encoding.UTF8.GetByteCount(span)];
            Encoding.UTF8.GetBytes(span, own);
            return Parse(own.AsMemory());
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(span.Length));
        try
        {
            int n = Encoding.UTF8.GetBytes(span, rented);
            return Parse(rented.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <inheritdoc cref="Parse(string)"/>
    public static JsonData? Parse(ReadOnlySpan<byte> utf8) => Parse(utf8, default);

    /// <summary>
    /// Like <see cref="Parse(ReadOnlySpan{byte})"/>, but a large document keeps reading the parts not read
    /// yet from <paramref name="utf8"/> instead of a copy, so the caller must not change those bytes while
    /// the value lives (as with <see cref="JsonDocument.Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/>).
    /// </summary>
    public static JsonData? Parse(ReadOnlyMemory<byte> utf8) => Parse(utf8.Span, utf8);

    private static JsonData? Parse(ReadOnlySpan<byte> utf8, ReadOnlyMemory<byte> owned)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
            if (!owned.IsEmpty) owned = owned[3..];
        }
        try
        {
            return ParseStrict(utf8, owned);
        }
        catch (JsonException first)
        {
            var repaired = LenientJsonText.EscapeControlCharacters(utf8);
            if (repaired == null) throw JsonParseException.From(first);
            try
            {
                return ParseStrict(repaired, repaired);
            }
            catch (JsonException second)
            {
                throw JsonParseException.From(second);
            }
        }
    }

    /// <summary>Like <see cref="Parse(string)"/>, answering false instead of raising for malformed text.</summary>
    public static bool TryParse(string text, out JsonData? value)
    {
        try
        {
            value = Parse(text);
            return true;
        }
        catch (JsonParseException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Reads one value from a reader positioned on the value's first token and leaves it on the value's last
    /// token, as a serializer converter must.
    /// </summary>
    public static JsonData? ReadFrom(ref Utf8JsonReader reader)
    {
        var builder = JsonTreeBuilder.Rent();
        try
        {
            return builder.ReadValue(ref reader);
        }
        catch (InvalidOperationException ex)
        {
            // The reader refuses text it cannot transcode (invalid UTF-8) this way.
            throw new JsonParseException($"Malformed JSON text: {ex.Message}", null, reader.BytesConsumed, ex);
        }
        finally
        {
            JsonTreeBuilder.Return(builder);
        }
    }

    // Documents from this size on build their inner objects and arrays only when these are first read. A
    // document read whole costs about a third more that way (its inner parts are read twice), so only the
    // large ones that are mostly read in part (configuration) take it.
    internal const int PendingFromBytes = 1 << 20;

    /// <summary>Parses <paramref name="utf8"/>, which is <paramref name="owned"/> when that is not empty.</summary>
    private static JsonData? ParseStrict(ReadOnlySpan<byte> utf8, ReadOnlyMemory<byte> owned)
    {
        var pending = utf8.Length >= PendingFromBytes;
        // Left pending, strings are not read through the reader, which checks their UTF-8 only then.
        if (pending && !Utf8.IsValid(utf8)) throw new JsonParseException("Malformed JSON text: the text is not valid UTF-8.", null, null);
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, new JsonReaderState(ReaderOptions));
        if (!reader.Read()) throw new JsonParseException("Malformed JSON text: no value.", 0, 0);
        var builder = JsonTreeBuilder.Rent();
        try
        {
            var value = builder.ReadValue(ref reader, pending);
            // Anything but white space after the value is refused by the reader itself.
            while (reader.Read())
            {
            }
            builder.AttachPending(utf8, owned);
            return value;
        }
        catch (InvalidOperationException ex)
        {
            // The reader refuses text it cannot transcode (invalid UTF-8) this way.
            throw new JsonParseException($"Malformed JSON text: {ex.Message}", null, reader.BytesConsumed, ex);
        }
        finally
        {
            JsonTreeBuilder.Return(builder);
        }
    }
}

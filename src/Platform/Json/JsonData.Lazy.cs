using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform.Json;

public partial class JsonData
{
    // A large document is parsed in one pass that checks all of it but builds only its outer two levels:
    // each object or array below them (the rows of a configuration table, say) keeps where its text lies in
    // the document and is built the first time it is read. Until then it can be written straight from
    // that text, token by token, with exactly the output its built form would give, unless a repeated or
    // escaped member name inside it (a repeat is folded into one member when built) makes it build first.
    // Long strings (the tables of the configuration document are texts) are likewise read on first use.

    /// <summary>Where a container not read yet lies in the text it was parsed from.</summary>
    internal sealed class PendingText(int start, int length, bool plain)
    {
        public ReadOnlyMemory<byte> Source;
        public int Start = start;
        public readonly int Length = length;

        /// <summary>Written from the text, the container gives what its built form gives.</summary>
        public readonly bool Plain = plain;

        public ReadOnlySpan<byte> Text => Source.Span.Slice(Start, Length);
    }

    /// <summary>A container not read yet; its source is attached when the parse ends.</summary>
    internal static JsonData Pending(JsonKind kind, PendingText text) => new() { _kind = kind, _ref = text };

    /// <summary>Builds this object or array from its text if that has not happened yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Resolve()
    {
        if (Volatile.Read(ref _ref) is PendingText pending) Build(pending);
    }

    private void Build(PendingText pending)
    {
        var built = JsonTreeBuilder.ReadSlice(pending.Text);
        // Reads from several threads may build at once: every build gives the same count, and the first
        // build's members are kept, published after the count.
        _bits = built._bits;
        Interlocked.CompareExchange(ref _ref, built._ref, pending);
    }

    /// <summary>The characters of a String, read from the source on first use.</summary>
    private string Text => Volatile.Read(ref _ref) as string ?? ReadPendingText();

    private string ReadPendingText()
    {
        if (Volatile.Read(ref _ref) is not PendingText pending) return (string)_ref!;
        var reader = new Utf8JsonReader(pending.Text, isFinalBlock: true, new JsonReaderState(ReaderOptions));
        reader.Read();
        var text = reader.GetString()!;
        // Reads from several threads: the first one's string is kept.
        return Interlocked.CompareExchange(ref _ref, text, pending) as string ?? text;
    }

    /// <summary>Writes a container or String not read yet from its text; false when it must be built first.</summary>
    private bool TryWriteFromSource(Utf8JsonWriter writer)
    {
        if (Volatile.Read(ref _ref) is not PendingText pending) return false;
        if (!pending.Plain)
        {
            Build(pending);
            return false;
        }
        var reader = new Utf8JsonReader(pending.Text, isFinalBlock: true, new JsonReaderState(ReaderOptions));
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    writer.WriteStartObject();
                    break;
                case JsonTokenType.EndObject:
                    writer.WriteEndObject();
                    break;
                case JsonTokenType.StartArray:
                    writer.WriteStartArray();
                    break;
                case JsonTokenType.EndArray:
                    writer.WriteEndArray();
                    break;
                case JsonTokenType.PropertyName:
                    // A plain text has no escaped names.
                    writer.WritePropertyName(reader.ValueSpan);
                    break;
                case JsonTokenType.String:
                    if (reader.ValueIsEscaped) writer.WriteStringValue(reader.GetString()!);
                    else writer.WriteStringValue(reader.ValueSpan);
                    break;
                case JsonTokenType.Number:
                    // The same reading as the built form's, so the same text comes out.
                    if (JsonTreeBuilder.TryReadInteger(ref reader, out long integer)) writer.WriteNumberValue(integer);
                    else WriteFloating(writer, reader.GetDouble(), false);
                    break;
                case JsonTokenType.True:
                    writer.WriteBooleanValue(true);
                    break;
                case JsonTokenType.False:
                    writer.WriteBooleanValue(false);
                    break;
                default:
                    writer.WriteNullValue();
                    break;
            }
        }
        return true;
    }
}

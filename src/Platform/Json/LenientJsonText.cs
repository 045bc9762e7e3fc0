using System.Buffers;

namespace Platform.Json;

/// <summary>
/// Repairs the one departure from strict JSON that our inputs make: control characters written raw inside
/// strings (hand-edited and generated configuration has them). Only tried after a strict parse failed.
/// </summary>
internal static class LenientJsonText
{
    /// <summary>
    /// A copy of the text with every raw control character inside a string escaped, or null when there is
    /// none or the text is malformed for another reason (a backslash before a raw control character included).
    /// </summary>
    public static byte[]? EscapeControlCharacters(ReadOnlySpan<byte> utf8)
    {
        int first = FindRawControl(utf8);
        if (first < 0) return null;

        var output = new ArrayBufferWriter<byte>(utf8.Length + 64);
        output.Write(utf8[..first]);
        bool inString = true;
        for (int i = first; i < utf8.Length; i++)
        {
            byte b = utf8[i];
            if (inString)
            {
                if (b < 0x20)
                {
                    WriteEscape(output, b);
                    continue;
                }
                if (b == (byte)'\\' && i + 1 < utf8.Length)
                {
                    // An escape is a backslash and a printable character; one of a raw control character
                    // has no meaning to repair.
                    if (utf8[i + 1] < 0x20) return null;
                    output.Write(utf8.Slice(i, 2));
                    i++;
                    continue;
                }
                if (b == (byte)'"') inString = false;
            }
            else if (b == (byte)'"')
            {
                inString = true;
            }
            output.Write(new ReadOnlySpan<byte>(in b));
        }
        return output.WrittenSpan.ToArray();
    }

    private static int FindRawControl(ReadOnlySpan<byte> utf8)
    {
        bool inString = false;
        for (int i = 0; i < utf8.Length; i++)
        {
            byte b = utf8[i];
            if (!inString)
            {
                if (b == (byte)'"') inString = true;
            }
            else if (b == (byte)'\\' && i + 1 < utf8.Length)
            {
                // A backslash before a raw control character is malformed, not a raw control to escape.
                if (utf8[i + 1] < 0x20) return -1;
                i++;
            }
            else if (b == (byte)'"')
            {
                inString = false;
            }
            else if (b < 0x20)
            {
                return i;
            }
        }
        return -1;
    }

    private static void WriteEscape(ArrayBufferWriter<byte> output, byte b)
    {
        ReadOnlySpan<byte> escape = b switch
        {
            (byte)'\n' => "\\n"u8,
            (byte)'\r' => "\\r"u8,
            (byte)'\t' => "\\t"u8,
            (byte)'\b' => "\\b"u8,
            (byte)'\f' => "\\f"u8,
            _ => default,
        };
        if (escape.IsEmpty)
        {
            const string hex = "0123456789abcdef";
            Span<byte> u = [(byte)'\\', (byte)'u', (byte)'0', (byte)'0', (byte)hex[b >> 4], (byte)hex[b & 15]];
            output.Write(u);
        }
        else
        {
            output.Write(escape);
        }
    }
}

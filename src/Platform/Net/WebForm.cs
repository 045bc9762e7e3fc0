using System.Text;

namespace Platform.Net;

/// <summary>Form fields in the order they were added, sent as application/x-www-form-urlencoded.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public WebForm() { }

    public WebForm(IEnumerable<KeyValuePair<string, string>> fields)
    {
        foreach (var (name, value) in fields) AddField(name, value);
    }

    public const string ContentType = "application/x-www-form-urlencoded";

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Adds a field; a repeated name is sent twice, in order.</summary>
    public WebForm AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>
    /// "name=value" pairs joined by "&amp;", names and values escaped so that reserved characters in a value
    /// can neither add fields nor change them. Spaces become "+", other bytes outside the unreserved set
    /// become "%XX" of their bytes in <paramref name="encoding"/> (UTF-8 by default).
    /// </summary>
    public string Encode(Encoding? encoding = null)
    {
        encoding ??= Encoding.UTF8;
        var text = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (text.Length > 0) text.Append('&');
            Escape(text, name, encoding);
            text.Append('=');
            Escape(text, value, encoding);
        }
        return text.ToString();
    }

    /// <summary>The encoded form as bytes (the escaped text is ASCII).</summary>
    public byte[] EncodeBytes(Encoding? encoding = null) => Encoding.ASCII.GetBytes(Encode(encoding));

    private static void Escape(StringBuilder output, string value, Encoding encoding)
    {
        foreach (var b in encoding.GetBytes(value))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*') output.Append(c);
            else if (c == ' ') output.Append('+');
            else output.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

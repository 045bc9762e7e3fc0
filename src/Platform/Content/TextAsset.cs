using System.Text;
using Platform.Engine;

namespace Platform.Content;

/// <summary>
/// Bytes delivered as content (text tables, UI package descriptions, the script module). The bytes and
/// the text are the asset's own copy, so they stay readable after the asset is released.
/// </summary>
public sealed class TextAsset : Asset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(byte[] bytes, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    public TextAsset(string text, string? name = null) : this(Encoding.UTF8.GetBytes(text ?? ""), name) => _text = text ?? "";

    /// <summary>A copy of the bytes.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    public int Length => _bytes.Length;

    /// <summary>The bytes as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text => _text ??= Decode(_bytes);

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

}

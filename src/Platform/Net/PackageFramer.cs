namespace Platform.Net;

/// <summary>
/// Cuts a byte stream into packages by their length field. Reads may hold part of a package or several;
/// state carries over between calls. A bad kind or an oversized length stops the framer for good. A body
/// buffer grows as its bytes arrive, so a header that states a large length costs nothing until the peer
/// really sends that much.
/// </summary>
public sealed class PackageFramer
{
    private readonly byte[] _header = new byte[PomeloCodec.HeaderSize];
    private int _headerFill;
    // Bodies up to this size get their buffer at once; larger ones start here and double.
    private const int FirstBodyBuffer = 64 * 1024;

    private byte[]? _body;
    private int _bodyLength;
    private int _bodyFill;
    private PackageType _type;

    public PackageFramer(int maxBodyLength = PomeloCodec.MaxBodyLength)
    {
        if (maxBodyLength < 0 || maxBodyLength > PomeloCodec.MaxBodyLength)
            throw new ArgumentOutOfRangeException(nameof(maxBodyLength));
        MaxBodyLength = maxBodyLength;
    }

    public int MaxBodyLength { get; }

    /// <summary>Why framing stopped; null while healthy.</summary>
    public string? Error { get; private set; }

    /// <summary>True between the first byte of a package and its last.</summary>
    public bool InPackage => _headerFill > 0 || _body != null;

    /// <summary>Adds every package completed by <paramref name="data"/> to <paramref name="output"/>; false once malformed.</summary>
    public bool Feed(ReadOnlySpan<byte> data, List<Package> output)
    {
        if (Error != null) return false;
        while (!data.IsEmpty)
        {
            if (_body == null)
            {
                var take = Math.Min(PomeloCodec.HeaderSize - _headerFill, data.Length);
                data[..take].CopyTo(_header.AsSpan(_headerFill));
                _headerFill += take;
                data = data[take..];
                if (_headerFill < PomeloCodec.HeaderSize) break;

                if (!PomeloCodec.IsKnownPackageType(_header[0]))
                {
                    Error = $"unknown package type {_header[0]}";
                    return false;
                }
                var length = (_header[1] << 16) | (_header[2] << 8) | _header[3];
                // Checked before allocating: the length comes from the peer.
                if (length > MaxBodyLength)
                {
                    Error = $"package of {length} bytes exceeds the limit of {MaxBodyLength}";
                    return false;
                }
                _type = (PackageType)_header[0];
                _body = length == 0 ? [] : new byte[Math.Min(length, FirstBodyBuffer)];
                _bodyLength = length;
                _bodyFill = 0;
            }

            var part = Math.Min(_bodyLength - _bodyFill, data.Length);
            if (_bodyFill + part > _body.Length)
                Array.Resize(ref _body, (int)Math.Min(_bodyLength, Math.Max(_body.Length * 2L, _bodyFill + part)));
            data[..part].CopyTo(_body.AsSpan(_bodyFill));
            _bodyFill += part;
            data = data[part..];
            // The buffer never grows past the stated length, so a complete body fills it exactly.
            if (_bodyFill == _bodyLength)
            {
                output.Add(new Package(_type, _body));
                _body = null;
                _headerFill = 0;
            }
        }
        return true;
    }
}

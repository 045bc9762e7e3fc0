using System.Buffers.Binary;
using System.Text;

/// <summary>
/// A growable buffer of little-endian records with separate write and read cursors. The write cursor is
/// the stream's position; reading never moves it. Reads past the capacity give 0 for the missing bytes.
/// </summary>
public class DBByteStream
{
    /// <summary>Initial capacity and smallest growth step, in bytes.</summary>
    public static readonly int REALLOCATE_BUFFER_INC_SIZE = 1024;

    private const int MaxStringBytes = 65535;

    private MemoryStream m_Stream;
    private byte[] m_Data;
    private int m_BytesRead;

    public DBByteStream()
    {
        m_Data = new byte[REALLOCATE_BUFFER_INC_SIZE];
        m_Stream = Over(m_Data, 0);
    }

    /// <summary>The whole buffer, its full capacity.</summary>
    public byte[] Data => m_Data;

    public MemoryStream ContentStream => m_Stream;

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    /// <summary>A 16-bit count of UTF-8 bytes, then the bytes.</summary>
    public void WriteString(string sData)
    {
        ArgumentNullException.ThrowIfNull(sData);
        var bytes = Encoding.UTF8.GetBytes(sData);
        if (bytes.Length > MaxStringBytes) throw new ArgumentException("String too Long >65535 bytes.", nameof(sData));
        var target = Reserve(2 + bytes.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(target, (ushort)bytes.Length);
        bytes.CopyTo(target[2..]);
    }

    public void WriteGuid(Guid guid) => WriteString(guid.ToString("D"));

    public void WriteByteArray(byte[] arrByte)
    {
        ArgumentNullException.ThrowIfNull(arrByte);
        arrByte.CopyTo(Reserve(arrByte.Length));
    }

    public byte ReadByte() => Read(1)[0];

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Read(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Read(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Read(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Read(4));

    public string ReadString()
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(Read(2));
        if (count == 0) return "";
        var available = Math.Clamp(m_Data.Length - m_BytesRead, 0, count);
        var text = Encoding.UTF8.GetString(m_Data, m_BytesRead, available);
        m_BytesRead += available;
        return text;
    }

    /// <summary>Throws the GUID parser's format error for a string that is not a GUID text.</summary>
    public Guid ReadGuid() => Guid.Parse(ReadString());

    /// <summary>The bytes from the read cursor to the end of the capacity.</summary>
    public byte[] ReadBytesToEnd()
    {
        var start = Math.Min(m_BytesRead, m_Data.Length);
        var bytes = m_Data.AsSpan(start).ToArray();
        m_BytesRead = m_Data.Length;
        return bytes;
    }

    /// <summary>Grows the capacity by the larger of <paramref name="iSize"/> and the growth step.</summary>
    public void ReallocateBuffer(int iSize)
    {
        var written = (int)m_Stream.Position;
        var grown = new byte[checked(m_Data.Length + Math.Max(iSize, REALLOCATE_BUFFER_INC_SIZE))];
        Array.Copy(m_Data, grown, written);
        m_Data = grown;
        m_Stream = Over(grown, written);
    }

    /// <summary>Becomes a copy of the other stream's written bytes; this stream's read cursor stays.</summary>
    public void Copy(DBByteStream dbStream)
    {
        ArgumentNullException.ThrowIfNull(dbStream);
        var written = (int)dbStream.m_Stream.Position;
        var copy = new byte[dbStream.m_Data.Length];
        Array.Copy(dbStream.m_Data, copy, written);
        m_Data = copy;
        m_Stream = Over(copy, written);
    }

    private static MemoryStream Over(byte[] buffer, int position) =>
        new(buffer, 0, buffer.Length, writable: true, publiclyVisible: true) { Position = position };

    private Span<byte> Reserve(int count)
    {
        var position = (int)m_Stream.Position;
        if ((long)position + count > m_Data.Length) ReallocateBuffer(position + count - m_Data.Length);
        m_Stream.Position = position + count;
        return m_Data.AsSpan(position, count);
    }

    // Missing bytes past the capacity read as 0; the cursor moves only by the bytes that were there.
    private ReadOnlySpan<byte> Read(int count)
    {
        var available = Math.Clamp(m_Data.Length - m_BytesRead, 0, count);
        var start = m_BytesRead;
        m_BytesRead += available;
        if (available == count) return m_Data.AsSpan(start, count);
        var padded = new byte[count];
        m_Data.AsSpan(start, available).CopyTo(padded);
        return padded;
    }
}

using System.Text;

/// <summary>CRC-16/XMODEM (polynomial 0x1021, initial value 0, no reflection, no final XOR).</summary>
public static class CRC
{
    public static readonly ushort[] CRC16Table = BuildTable();

    /// <summary>The CRC of the first <paramref name="count"/> bytes; 0 when count is 0 or less.</summary>
    public static ushort CRC16(byte[] dat, int count)
    {
        ArgumentNullException.ThrowIfNull(dat);
        ushort crc = 0;
        for (var i = 0; i < count; i++)
            crc = (ushort)((crc << 8) ^ CRC16Table[(crc >> 8) ^ dat[i]]);
        return crc;
    }

    /// <summary>The CRC of the text's ASCII bytes ("?" for characters above 127).</summary>
    public static ushort CRC16(string str)
    {
        var bytes = Encoding.ASCII.GetBytes(str);
        return CRC16(bytes, bytes.Length);
    }

    /// <summary>True when bytes 3 and 4 of the frame are the high and low byte of the CRC of bytes 1 and 2.</summary>
    public static bool Check(byte[] portData)
    {
        ArgumentNullException.ThrowIfNull(portData);
        if (portData.Length < 5) throw new IndexOutOfRangeException("A frame holds at least five bytes.");
        var crc = CRC16(new[] { portData[1], portData[2] }, 2);
        return portData[3] == (byte)(crc >> 8) && portData[4] == (byte)crc;
    }

    public static bool Check(string str) => Check(Encoding.ASCII.GetBytes(str));

    private static ushort[] BuildTable()
    {
        var table = new ushort[256];
        for (var i = 0; i < 256; i++)
        {
            var value = (ushort)(i << 8);
            for (var bit = 0; bit < 8; bit++)
                value = (value & 0x8000) != 0 ? (ushort)((value << 1) ^ 0x1021) : (ushort)(value << 1);
            table[i] = value;
        }
        return table;
    }
}

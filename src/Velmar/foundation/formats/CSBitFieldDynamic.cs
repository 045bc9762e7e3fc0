using System.Globalization;
using System.Text;

/// <summary>
/// A growable set of bits with a hexadecimal text form that reads as one big number: words from the
/// highest to the lowest, 8 upper-case digits each.
/// </summary>
public class CSBitFieldDynamic
{
    /// <summary>Bits per word.</summary>
    public const int m_uintSize = 32;

    private const string Digits = "0123456789ABCDEF";

    private readonly List<uint> m_Bitfield = new();

    /// <summary>Sets or clears a bit, adding zero words until it exists.</summary>
    public bool Set(uint uBitIndex, bool bValue)
    {
        var word = (int)(uBitIndex / m_uintSize);
        while (m_Bitfield.Count <= word) m_Bitfield.Add(0);
        var mask = 1u << (int)(uBitIndex % m_uintSize);
        if (bValue) m_Bitfield[word] |= mask;
        else m_Bitfield[word] &= ~mask;
        return true;
    }

    /// <summary>The bit; false beyond the words held (the field does not grow).</summary>
    public bool Test(uint uBitIndex)
    {
        if (!InRange(uBitIndex)) return false;
        return (m_Bitfield[(int)(uBitIndex / m_uintSize)] & (1u << (int)(uBitIndex % m_uintSize))) != 0;
    }

    public bool InRange(uint uBitIndex) => uBitIndex < (ulong)m_uintSize * (ulong)m_Bitfield.Count;

    public override string ToString()
    {
        var text = new StringBuilder(m_Bitfield.Count * 8);
        for (var i = m_Bitfield.Count - 1; i >= 0; i--)
            text.Append(m_Bitfield[i].ToString("X8", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Writes the digits into bits 0 upward; false, changing nothing, for text that is not hexadecimal.</summary>
    public bool FromString(string sValue)
    {
        if (sValue == null || !IsValidStr(sValue)) return false;
        uint bit = 0;
        for (var i = sValue.Length - 1; i >= 0; i--)
        {
            var value = GetNibbleValue(sValue[i].ToString());
            for (var k = 0; k < 4; k++) Set(bit + (uint)k, ((value >> k) & 1) != 0);
            bit += 4;
        }
        return true;
    }

    public bool IsValidStr(string szValue)
    {
        if (szValue == null) return false;
        foreach (var c in szValue)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The upper-case digit of 0 to 15; "-" for a larger value.</summary>
    public string GetHexValue(uint uNibble) => uNibble < 16 ? Digits[(int)uNibble].ToString() : "-";

    /// <summary>The value of a one-character digit text in either case; 0 for anything else.</summary>
    public uint GetNibbleValue(string cHex)
    {
        if (cHex == null || cHex.Length != 1 || !char.IsAsciiHexDigit(cHex[0])) return 0;
        return (uint)Convert.ToInt32(cHex, 16);
    }
}

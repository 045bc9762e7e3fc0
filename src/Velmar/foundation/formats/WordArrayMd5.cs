using System.Text;

namespace Encrypter;

/// <summary>
/// MD5 over 32-bit words held in 64-bit integers, one byte per character code. Shared by the two
/// script-facing classes, which must answer alike; each passes its own pair of shift tables (public, so the
/// script module can read them; refilled by every digest).
/// </summary>
internal static class WordArrayMd5
{
    private const long Mask32 = 0xFFFFFFFFL;
    private const long Bit31 = 0x80000000L;

    /// <summary>Entries of each shift table: one per shift of 0 to 30 bits.</summary>
    public const int TableLength = 31;

    /// <summary>A class's two tables: entry i of <c>OnBits</c> is 2^(i+1) - 1, entry i of <c>Power</c> is 2^i.</summary>
    public sealed class Tables(long[] onBits, long[] power)
    {
        public readonly long[] OnBits = onBits;
        public readonly long[] Power = power;

        public static Tables Filled()
        {
            var tables = new Tables(new long[TableLength], new long[TableLength]);
            tables.Fill();
            return tables;
        }

        public void Fill()
        {
            for (var i = 0; i < TableLength; i++)
            {
                OnBits[i] = (1L << (i + 1)) - 1;
                Power[i] = 1L << i;
            }
        }
    }

    private static readonly int[] Shifts =
    {
        7, 12, 17, 22, 5, 9, 14, 20, 4, 11, 16, 23, 6, 10, 15, 21,
    };

    // The RFC 1321 sine table.
    private static readonly long[] T = BuildT();

    public static string Encrypt(string sMessage, int stype, Tables tables)
    {
        ArgumentNullException.ThrowIfNull(sMessage);
        tables.Fill();
        var x = ConvertToWordArray(sMessage);
        long a = 0x67452301, b = 0xEFCDAB89, c = 0x98BADCFE, d = 0x10325476;

        for (var k = 0; k < x.Length; k += 16)
        {
            long aa = a, bb = b, cc = c, dd = d;
            for (var i = 0; i < 64; i++)
            {
                var round = i / 16;
                var s = Shifts[round * 4 + i % 4];
                var index = round switch
                {
                    0 => i,
                    1 => (5 * i + 1) % 16,
                    2 => (3 * i + 5) % 16,
                    _ => 7 * i % 16,
                };
                switch (round)
                {
                    case 0: FF(ref a, b, c, d, x[k + index], s, T[i], tables); break;
                    case 1: GG(ref a, b, c, d, x[k + index], s, T[i], tables); break;
                    case 2: HH(ref a, b, c, d, x[k + index], s, T[i], tables); break;
                    default: II(ref a, b, c, d, x[k + index], s, T[i], tables); break;
                }
                // Rotate the roles: the step's result becomes b of the next step.
                (a, b, c, d) = (d, a, b, c);
            }
            a = AddUnsigned(a, aa);
            b = AddUnsigned(b, bb);
            c = AddUnsigned(c, cc);
            d = AddUnsigned(d, dd);
        }

        var digest = stype == 32
            ? WordToHex(a) + WordToHex(b) + WordToHex(c) + WordToHex(d)
            : WordToHex(b) + WordToHex(c);
        return digest.ToLowerInvariant();
    }

    public static long[] ConvertToWordArray(string sMessage)
    {
        ArgumentNullException.ThrowIfNull(sMessage);
        var n = sMessage.Length;
        var count = (n + 8) / 64 * 16 + 16;
        var words = new long[count];
        for (var k = 0; k < n; k++)
        {
            // A character that does not fit one byte is an overflow, as the callers expect.
            var value = checked((byte)sMessage[k]);
            words[k / 4] |= (long)value << (k % 4 * 8);
        }
        words[n / 4] |= 0x80L << (n % 4 * 8);
        words[count - 2] = ((long)n << 3) & Mask32;
        words[count - 1] = (long)n >> 29;
        return words;
    }

    public static long LShift(long lValue, long iShiftBits, Tables tables)
    {
        CheckShift(iShiftBits);
        var n = (int)iShiftBits;
        if (n == 0) return lValue;
        if (n == 31) return (lValue & 1) != 0 ? Bit31 : 0;
        // The bits that stay below bit 31, moved up; the one that lands on bit 31 is set apart so the
        // product never leaves 32 bits.
        var result = (lValue & tables.OnBits[30 - n]) * tables.Power[n];
        if ((lValue & tables.Power[31 - n]) != 0) result |= Bit31;
        return result;
    }

    public static long RShift(long lValue, long iShiftBits, Tables tables)
    {
        CheckShift(iShiftBits);
        var n = (int)iShiftBits;
        if (n == 0) return lValue;
        if (n == 31) return (lValue & Bit31) != 0 ? 1 : 0;
        // Bit 31 is moved on its own, so the division works on a non-negative value.
        var result = (lValue & 0x7FFFFFFEL) / tables.Power[n];
        if ((lValue & Bit31) != 0) result += 0x40000000L / tables.Power[n - 1];
        return result;
    }

    public static long RotateLeft(long lValue, long iShiftBits, Tables tables) =>
        LShift(lValue, iShiftBits, tables) | RShift(lValue, 32 - iShiftBits, tables);

    public static long AddUnsigned(long lX, long lY) => (lX + lY) & Mask32;

    public static long F(long x, long y, long z) => (x & y) | (~x & z);
    public static long G(long x, long y, long z) => (x & z) | (y & ~z);
    public static long H(long x, long y, long z) => x ^ y ^ z;
    public static long I(long x, long y, long z) => y ^ (x | ~z);

    public static void FF(ref long a, long b, long c, long d, long x, long s, long ac, Tables tables) =>
        a = AddUnsigned(b, RotateLeft(AddUnsigned(AddUnsigned(a, F(b, c, d)), AddUnsigned(x, ac)), s, tables));

    public static void GG(ref long a, long b, long c, long d, long x, long s, long ac, Tables tables) =>
        a = AddUnsigned(b, RotateLeft(AddUnsigned(AddUnsigned(a, G(b, c, d)), AddUnsigned(x, ac)), s, tables));

    public static void HH(ref long a, long b, long c, long d, long x, long s, long ac, Tables tables) =>
        a = AddUnsigned(b, RotateLeft(AddUnsigned(AddUnsigned(a, H(b, c, d)), AddUnsigned(x, ac)), s, tables));

    public static void II(ref long a, long b, long c, long d, long x, long s, long ac, Tables tables) =>
        a = AddUnsigned(b, RotateLeft(AddUnsigned(AddUnsigned(a, I(b, c, d)), AddUnsigned(x, ac)), s, tables));

    /// <summary>8 digits, least significant byte first.</summary>
    public static string WordToHex(long lValue)
    {
        var text = new StringBuilder(8);
        for (var i = 0; i < 4; i++)
            text.Append(((lValue >> (i * 8)) & 0xFF).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return text.ToString();
    }

    public static string ToHex(long dec)
    {
        var text = "";
        while (dec > 0)
        {
            text = tohex(dec % 16) + text;
            dec /= 16;
        }
        return text;
    }

    public static string tohex(long hex) => hex is >= 10 and <= 15
        ? ((char)('a' + (hex - 10))).ToString()
        : hex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void CheckShift(long bits)
    {
        if (bits is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(bits), bits, "Shifts are 0 to 31 bits.");
    }

    private static long[] BuildT()
    {
        var t = new long[64];
        for (var i = 0; i < 64; i++) t[i] = (long)(uint)(Math.Abs(Math.Sin(i + 1)) * 4294967296.0);
        return t;
    }
}

namespace Encrypter;

/// <summary>MD5 of a text's character codes (one byte each) as lower-case hexadecimal.</summary>
public static class MyMD5
{
    public const int BITS_TO_A_BYTE = 8;
    public const int BYTES_TO_A_WORD = 4;
    public const int BITS_TO_A_WORD = 32;

    // Declared first: the public tables below are this filled pair.
    private static readonly WordArrayMd5.Tables Tables = WordArrayMd5.Tables.Filled();

    /// <summary>Entry i is 2^(i+1) - 1 (the low i + 1 bits); refilled by every <see cref="Encrypt"/>.</summary>
    public static readonly long[] m_lOnBits = Tables.OnBits;

    /// <summary>Entry i is 2^i; refilled by every <see cref="Encrypt"/>.</summary>
    public static readonly long[] m_l2Power = Tables.Power;

    /// <summary>All 32 digits when <paramref name="stype"/> is 32, else digits 9 to 24; overflow for a code above 255.</summary>
    public static string Encrypt(string sMessage, int stype) => WordArrayMd5.Encrypt(sMessage, stype, Tables);

    public static long[] ConvertToWordArray(string sMessage) => WordArrayMd5.ConvertToWordArray(sMessage);
    public static long LShift(long lValue, long iShiftBits) => WordArrayMd5.LShift(lValue, iShiftBits, Tables);
    public static long RShift(long lValue, long iShiftBits) => WordArrayMd5.RShift(lValue, iShiftBits, Tables);
    public static long RotateLeft(long lValue, long iShiftBits) => WordArrayMd5.RotateLeft(lValue, iShiftBits, Tables);
    public static long AddUnsigned(long lX, long lY) => WordArrayMd5.AddUnsigned(lX, lY);
    public static long md5_F(long x, long y, long z) => WordArrayMd5.F(x, y, z);
    public static long md5_G(long x, long y, long z) => WordArrayMd5.G(x, y, z);
    public static long md5_H(long x, long y, long z) => WordArrayMd5.H(x, y, z);
    public static long md5_I(long x, long y, long z) => WordArrayMd5.I(x, y, z);
    public static void md5_FF(ref long a, long b, long c, long d, long x, long s, long ac) => WordArrayMd5.FF(ref a, b, c, d, x, s, ac, Tables);
    public static void md5_GG(ref long a, long b, long c, long d, long x, long s, long ac) => WordArrayMd5.GG(ref a, b, c, d, x, s, ac, Tables);
    public static void md5_HH(ref long a, long b, long c, long d, long x, long s, long ac) => WordArrayMd5.HH(ref a, b, c, d, x, s, ac, Tables);
    public static void md5_II(ref long a, long b, long c, long d, long x, long s, long ac) => WordArrayMd5.II(ref a, b, c, d, x, s, ac, Tables);
    public static string WordToHex(long lValue) => WordArrayMd5.WordToHex(lValue);
    public static string ToHex(long dec) => WordArrayMd5.ToHex(dec);
    public static string tohex(long hex) => WordArrayMd5.tohex(hex);
}

/*
 * Checks several MD5 routines against known digests and the platform's own, then their word
 * helpers, Base64 text, DES decryption and session tokens. The DES and token tests put keys into
 * the static SecretSettings before calling the code that reads them; FormatsTestContext resets
 * those settings before and after each case. The two Encrypter classes keep static shift tables
 * that outlive a test, so a test that alters one has to restore it.
 */
using System.Security.Cryptography;
using System.Text;

namespace Velmar.Tests.foundation.formats;

public sealed class HashingTests : IDisposable
{
    private readonly FormatsTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    // RFC 1321, appendix A.5, plus lengths around the padding boundaries.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Word_array_md5_matches_the_published_digests(string text, string digest)
    {
        Assert.Equal(digest, Encrypter.MD5.Encrypt(text, 32));
        Assert.Equal(digest, Encrypter.MyMD5.Encrypt(text, 32));
        // The 16-character form is the middle of the full digest, characters 8 to 23, not its
        // start.
        Assert.Equal(digest[8..24], Encrypter.MD5.Encrypt(text, 16));
        Assert.Equal(digest[8..24], Encrypter.MyMD5.Encrypt(text, 16));
        Assert.Equal(digest, Utility.Md5(text));
        Assert.Equal(digest, MD5String.Hash32(text));
    }

    /// <summary>
    /// MD5 pads with one 0x80 byte and an eight-byte length in 64-byte blocks. 55 is the longest
    /// text that still fits one block (55 + 1 + 8 = 64) and 56 needs a second; 119 and 120 are the
    /// same edge one block later.
    /// </summary>
    [Theory]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    public void Padding_lengths_match_the_platform_md5(int length)
    {
        // The characters run from "!" to "z", all ASCII, so one character is one byte for both
        // routines.
        var text = new string(Enumerable.Range(0, length).Select(i => (char)('!' + i % 90)).ToArray());
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text)));
        Assert.Equal(expected, Encrypter.MD5.Encrypt(text, 32));
    }

    [Fact]
    public void Word_array_md5_hashes_one_byte_per_character()
    {
        const string latin = "Ünïcödé";
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.Latin1.GetBytes(latin))), Encrypter.MD5.Encrypt(latin, 32));
        // Beyond ASCII the routines disagree, so a digest from one cannot be compared with a
        // digest from the other.
        Assert.NotEqual(Utility.Md5(latin), Encrypter.MD5.Encrypt(latin, 32));
        Assert.Throws<OverflowException>(() => Encrypter.MD5.Encrypt("剑", 32));
        // 0x100 is the first character value that does not fit in one byte; it overflows rather
        // than being cut.
        Assert.Throws<OverflowException>(() => Encrypter.MyMD5.Encrypt("a\u0100", 32));
        Assert.Equal("8f00b204e9800998", Encrypter.MD5.Encrypt("", 16)); // the zero byte stays two digits
    }

    /// <summary>
    /// Words travel in a long but shift as unsigned 32-bit values: 0x80000001 shifted left by 1
    /// loses its top bit and gives 2, and shifted right by 1 gives 0x40000000 with no sign bits
    /// filled in.
    /// </summary>
    [Theory]
    [InlineData(0x80000001L, 1, 0x00000002L, 0x40000000L)]
    [InlineData(0x80000001L, 31, 0x80000000L, 0x00000001L)]
    [InlineData(0x12345678L, 0, 0x12345678L, 0x12345678L)]
    [InlineData(0xFFFFFFFFL, 4, 0xFFFFFFF0L, 0x0FFFFFFFL)]
    public void Word_shifts(long value, long bits, long left, long right)
    {
        Assert.Equal(left, Encrypter.MD5.LShift(value, bits));
        Assert.Equal(right, Encrypter.MD5.RShift(value, bits));
    }

    [Fact]
    public void Word_shifts_of_every_width_match_plain_32_bit_shifts()
    {
        // The last two values lie outside 32 bits; the cast to uint keeps the low word, 0x23456789
        // and 0xFFFFFFFF, and the shifts must do the same.
        long[] values = [0, 1, 0x80000000L, 0x80000001L, 0xFFFFFFFFL, 0x12345678L, 0xDEADBEEFL, 0x7FFFFFFFL, 0x1_2345_6789L, -1];
        foreach (var v in values)
            for (var n = 1; n < 32; n++)
            {
                var word = (uint)v;
                Assert.Equal((long)(word << n), Encrypter.MD5.LShift(v, n));
                Assert.Equal((long)(word >> n), Encrypter.MyMD5.RShift(v, n));
            }
    }

    [Fact]
    public void Each_class_has_its_own_shift_tables_and_every_digest_fills_them_again()
    {
        // Entry i of m_lOnBits has the lowest i + 1 bits set, and entry i of m_l2Power is bit i
        // alone: at index 3 they are 15 and 8.
        foreach (var (onBits, power) in new[] { (Encrypter.MD5.m_lOnBits, Encrypter.MD5.m_l2Power), (Encrypter.MyMD5.m_lOnBits, Encrypter.MyMD5.m_l2Power) })
        {
            Assert.Equal(Enumerable.Range(0, 31).Select(i => (1L << (i + 1)) - 1), onBits);
            Assert.Equal(Enumerable.Range(0, 31).Select(i => 1L << i), power);
        }
        Assert.NotSame(Encrypter.MD5.m_l2Power, Encrypter.MyMD5.m_l2Power);

        // The shifts read the tables: a scribbled entry shows in MD5's shifts only, until its next digest.
        Encrypter.MD5.m_lOnBits[26] = 0; // the mask of a 4-bit left shift
        try
        {
            // With the mask at 0 the bits it selects vanish, and only the separately set top bit
            // remains.
            Assert.Equal(0x80000000L, Encrypter.MD5.LShift(0xFFFFFFFFL, 4));
            Assert.Equal(0xFFFFFFF0L, Encrypter.MyMD5.LShift(0xFFFFFFFFL, 4));
        }
        finally
        {
            // Running a digest in the finally block refills the static table even when an
            // assertion above fails; otherwise later shifts would read the zeroed mask.
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Encrypter.MD5.Encrypt("abc", 32));
        }
        Assert.Equal(0xFFFFFFF0L, Encrypter.MD5.LShift(0xFFFFFFFFL, 4));
        Assert.Equal(Enumerable.Range(0, 31).Select(i => (1L << (i + 1)) - 1), Encrypter.MD5.m_lOnBits);
    }

    [Fact]
    public void Word_helpers()
    {
        Assert.Equal(0x00000001L, Encrypter.MD5.RotateLeft(0x80000000L, 1));
        // The sum wraps at 32 bits: 0xFFFFFFFF + 2 leaves 1.
        Assert.Equal(1L, Encrypter.MD5.AddUnsigned(0xFFFFFFFFL, 2));
        // Bytes are printed lowest first, which is the order an MD5 digest is written in.
        Assert.Equal("78563412", Encrypter.MD5.WordToHex(0x12345678L));
        Assert.Equal("ff", Encrypter.MD5.ToHex(255));
        Assert.Equal("1a0", Encrypter.MD5.ToHex(416));
        // ToHex adds no leading zeros, so zero gives empty text, and so does a negative number.
        Assert.Equal("", Encrypter.MD5.ToHex(0));
        Assert.Equal("", Encrypter.MD5.ToHex(-5));
        Assert.Equal("b", Encrypter.MD5.tohex(11));
        Assert.Equal("9", Encrypter.MD5.tohex(9));
        var words = Encrypter.MD5.ConvertToWordArray("abc");
        Assert.Equal(16, words.Length);
        // The bytes 61 62 63 and the 0x80 padding mark are packed lowest first into one word. Word
        // 14 holds the length in bits, 3 * 8 = 24.
        Assert.Equal(0x80636261L, words[0]);
        Assert.Equal(24L, words[14]);
    }

    [Fact]
    public void File_digest_and_its_failure_text()
    {
        var path = Path.Combine(_ctx.Scratch, "f.bin");
        File.WriteAllText(path, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5String.GetMD5HashFromFile(path));
        var error = Assert.ThrowsAny<Exception>(() => MD5String.GetMD5HashFromFile(Path.Combine(_ctx.Scratch, "missing")));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", error.Message);
        Assert.Throws<ArgumentNullException>(() => Utility.Md5(null!));
        Assert.Throws<ArgumentNullException>(() => MD5String.Hash32(null!));
    }

    [Fact]
    public void Base64_of_text()
    {
        Assert.Equal("5YmR5a6i", Utility.Encode64("剑客"));
        Assert.Equal("剑客", Utility.Decode64("5YmR5a6i"));
        // Six UTF-8 bytes make eight Base64 characters with no padding; seven characters are not a
        // whole group of four.
        Assert.Throws<FormatException>(() => Utility.Decode64("5YmR5a6"));
    }

    // The classic DES CBC vector (FIPS 81): key 0123456789ABCDEF, IV 1234567890ABCDEF.
    private static readonly byte[] DesKey = Convert.FromHexString("0123456789ABCDEF");
    private static readonly byte[] DesIv = Convert.FromHexString("1234567890ABCDEF");
    private const string DesPlain = "Now is the time for all ";
    private const string DesCipher = "E5C7CDDE872BF27C43E934008C389C0F683788499A7C05F6";

    /// <summary>
    /// The settings hold the key and IV as Base64 text, where eight bytes take 12 characters.
    /// </summary>
    private void UseDesSettings()
    {
        SecretSettings.DesKey = Convert.ToBase64String(DesKey);
        SecretSettings.DesIV = Convert.ToBase64String(DesIv);
        Assert.Equal(12, SecretSettings.DesKey.Length);
    }

    [Fact]
    public void Des_deciphers_the_known_vector()
    {
        UseDesSettings();
        using var des = DES.Create();
        des.Key = DesKey;
        // The plain text is exactly 24 bytes, so PKCS7 adds a whole block of padding. The result
        // is 32 bytes, and only the first 24 can match the known vector.
        var padded = des.EncryptCbc(Encoding.ASCII.GetBytes(DesPlain), DesIv, PaddingMode.PKCS7);
        Assert.Equal(DesCipher, Convert.ToHexString(padded[..24]));
        Assert.Equal(DesPlain, Encoding.ASCII.GetString(UStaticFuncs.GetBytesFromServer(padded)!));
        Assert.Null(UStaticFuncs.GetBytesFromServer(null!));
    }

    [Fact]
    public void Des_refuses_bad_blocks_padding_and_settings()
    {
        UseDesSettings();
        // The published ciphertext has no padding block: its last byte is a space, not a pad count.
        Assert.ThrowsAny<CryptographicException>(() => UStaticFuncs.GetBytesFromServer(Convert.FromHexString(DesCipher)));
        // 13 bytes is not a multiple of the eight-byte DES block.
        Assert.ThrowsAny<CryptographicException>(() => UStaticFuncs.GetBytesFromServer(new byte[13]));
        // Unusable settings raise InvalidOperationException, unlike bad data, which raises
        // CryptographicException. A seven-byte key and text that is not Base64 both count.
        SecretSettings.DesKey = Convert.ToBase64String(new byte[7]);
        Assert.Throws<InvalidOperationException>(() => UStaticFuncs.GetBytesFromServer(new byte[8]));
        SecretSettings.DesKey = "not base64!!";
        Assert.Throws<InvalidOperationException>(() => UStaticFuncs.GetBytesFromServer(new byte[8]));
        // The valid key is put back first, so the failures below can only come from the IV, as
        // their messages must say.
        UseDesSettings();
        SecretSettings.DesIV = Convert.ToBase64String(new byte[9]);
        Assert.Contains("DesIV", Assert.Throws<InvalidOperationException>(() => UStaticFuncs.GetBytesFromServer(new byte[8])).Message);
        SecretSettings.DesIV = "";
        Assert.Contains("DesIV", Assert.Throws<InvalidOperationException>(() => UStaticFuncs.GetBytesFromServer(new byte[8])).Message);
    }

    private const string Salt = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void Tokens_are_md5_of_the_joined_values_and_salt()
    {
        SecretSettings.SessionAuthKey = Salt;
        // The values are joined with no separator before the salt, and the still-session form
        // leaves out the third value.
        Assert.Equal(MD5String.Hash32("42user7" + Salt), ASessionGenerator.generate(42, "user", 7));
        Assert.Equal(MD5String.Hash32("-1user" + Salt), ASessionGenerator.generate_still_session(-1, "user"));
    }

    /// <summary>
    /// A token passes if its argument is within argLimit of the session's. Below, the window wraps:
    /// session 0 with limit 2 and range 60 takes 58 and 59. Above, it does not: session 59 takes 61
    /// but not 0. Range 0 turns wrapping off, so session 5 takes 4 and 6. With range -1 the lower
    /// neighbour becomes 0, the remainder of any division by -1, so 4 is refused.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 60, true)]
    [InlineData(4, 5, 0, 60, false)]
    [InlineData(59, 0, 2, 60, true)]
    [InlineData(59, 1, 2, 60, true)]
    [InlineData(58, 0, 2, 60, true)]
    [InlineData(57, 0, 2, 60, false)]
    [InlineData(61, 59, 2, 60, true)]
    [InlineData(0, 59, 2, 60, false)]
    [InlineData(4, 5, 1, 0, true)]
    [InlineData(6, 5, 1, 0, true)]
    [InlineData(3, 5, 1, 0, false)]
    [InlineData(0, 5, 1, -1, true)]
    [InlineData(6, 5, 1, -1, true)]
    [InlineData(4, 5, 1, -1, false)]
    public void Session_window(int tokenArg, int sessionArg, int argLimit, int limitRange, bool accepted)
    {
        SecretSettings.SessionAuthKey = Salt;
        var token = ASessionGenerator.generate(3, "u", tokenArg);
        Assert.Equal(accepted, ASessionGenerator.check_session(token, 3, "u", sessionArg, argLimit, limitRange));
    }
}

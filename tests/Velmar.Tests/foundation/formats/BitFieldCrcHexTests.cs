/*
 * Pins how CSBitFieldDynamic turns bits into hex text and back, how CRC computes and checks a
 * 16-bit checksum, and how ByteToHexStr prints bytes. Literal expected values fix the exact
 * formats, and seeded random runs then confirm that text and data convert back. The bit field
 * tests build their own instances, while CRC and ByteToHexStr are called as statics.
 */
namespace Velmar.Tests.foundation.formats;

public class BitFieldCrcHexTests
{
    [Fact]
    public void Bit_field_text_reads_as_one_number()
    {
        var field = new CSBitFieldDynamic();
        Assert.Equal("", field.ToString());
        field.Set(0, true);
        field.Set(35, true);
        // The highest digit comes first: bit 35 is bit 3 of the second 32-bit group, so that group
        // reads 00000008.
        Assert.Equal("0000000800000001", field.ToString());
        Assert.True(field.Test(35));
        Assert.False(field.Test(34));
        field.Set(35, false);
        // Clearing the top bit does not shorten the text; the upper eight digits stay as zeros.
        Assert.Equal("0000000000000001", field.ToString());

        // Testing a bit beyond the field answers false without growing it, so the text is still 16
        // digits until Set(64) adds eight more.
        Assert.False(field.Test(64));
        Assert.False(field.InRange(64));
        Assert.True(field.InRange(63));
        Assert.Equal(16, field.ToString().Length);
        field.Set(64, true);
        Assert.Equal("000000010000000000000001", field.ToString());
    }

    [Theory]
    [InlineData("1F", true, new uint[] { 0, 1, 2, 3, 4 })]
    [InlineData("a0", true, new uint[] { 5, 7 })]
    [InlineData("8000000000000000", true, new uint[] { 63 })]
    [InlineData("", true, new uint[0])]
    [InlineData("G1", false, new uint[0])]
    [InlineData("1 2", false, new uint[0])]
    public void From_string(string text, bool ok, uint[] setBits)
    {
        var field = new CSBitFieldDynamic();
        // Bit 100 lies above every sample text, so it shows that neither a parsed nor a refused
        // text clears higher bits. For "a0", the digit a is 1010 in the second nibble, giving bits
        // 5 and 7.
        field.Set(100, true);
        Assert.Equal(ok, field.FromString(text));
        for (uint bit = 0; bit < 100; bit++) Assert.Equal(setBits.Contains(bit), field.Test(bit));
        Assert.True(field.Test(100));
    }

    [Fact]
    public void Random_fields_survive_their_text()
    {
        var random = new Random(5);
        for (var n = 0; n < 20; n++)
        {
            var field = new CSBitFieldDynamic();
            var bits = Enumerable.Range(0, random.Next(1, 30)).Select(_ => (uint)random.Next(0, 300)).ToHashSet();
            foreach (var b in bits) field.Set(b, true);
            var back = new CSBitFieldDynamic();
            // ToString writes upper case, so lowering it proves that both cases parse.
            Assert.True(back.FromString(field.ToString().ToLowerInvariant()));
            Assert.Equal(field.ToString(), back.ToString());
        }
    }

    [Theory]
    [InlineData(0u, "0")]
    [InlineData(10u, "A")]
    [InlineData(15u, "F")]
    [InlineData(16u, "-")]
    public void Hex_digit(uint value, string digit) => Assert.Equal(digit, new CSBitFieldDynamic().GetHexValue(value));

    /// <summary>
    /// Text that is not exactly one hex digit gives 0, the same as the digit "0"; IsValidStr is
    /// what tells them apart.
    /// </summary>
    [Theory]
    [InlineData("f", 15u)]
    [InlineData("B", 11u)]
    [InlineData("7", 7u)]
    [InlineData("g", 0u)]
    [InlineData("12", 0u)]
    [InlineData(null, 0u)]
    public void Nibble_value(string? digit, uint value) => Assert.Equal(value, new CSBitFieldDynamic().GetNibbleValue(digit!));

    [Theory]
    [InlineData("09afAF", true)]
    [InlineData("", true)]
    [InlineData("0g", false)]
    [InlineData("G", false)]
    [InlineData("-1", false)]
    public void Valid_texts_hold_hex_digits_only(string text, bool valid) => Assert.Equal(valid, new CSBitFieldDynamic().IsValidStr(text));

    [Theory]
    [InlineData("123456789", 0x31C3)]
    [InlineData("", 0)]
    [InlineData("A", 0x58E5)]
    [InlineData("é", 0xC7BC)] // "?" stands in for characters above 127
    public void Crc16_xmodem(string text, int crc) => Assert.Equal((ushort)crc, CRC.CRC16(text));

    [Fact]
    public void Crc_table_and_frames()
    {
        Assert.Equal(0x1021, CRC.CRC16Table[1]);
        Assert.Equal((ushort)0, CRC.CRC16(new byte[] { 1, 2 }, 0));
        // The count limits the bytes used: 9 of 10 leaves out the final "0" and gives the digest
        // of "123456789".
        Assert.Equal((ushort)0x31C3, CRC.CRC16(System.Text.Encoding.ASCII.GetBytes("1234567890"), 9));
        Assert.Equal(CRC.CRC16("?"), CRC.CRC16("é"));
        var crc = CRC.CRC16(new byte[] { 0x12, 0x34 }, 2);
        // The checked layout is one leading byte outside the checksum, two data bytes, then the
        // CRC with its high byte first. A different leading byte or an extra trailing byte does
        // not alter the result, but swapping the CRC bytes does.
        Assert.True(CRC.Check(new byte[] { 0x00, 0x12, 0x34, (byte)(crc >> 8), (byte)crc }));
        Assert.True(CRC.Check(new byte[] { 0xFF, 0x12, 0x34, (byte)(crc >> 8), (byte)crc, 0x99 }));
        Assert.False(CRC.Check(new byte[] { 0x00, 0x12, 0x34, (byte)crc, (byte)(crc >> 8) }));
        Assert.False(CRC.Check(new byte[] { 0x00, 0x12, 0x35, (byte)(crc >> 8), (byte)crc }));
        Assert.Throws<IndexOutOfRangeException>(() => CRC.Check(new byte[] { 0, 0x12, 0x34, 0 }));

        // The text form checks its ASCII bytes: the CRC of "AB" is 0x567B, two bytes below 128.
        Assert.True(CRC.Check("xAB\u0056\u007B"));
        // A character above 127 is checked as "?": the CRC of "?B" is 0x7D2D.
        Assert.True(CRC.Check("xéB\u007D\u002D"));
        Assert.False(CRC.Check("xAB\0\0"));
    }

    [Fact]
    public void Hex_text_of_bytes()
    {
        Assert.Equal("0AFF", ByteToHexStr.DoConvert(new byte[] { 0x0A, 0xFF }));
        Assert.Equal("", ByteToHexStr.DoConvert(null!));
        var random = new Random(3);
        for (var n = 0; n < 10; n++)
        {
            // The length can be 0, so the empty array may be covered too.
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            var text = ByteToHexStr.DoConvert(bytes);
            Assert.Equal(text.ToUpperInvariant(), text);
            Assert.Equal(bytes, Convert.FromHexString(text));
        }
    }
}

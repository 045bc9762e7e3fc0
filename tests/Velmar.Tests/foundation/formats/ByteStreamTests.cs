/*
 * Exercises DBByteStream, a growing buffer with separate read and write cursors. Values are
 * written one after another in little-endian form and must be read back in the same order, since
 * the buffer holds no type marks. Data exposes the whole capacity, zero-filled past the written
 * part, so the tests slice it or use ContentStream.Position to find the written length. Later
 * tests cover growth, reads beyond the data, copying and random input.
 */
using Platform.Tests;

namespace Velmar.Tests.foundation.formats;

public class ByteStreamTests
{
    [Fact]
    public void Records_are_little_endian_and_read_back()
    {
        var s = new DBByteStream();
        s.WriteInt(1);
        Assert.Equal(1024, s.Data.Length);
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, s.Data[..4]);
        Assert.Equal(1, s.ReadInt());
        // Only four bytes were written, but reads are bounded by the 1024-byte capacity, so the
        // next four zero bytes read as 0.
        Assert.Equal(0, s.ReadInt());

        var guid = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
        s = new DBByteStream();
        s.WriteByte(0xAB);
        s.WriteInt16(-2);
        s.WriteInt(int.MinValue);
        s.WriteInt64(-3L);
        s.WriteFloat(1.5f);
        s.WriteString("é");
        s.WriteGuid(guid);
        s.WriteByteArray(new byte[] { 9, 8 });
        // After 0xAB, -2 is FE FF and int.MinValue is 00 00 00 80, lowest byte first.
        Assert.Equal(new byte[] { 0xAB, 0xFE, 0xFF, 0, 0, 0, 0x80 }, s.Data[..7]);
        Assert.Equal(new byte[] { 0xFD, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0xC0, 0x3F }, s.Data[7..19]);
        // The two-byte count holds UTF-8 bytes, not characters: "é" is one character but counts 2.
        Assert.Equal(new byte[] { 0x02, 0x00, 0xC3, 0xA9 }, s.Data[19..23]);
        // A guid is stored as counted text: bytes 23 and 24 hold the count 36, and the text fills
        // 25 to 60.
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", System.Text.Encoding.ASCII.GetString(s.Data, 25, 36));

        Assert.Equal(0xAB, s.ReadByte());
        Assert.Equal(-2, s.ReadShort());
        Assert.Equal(int.MinValue, s.ReadInt());
        Assert.Equal(-3L, s.ReadInt64());
        Assert.Equal(1.5f, s.ReadFloat());
        Assert.Equal("é", s.ReadString());
        Assert.Equal(guid, s.ReadGuid());
        // WriteByteArray adds no count, so the first raw byte follows the guid directly. The two
        // array bytes sit at 61 and 62, which puts the next write at 63.
        Assert.Equal(9, s.ReadByte());

        // Reads never move the write cursor.
        s.WriteByte(7);
        Assert.Equal(7, s.Data[63]);
    }

    /// <summary>
    /// Counts above 32767 only work if the two bytes are read as unsigned: 40000 is 0x9C40, stored
    /// as 40 9C. 65535 is the largest count that fits.
    /// </summary>
    [Theory]
    [InlineData(0, "0000", "")]
    [InlineData(40000, "409C", null)]
    [InlineData(65535, "FFFF", null)]
    public void String_counts(int bytes, string countHex, string? text)
    {
        text ??= new string('x', bytes);
        var s = new DBByteStream();
        s.WriteString(text);
        Assert.Equal(Convert.FromHexString(countHex), s.Data[..2]);
        Assert.Equal(text, s.ReadString());
    }

    [Fact]
    public void Too_long_string_writes_nothing()
    {
        var s = new DBByteStream();
        // 32768 two-byte characters make 65536 bytes, one over the limit, although the character
        // count alone would fit. The position stays 0, so not even the count is written before the
        // refusal.
        var error = Assert.Throws<ArgumentException>(() => s.WriteString(new string('é', 32768)));
        Assert.StartsWith("String too Long >65535 bytes.", error.Message);
        Assert.Equal(0, s.ContentStream.Position);
        Assert.Throws<ArgumentNullException>(() => s.WriteString(null!));
        Assert.Throws<FormatException>(() => { s.WriteString("not a guid"); s.ReadGuid(); });
    }

    [Fact]
    public void Growth_keeps_written_bytes()
    {
        var s = new DBByteStream();
        var bytes = Enumerable.Range(0, 1030).Select(i => (byte)i).ToArray();
        s.WriteByteArray(bytes);
        // 1030 bytes do not fit in 1024, and the capacity becomes 2048 rather than the exact need.
        Assert.Equal(2048, s.Data.Length);
        Assert.Equal(bytes, s.Data[..1030]);

        // The argument is added to the current capacity; it is not the new total.
        s.ReallocateBuffer(5000);
        Assert.Equal(2048 + 5000, s.Data.Length);
        s.WriteByte(0xEE);
        Assert.Equal(0xEE, s.Data[1030]);
        Assert.Equal(bytes, s.Data[..1030]);
    }

    [Fact]
    public void Reads_past_the_capacity_give_zero_and_stop_at_the_end()
    {
        var s = new DBByteStream();
        s.WriteByteArray(new byte[] { 1, 2, 3 });
        var rest = s.ReadBytesToEnd();
        Assert.Equal(1024, rest.Length);
        Assert.Equal(new byte[] { 1, 2, 3, 0 }, rest[..4]);
        Assert.Equal(0, s.ReadInt64());
        Assert.Equal("", s.ReadString());
        Assert.Empty(s.ReadBytesToEnd());

        // A count that runs past the capacity gives the bytes that are there.
        s = new DBByteStream();
        // 1020 bytes, a two-byte count and two letters fill the 1024 bytes exactly, so the count
        // of 10 finds only "ab".
        s.WriteByteArray(new byte[1020]);
        s.WriteInt16(10);
        s.WriteByte((byte)'a');
        s.WriteByte((byte)'b');
        for (var i = 0; i < 1020; i++) s.ReadByte();
        Assert.Equal("ab", s.ReadString());
        Assert.Empty(s.ReadBytesToEnd());
    }

    [Fact]
    public void Copy_takes_the_written_bytes_and_keeps_the_read_cursor()
    {
        var source = new DBByteStream();
        source.WriteInt(5);
        source.WriteInt(6);
        // 4 + 4 + 2992 + 4 gives 3004 written bytes, more than a new stream holds, so Copy must
        // also take over the larger capacity.
        source.WriteByteArray(new byte[2992]);
        source.WriteInt(42);
        var copy = new DBByteStream();
        copy.WriteInt(7);
        Assert.Equal(7, copy.ReadInt());
        copy.Copy(source);
        Assert.Equal(source.Data.Length, copy.Data.Length);
        Assert.Equal(3004, copy.ContentStream.Position);
        // The copy had already read four bytes, so its next read starts at offset 4 and gives the
        // second number, 6.
        Assert.Equal(6, copy.ReadInt());
        copy.WriteInt(9);
        // The write into the copy at 3004 must not show in the source, which proves that the
        // buffers are separate.
        Assert.Equal(0, source.Data[3004]);
    }

    [Fact]
    public void Fuzzed_records_read_as_values_and_only_a_bad_guid_fails()
    {
        var sample = new DBByteStream();
        sample.WriteInt(7);
        sample.WriteString("名字");
        sample.WriteGuid(Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e"));
        sample.WriteInt64(-1);
        sample.WriteFloat(0.5f);
        var written = sample.Data[..(int)sample.ContentStream.Position];
        // One generator serves all inputs, so the reads chosen for an input depend on the inputs
        // run before it.
        var random = new Random(1124);
        Fuzz.Check(Fuzz.Inputs(1124, 3000, written), bytes =>
        {
            var s = new DBByteStream();
            s.WriteByteArray(bytes);
            for (var n = 0; n < 12; n++)
            {
                switch (random.Next(8))
                {
                    case 0: s.ReadByte(); break;
                    case 1: s.ReadShort(); break;
                    case 2: s.ReadInt(); break;
                    case 3: s.ReadInt64(); break;
                    case 4: s.ReadFloat(); break;
                    case 5: s.ReadString(); break;
                    case 6:
                        // FormatException from a guid is the only failure accepted here; an
                        // exception from any other read leaves the callback.
                        try
                        {
                            s.ReadGuid();
                        }
                        catch (FormatException)
                        {
                        }
                        break;
                    default: Assert.True(s.ReadBytesToEnd().Length <= s.Data.Length); break;
                }
            }
            // Reading never changes where the next write goes.
            s.WriteByte(0xEE);
            Assert.Equal(0xEE, s.Data[bytes.Length]);
        }, 512);
    }
}

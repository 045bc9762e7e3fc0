/*
 * Checks the Base64-over-gzip text form of ZipHelper and the byte helpers of ZipHelper and
 * UStaticFuncs, against each other and against independent gzip implementations. Decoding
 * compressed text is a task that completes only while the main thread runs frames, so tests pump
 * it with _ctx.RunUntilDone before they look at the result. The remaining tests cover damaged
 * input, which has to surface as FormatException or InvalidDataException, and memory use when the
 * size stated in the trailer is wrong.
 */
using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.GZip;
using Platform.Engine;
using Platform.Tests;

namespace Velmar.Tests.foundation.formats;

public sealed class ZipHelperTests : IDisposable
{
    // Made by python3's gzip module (with a file name in the header) and base64 module.
    private const string PythonVector = "H4sICADxU2UC/2NmZy5qc29uAAtLzclNLFJ42dr7fO86hUdzJis8apiikJKfl3d4ZWoxAAcImdceAAAA";
    /// <summary>
    /// Mixes characters of one, two and three UTF-8 bytes, so a wrong encoding shows up.
    /// </summary>
    private const string PythonText = "Velmar 配置 ✓ — données";

    private readonly FormatsTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    public static IEnumerable<object[]> RandomTexts()
    {
        var random = new Random(1234);
        // The ranges leave out the surrogates U+D800 to U+DFFF, for which ConvertFromUtf32 throws.
        // The last one brings in control characters, NUL and line breaks included.
        int[][] ranges = { new[] { 0x20, 0x7E }, new[] { 0xA0, 0x2FF }, new[] { 0x4E00, 0x9FFF }, new[] { 0x1F300, 0x1F64F }, new[] { 0, 0x1F } };
        for (var n = 0; n < 12; n++)
        {
            var text = new StringBuilder();
            // Eleven texts have 1 to 399 code points; the twelfth has 200,000, to go well past
            // small buffers.
            var length = n == 11 ? 200_000 : random.Next(1, 400);
            for (var i = 0; i < length; i++)
            {
                var range = ranges[random.Next(ranges.Length)];
                // Next excludes its upper bound, hence the + 1. Code points above U+FFFF add two
                // chars, so the string can be longer than length.
                text.Append(char.ConvertFromUtf32(random.Next(range[0], range[1] + 1)));
            }
            yield return new object[] { text.ToString() };
        }
    }

    [Theory]
    [MemberData(nameof(RandomTexts))]
    public async Task Round_trip_gives_back_the_text_and_another_reader_agrees(string text)
    {
        var encoded = ZipHelper.GZipCompressString(text);
        // The text form is one line of padded Base64: no line breaks, and a length that divides by
        // four.
        Assert.DoesNotContain('\n', encoded);
        Assert.Equal(0, encoded.Length % 4);

        // An independent gzip reader reads what we write.
        using (var other = new GZipInputStream(new MemoryStream(Convert.FromBase64String(encoded))))
        using (var reader = new StreamReader(other, Encoding.UTF8))
            Assert.Equal(text, reader.ReadToEnd());

        var task = ZipHelper.GZipDecompressString(encoded);
        _ctx.RunUntilDone(task);
        Assert.Equal(text, await task);
    }

    [Fact]
    public async Task Decodes_output_of_another_implementation()
    {
        var task = ZipHelper.GZipDecompressString(PythonVector);
        _ctx.RunUntilDone(task);
        Assert.Equal(PythonText, await task);
    }

    [Fact]
    public async Task The_byte_form_gives_the_texts_utf8_with_invalid_sequences_replaced_alike()
    {
        var vector = ZipHelper.GZipDecompressUtf8(PythonVector);
        _ctx.RunUntilDone(vector);
        Assert.Equal(Encoding.UTF8.GetBytes(PythonText), await vector);

        // C3 opens a two-byte sequence, but 28 is "(" and cannot continue it, and FF does not
        // occur in UTF-8. The text is thus "a", a replacement character, "(b" and another
        // replacement. The byte form has to carry the same replacements, three bytes each, so the
        // 5 input bytes become 9.
        byte[] invalid = [(byte)'a', 0xC3, 0x28, (byte)'b', 0xFF];
        var encoded = Convert.ToBase64String(ZipHelper.Compress(invalid));
        var text = ZipHelper.GZipDecompressString(encoded);
        var bytes = ZipHelper.GZipDecompressUtf8(encoded);
        _ctx.RunUntilDone(text);
        _ctx.RunUntilDone(bytes);
        Assert.Equal(Encoding.UTF8.GetBytes(await text), await bytes);

        // Empty input and the switched-off mode are awaited without running frames, so they have
        // to complete at once.
        Assert.Empty(await ZipHelper.GZipDecompressUtf8(""));
        ZipHelper.isZip = false;
        Assert.Equal("plain 文"u8.ToArray(), await ZipHelper.GZipDecompressUtf8("plain 文"));
    }

    [Fact]
    public async Task Decoding_completes_only_on_the_main_thread()
    {
        var encoded = ZipHelper.GZipCompressString("hello");
        var onMain = Probe(encoded);
        // Blocks the main thread long enough for background work to finish; the task still has to
        // be open, because no frame has run to deliver its result.
        Thread.Sleep(50);
        Assert.False(onMain.IsCompleted, "completed without a frame of the main thread");
        _ctx.RunUntilDone(onMain);
        Assert.True(await onMain);

        static async Task<bool> Probe(string encoded)
        {
            var text = await ZipHelper.GZipDecompressString(encoded);
            // Runs after the await, so it reports the thread on which the caller's code resumes.
            return text == "hello" && MainThread.IsMainThread;
        }
    }

    [Fact]
    public async Task Empty_and_switched_off_pass_through()
    {
        Assert.Equal("", ZipHelper.GZipCompressString(""));
        // With zipping on, null becomes an empty string; with it off, further down, input is
        // handed back untouched, null included.
        Assert.Equal("", ZipHelper.GZipCompressString(null!));
        var empty = ZipHelper.GZipDecompressString("");
        Assert.True(empty.IsCompleted);
        Assert.Equal("", await empty);

        ZipHelper.isZip = false;
        Assert.Equal("not base64 !", ZipHelper.GZipCompressString("not base64 !"));
        Assert.Null(ZipHelper.GZipCompressString(null!));
        var passed = ZipHelper.GZipDecompressString("not base64 !");
        Assert.True(passed.IsCompleted);
        Assert.Equal("not base64 !", await passed);
    }

    public static IEnumerable<object[]> BadInputs()
    {
        var member = ZipHelper.Compress(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("row of the table;", 500))));
        var badCrc = (byte[])member.Clone();
        // A gzip member ends with four bytes of CRC and four of length, so index ^6 falls inside
        // the CRC while the data and the length stay intact.
        badCrc[^6] ^= 0x40;
        yield return new object[] { "not Base64", "not base64 !", typeof(FormatException) };
        yield return new object[] { "not gzip", "QUJD", typeof(InvalidDataException) }; // Base64 of "ABC", not gzip
        // Dropping four characters leaves valid Base64 that is short of its last bytes, so the
        // error has to come from the gzip check and not from the Base64 decoder.
        yield return new object[] { "Base64 cut", Convert.ToBase64String(member)[..^4], typeof(InvalidDataException) };
        // The cuts fall inside the length field (1), take all of it (4), remove the whole trailer
        // (8), reach into the compressed data (9 and half), and leave only the first twelve bytes.
        foreach (var cut in new[] { 1, 4, 8, 9, member.Length / 2, member.Length - 12 })
            yield return new object[] { $"member cut by {cut}", Convert.ToBase64String(member[..^cut]), typeof(InvalidDataException) };
        yield return new object[] { "bad CRC", Convert.ToBase64String(badCrc), typeof(InvalidDataException) };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_faults_the_task_with_a_log_line(string label, string input, Type error)
    {
        Task[] tasks = [ZipHelper.GZipDecompressString(input), ZipHelper.GZipDecompressUtf8(input)];
        foreach (var task in tasks)
        {
            _ctx.RunUntilDone(task);
            // The error has to arrive through the task and not be thrown by the call, which would
            // end the test at the array above.
            Assert.True(task.IsFaulted, label);
            Assert.IsAssignableFrom(error, task.Exception!.InnerException);
        }
        Assert.True(_ctx.Logged(LogType.Warning, "ZipHelper.GZipDecompressString"));
    }

    [Fact]
    public void Byte_helpers_share_the_format_and_refuse_a_cut_member()
    {
        var data = new byte[100_000];
        new Random(7).NextBytes(data);
        var a = ZipHelper.Compress(data);
        var b = UStaticFuncs.GZipCompress(data);
        // Each helper reads what the other wrote, so the two cannot drift apart in format.
        Assert.Equal(data, UStaticFuncs.GZipDecompress(a));
        Assert.Equal(data, ZipHelper.Decompress(b));

        // The framework reader alone would return a shorter result here.
        using (var plain = new GZipStream(new MemoryStream(a[..^8]), CompressionMode.Decompress))
            plain.CopyTo(Stream.Null);
        Assert.Throws<InvalidDataException>(() => ZipHelper.Decompress(a[..^8]));
        Assert.Throws<InvalidDataException>(() => UStaticFuncs.GZipDecompress(b[..(b.Length / 2)]));
        // No data still makes a complete gzip member, which other readers open and find empty.
        var empty = ZipHelper.Compress(Array.Empty<byte>());
        using (var other = new GZipInputStream(new MemoryStream(empty)))
            Assert.Equal(-1, other.ReadByte());
        Assert.Equal(Array.Empty<byte>(), ZipHelper.Decompress(empty));
    }

    [Fact]
    public void A_trailer_claiming_more_than_the_data_inflates_to_costs_no_memory()
    {
        // An empty deflate block with a trailer that states 4 GiB - 1 bytes.
        var claim = Convert.FromHexString("1F8B08000000000000030300" + "00000000" + "FFFFFFFF");
        // The length field is little-endian, so 00000004 states 0x04000000 bytes, which is 64 MiB:
        // small enough to be allocated without failing, and so caught only by measuring.
        var claimSmall = Convert.FromHexString("1F8B08000000000000030300" + "00000000" + "00000004");
        // Counts allocations of this thread only, which works because the byte helpers run
        // synchronously on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => ZipHelper.Decompress(claim));
        Assert.Throws<InvalidDataException>(() => UStaticFuncs.GZipDecompress(claimSmall));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "allocated far beyond the input");

        // A member that inflates past the size its trailer states stops at that size.
        var big = ZipHelper.Compress(new byte[1 << 20]);
        // Rewrites the length field, lowest byte at ^4, from 1 MiB to 16. The limit below is half
        // a MiB, so inflating the whole member would exceed it.
        big[^1] = 0;
        big[^2] = 0;
        big[^3] = 0;
        big[^4] = 16;
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => ZipHelper.Decompress(big));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 19, "inflated past the stated size");
    }

    [Fact]
    public void Fuzzed_compressed_texts_decode_or_fail_as_bad_data()
    {
        // Mutations of the Base64 text and of the gzip bytes under it; the decoder gives the text back or
        // raises the Base64 or the gzip reader's error, in memory bounded by what really inflates.
        var texts = new[] { "Velmar 配置 ✓", string.Concat(Enumerable.Repeat("{\"row\":[1,2,3]},", 200)), "x" };
        var members = texts.Select(t => ZipHelper.Compress(Encoding.UTF8.GetBytes(t))).ToArray();
        var encoded = members.Select(m => Encoding.ASCII.GetBytes(Convert.ToBase64String(m))).ToArray();
        Fuzz.Check(Fuzz.Inputs(1123, 3000, encoded), bytes =>
        {
            // Latin-1 maps each byte to one char, so mutated bytes above 0x7F reach the decoder as
            // they are.
            var text = ZipHelper.DecompressText(Encoding.Latin1.GetString(bytes));
            // An input that still decodes has to give one of the seed texts exactly; which seed it
            // came from is not known here.
            Assert.Contains(text, texts);
        }, 2048, typeof(FormatException), typeof(InvalidDataException));
        Fuzz.Check(Fuzz.Inputs(1124, 3000, members), bytes =>
        {
            var raw = UStaticFuncs.GZipDecompress(bytes);
            Assert.Contains(Encoding.UTF8.GetString(raw), texts);
        }, 2048, typeof(InvalidDataException));
    }
}

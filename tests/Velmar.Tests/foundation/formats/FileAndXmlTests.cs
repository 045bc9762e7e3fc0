/*
 * Covers the size text and directory copy of FileUtils, and the saving, loading and parsing of
 * objects by XMLUtility. xUnit creates a new instance for each test case, so each one gets its own
 * FormatsTestContext and disposes it afterwards. The file tests work inside that context's scratch
 * folder.
 */
using System.Xml;
using Platform.Engine;

namespace Velmar.Tests.foundation.formats;

public sealed class FileAndXmlTests : IDisposable
{
    private readonly FormatsTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// The unit is chosen before rounding, so 1048575 stays in K and prints as 1024.00K. Plain
    /// bytes ignore the digit count, and T is the last unit, so 1L &lt;&lt; 50 prints as 1024.00T.
    /// </summary>
    [Theory]
    [InlineData(0L, 2, "0B")]
    [InlineData(512L, 2, "512B")]
    [InlineData(1023L, 2, "1023B")]
    [InlineData(1024L, 2, "1.00K")]
    [InlineData(1536L, 2, "1.50K")]
    [InlineData(1048575L, 2, "1024.00K")]
    [InlineData(1048576L, 1, "1.0M")]
    [InlineData(5L << 30, 2, "5.00G")]
    [InlineData(3L << 40, 0, "3T")]
    [InlineData(1L << 50, 2, "1024.00T")]
    public void File_size_text(long size, int digits, string expected) =>
        Assert.Equal(expected, FileUtils.FileSizeToString(size, digits));

    [Fact]
    public void Copy_directory_copies_the_tree_and_overwrites()
    {
        var source = Path.Combine(_ctx.Scratch, "src");
        Directory.CreateDirectory(Path.Combine(source, "a", "b"));
        File.WriteAllText(Path.Combine(source, "top.txt"), "new");
        File.WriteAllText(Path.Combine(source, "a", "b", "deep.txt"), "deep");
        var target = Path.Combine(_ctx.Scratch, "dst");
        Directory.CreateDirectory(target);
        // The old file in the target makes the copy prove that it overwrites.
        File.WriteAllText(Path.Combine(target, "top.txt"), "old");

        FileUtils.CopyDirectory(source, target);

        Assert.Equal("new", File.ReadAllText(Path.Combine(target, "top.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(target, "a", "b", "deep.txt")));
        Assert.Throws<DirectoryNotFoundException>(() => FileUtils.CopyDirectory(Path.Combine(_ctx.Scratch, "missing"), target));
    }

    public class Record
    {
        public string Name = "";
        public int Level;
        public List<float> Scores = new();
    }

    [Fact]
    public void Xml_round_trip_through_preferences()
    {
        // The name mixes Chinese characters with markup characters, so both encoding and escaping
        // must survive the round trip.
        var record = new Record { Name = "剑客 <&>", Level = 7, Scores = { 1.5f, -2f } };
        XMLUtility<Record>.Save("rec", record);
        var back = XMLUtility<Record>.Load("rec");
        Assert.NotNull(back);
        Assert.Equal(record.Name, back!.Name);
        Assert.Equal(7, back.Level);
        Assert.Equal(record.Scores, back.Scores);

        // A key that was never saved gives null rather than an exception, as do empty and null
        // texts.
        Assert.Null(XMLUtility<Record>.Load("absent"));
        Assert.Null(XMLUtility<Record>.FromXML(""));
        Assert.Null(XMLUtility<Record>.FromXML(null!));
    }

    [Fact]
    public void Xml_refuses_malformed_text_and_document_types()
    {
        Assert.Throws<InvalidOperationException>(() => XMLUtility<Record>.FromXML("<Record><Name>x</Record>"));
        const string withDtd = "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY e \"boom\">]><Record><Name>&e;</Name></Record>";
        var error = Assert.ThrowsAny<Exception>(() => XMLUtility<Record>.FromXML(withDtd));
        // The parser's XmlException may arrive directly or as the inner exception, and both count
        // as a refusal.
        Assert.True(error is XmlException || error.InnerException is XmlException);
    }
}

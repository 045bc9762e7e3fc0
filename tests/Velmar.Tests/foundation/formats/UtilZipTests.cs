/*
 * Exercises Util_Zip.CreateZip and ExtractZip on real files below the scratch folder of _ctx. The
 * password comes from the static SecretSettings.ArchivePassword, which the constructor sets and
 * some tests change between packing and unpacking. One test packs and unpacks normally; the others
 * check that a wrong or missing password, an entry name or link leading outside, or a damaged file
 * raises an error and leaves no extracted file behind. Archives that CreateZip would not produce
 * are built with other zip writers.
 */
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;

namespace Velmar.Tests.foundation.formats;

public sealed class UtilZipTests : IDisposable
{
    private readonly FormatsTestContext _ctx = new();

    /// <summary>
    /// The setting is static and some tests leave another value in it, so it is set again for each
    /// test instance.
    /// </summary>
    public UtilZipTests() => SecretSettings.ArchivePassword = "#!%&*?";

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// CreateDirectory also makes missing parents and accepts an existing folder, so nested names
    /// work and asking twice gives the same path.
    /// </summary>
    private string Folder(string name)
    {
        var path = Path.Combine(_ctx.Scratch, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Only a.txt qualifies for the archive: b.json has another extension and c.txt lies one level
    /// down. The Chinese line makes the content check cover encoding as well.
    /// </summary>
    private string MakeSource()
    {
        var source = Folder("source");
        File.WriteAllText(Path.Combine(source, "a.txt"), "第一行\nsecond");
        File.WriteAllText(Path.Combine(source, "b.json"), "{}");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "sub", "c.txt"), "deep");
        return source;
    }

    [Fact]
    public void Archive_holds_only_top_level_text_files_under_the_password_and_extracts_back()
    {
        // The test does not create "out" itself, so CreateZip has to cope with a folder that may
        // be missing.
        var zipPath = Path.Combine(_ctx.Scratch, "out", "texts.zip");
        Assert.Equal(zipPath, Util_Zip.CreateZip(zipPath, MakeSource()));

        using (var zip = new ZipFile(zipPath))
        {
            var entry = Assert.Single(zip.Cast<ZipEntry>());
            Assert.Equal("a.txt", entry.Name);
            Assert.True(entry.IsCrypted);
        }
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(zipPath)!, "*.tmp"));

        var target = Folder("target");
        // A file of the same name is already there, so the content check below also proves that
        // extraction overwrites it.
        File.WriteAllText(Path.Combine(target, "a.txt"), "old content");
        Assert.Equal(target, Util_Zip.ExtractZip(zipPath, target));
        Assert.Equal("第一行\nsecond", File.ReadAllText(Path.Combine(target, "a.txt")));

        // From a stream that cannot seek; the stream is closed afterwards.
        var fromStream = Folder("from-stream");
        var stream = new ForwardOnlyStream(File.ReadAllBytes(zipPath));
        Util_Zip.ExtractZip(stream, fromStream);
        Assert.True(stream.Closed);
        Assert.Equal("第一行\nsecond", File.ReadAllText(Path.Combine(fromStream, "a.txt")));
    }

    [Fact]
    public void Wrong_password_fails_and_writes_nothing()
    {
        var source = MakeSource();
        var target = Path.Combine(_ctx.Scratch, "target");
        // Every archive gets a fresh random header, so try many: the one-byte password check lets about one
        // in 256 through, and those must fail on the checksum instead of writing garbage.
        for (var i = 0; i < 600; i++)
        {
            SecretSettings.ArchivePassword = "0123456789";
            var zipPath = Util_Zip.CreateZip(Path.Combine(_ctx.Scratch, $"t{i}.zip"), source);
            // The password changes only after packing, so the archive itself is sound and the
            // mismatch is the sole cause of failure. With 600 archives, about two are expected to
            // pass the one-byte check (600 / 256 ≈ 2.3) and reach the checksum.
            SecretSettings.ArchivePassword = "######";
            Assert.ThrowsAny<SharpZipBaseException>(() => Util_Zip.ExtractZip(zipPath, target));
            Assert.False(File.Exists(Path.Combine(target, "a.txt")));
        }
    }

    [Fact]
    public void Every_wrong_password_is_reported_as_one()
    {
        // About 1 in 256 wrong passwords pass the one-byte check, and the inflater then meets garbage: its
        // own errors must come out as the wrong-password error too. Built in memory to try many quickly.
        var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("第一行 second line ", 40)));
        var target = Path.Combine(_ctx.Scratch, "target");
        for (var i = 0; i < 3000; i++)
        {
            var archive = new MemoryStream();
            // Disposing the zip writer completes the archive; IsStreamOwner = false keeps the
            // memory stream open so that it can be rewound and read.
            using (var zip = new ZipOutputStream(archive) { IsStreamOwner = false, Password = "0123456789" })
            {
                zip.PutNextEntry(new ZipEntry("a.txt"));
                zip.Write(text);
            }
            archive.Position = 0;
            SecretSettings.ArchivePassword = "######";
            var error = Assert.ThrowsAny<Exception>(() => Util_Zip.ExtractZip(archive, target));
            // IsType demands exactly ZipException, so a derived type or an inflater error that
            // slips through fails here. Of 3000 rounds, about twelve should get past the one-byte
            // check.
            Assert.IsType<ZipException>(error);
            Assert.Contains("wrong password", error.Message);
        }
        Assert.False(File.Exists(Path.Combine(target, "a.txt")));
    }

    [Fact]
    public void Without_a_configured_password_nothing_is_written()
    {
        SecretSettings.ArchivePassword = "";
        var zipPath = Path.Combine(_ctx.Scratch, "t.zip");
        // CreateZip has to refuse before it leaves a file at the target path, and the message has
        // to name the setting that is missing.
        var error = Assert.Throws<InvalidOperationException>(() => Util_Zip.CreateZip(zipPath, MakeSource()));
        Assert.Contains("ArchivePassword", error.Message);
        Assert.False(File.Exists(zipPath));
    }

    /// <summary>
    /// The names climb with "..", climb after first going down, use a backslash, start at the root,
    /// or carry a drive letter. The second shows why looking only at the start of a name is not
    /// enough: "sub/../../evil.txt" ends one level above the target.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("C:/evil.txt")]
    public void Entries_that_would_leave_the_folder_refuse_the_archive(string badName)
    {
        // The framework's writer keeps entry names as given, as a hostile archive would carry them.
        var zipPath = Path.Combine(_ctx.Scratch, "hostile.zip");
        using (var archive = System.IO.Compression.ZipFile.Open(zipPath, System.IO.Compression.ZipArchiveMode.Create))
        {
            // The harmless entry comes first, so the empty target at the end shows that one bad
            // name rejects the whole archive, including entries ahead of it.
            foreach (var name in new[] { "ok.txt", badName })
            {
                using var entry = archive.CreateEntry(name).Open();
                entry.Write("x"u8);
            }
        }

        // Two levels deep, so a name that climbs one level lands in "inside", still within the
        // scratch folder, where the checks below would find it.
        var target = Folder("inside/target");
        var error = Assert.Throws<InvalidDataException>(() => Util_Zip.ExtractZip(zipPath, target));
        Assert.Contains("would leave the target folder", error.Message);
        Assert.Empty(Directory.GetFileSystemEntries(target));
        Assert.False(File.Exists(Path.Combine(_ctx.Scratch, "inside", "evil.txt")));
        Assert.False(File.Exists(Path.Combine(_ctx.Scratch, "evil.txt")));
    }

    [Fact]
    public void An_entry_name_with_a_NUL_refuses_the_archive()
    {
        var archive = new MemoryStream();
        using (var zip = new ZipOutputStream(archive) { IsStreamOwner = false, Password = Util_Zip.Pd })
        {
            // A NUL cannot be part of a file path, so this name is refused with its own message
            // and not the one for leaving the folder.
            zip.PutNextEntry(new ZipEntry("a\0.txt"));
            zip.Write("x"u8);
        }
        archive.Position = 0;
        var target = Folder("target");
        var error = Assert.Throws<InvalidDataException>(() => Util_Zip.ExtractZip(archive, target));
        Assert.Contains("no valid path", error.Message);
        Assert.Empty(Directory.GetFileSystemEntries(target));
    }

    /// <summary>
    /// The three cases go through a folder link, through a link whose target holds a second link,
    /// and onto an entry that is itself a file link. None of the names contains "..", so comparing
    /// path text alone would accept them.
    /// </summary>
    [Theory]
    [InlineData("out", "out/evil.txt")]
    [InlineData("sub", "sub/out/evil.txt")]
    [InlineData("evil.txt", "evil.txt")]
    public void Entries_through_a_link_that_leads_out_of_the_folder_refuse_the_archive(string link, string entryName)
    {
        var outside = Folder("outside");
        var outsideFile = Path.Combine(outside, "evil.txt");
        File.WriteAllText(outsideFile, "mine");
        var target = Folder("target");
        // "sub" is a link to a folder inside the target that itself holds the link out.
        Directory.CreateDirectory(Path.Combine(target, "real"));
        Directory.CreateSymbolicLink(Path.Combine(target, "real", "out"), outside);
        Directory.CreateSymbolicLink(Path.Combine(target, "out"), outside);
        Directory.CreateSymbolicLink(Path.Combine(target, "sub"), Path.Combine(target, "real"));
        File.CreateSymbolicLink(Path.Combine(target, "evil.txt"), outsideFile);
        // Exists follows links, so this confirms that the link under test really resolves before
        // the archive is tried.
        Assert.True(Directory.Exists(Path.Combine(target, link)) || File.Exists(Path.Combine(target, link)));

        var archive = new MemoryStream();
        using (var zip = new ZipOutputStream(archive) { IsStreamOwner = false, Password = Util_Zip.Pd })
        {
            foreach (var name in new[] { "ok.txt", entryName })
            {
                zip.PutNextEntry(new ZipEntry(name));
                zip.Write("x"u8);
            }
        }
        archive.Position = 0;
        var error = Assert.Throws<InvalidDataException>(() => Util_Zip.ExtractZip(archive, target));
        Assert.Contains("would leave the target folder", error.Message);
        // Writing through the link would have replaced "mine" or added a file outside; the missing
        // ok.txt shows that the entry before the bad one was not written either.
        Assert.Equal("mine", File.ReadAllText(outsideFile));
        Assert.Single(Directory.GetFileSystemEntries(outside));
        Assert.False(File.Exists(Path.Combine(target, "ok.txt")));

        // A link that stays inside the folder is followed as usual.
        var inside = new MemoryStream();
        using (var zip = new ZipOutputStream(inside) { IsStreamOwner = false, Password = Util_Zip.Pd })
        {
            // "sub" points to "real" inside the target, so the file is expected at real/kept.txt.
            zip.PutNextEntry(new ZipEntry("sub/kept.txt"));
            zip.Write("y"u8);
        }
        inside.Position = 0;
        Util_Zip.ExtractZip(inside, target);
        Assert.Equal("y", File.ReadAllText(Path.Combine(target, "real", "kept.txt")));
    }

    [Fact]
    public void Damaged_archive_fails()
    {
        var zipPath = Path.Combine(_ctx.Scratch, "bad.zip");
        // Starts with the signature of a local file header, so the data looks like a zip at first
        // and breaks off after it.
        File.WriteAllBytes(zipPath, "PK\u0003\u0004 not really"u8.ToArray());
        Assert.ThrowsAny<Exception>(() => Util_Zip.ExtractZip(zipPath, Folder("t")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_ctx.Scratch, "t")));
    }

    /// <summary>
    /// Reports that it cannot seek, which makes the extractor take its path for forward-only input,
    /// and records disposal so the test can see who closed it. Seek itself is not blocked; only
    /// CanSeek changes.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] bytes) : MemoryStream(bytes)
    {
        public bool Closed { get; private set; }
        public override bool CanSeek => false;
        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }
}

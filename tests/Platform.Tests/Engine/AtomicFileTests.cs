/*
 * Checks AtomicFile, which writes a temporary file first and then renames it over the target, so
 * that a failure part-way leaves the old content in place. The tests look at the target's content
 * and also at files ending in TempSuffix that a write could leave behind.
 */
using System.Text;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class AtomicFileTests : EngineServicesFixture
{
    [Fact]
    public void Writes_utf8_without_bom_into_a_new_folder_and_replaces_old_content()
    {
        var path = Path.Combine(Root, "a", "b", "note.txt");

        AtomicFile.WriteAllText(path, "first, longer content");
        // The second text is 6 bytes against 21 for the first, so an overwrite that did not
        // shorten the file would leave a tail.
        AtomicFile.WriteAllText(path, "第二");

        var bytes = File.ReadAllBytes(path);
        // GetBytes adds no byte order mark, so one in the file would fail this comparison.
        Assert.Equal(Encoding.UTF8.GetBytes("第二"), bytes);
        Assert.Equal(new[] { "note.txt" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Writes_bytes_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(Root, "data.bin");
        // The cast wraps around at 256, giving a pattern that repeats every 256 bytes.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31)).ToArray();

        AtomicFile.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(Root, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_neither_changes_the_target_nor_blocks_the_next_write()
    {
        var path = Path.Combine(Root, "state.json");
        AtomicFile.WriteAllText(path, "{\"ok\":1}");
        // What a crash between writing and renaming leaves behind: a half-written temporary file.
        var leftover = $"{path}{AtomicFile.TempSuffix}";
        File.WriteAllText(leftover, "{\"ok\":");

        Assert.Equal("{\"ok\":1}", File.ReadAllText(path));
        AtomicFile.WriteAllText(path, "{\"ok\":2}");
        Assert.Equal("{\"ok\":2}", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_removes_its_temporary_file()
    {
        // The target is a folder, so the final rename fails after the temporary file was written.
        var path = Path.Combine(Root, "blocked");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
        // The search covers Root itself and not its subfolders, because the temporary file is made
        // beside the target.
        Assert.Empty(Directory.GetFiles(Root, "*" + AtomicFile.TempSuffix));
    }
}

/*
 * Checks the preference store: typed values set in memory, written to a JSON file by Save or
 * Flush, and read back after Reset. Reset throws away the values in memory, so a read that follows
 * it shows what is really on disk. The tests also damage, block or replace the file directly, to
 * check that saved data survives and that failures are logged instead of thrown. The base fixture
 * supplies the Persistent folder and the Logged list of messages.
 */
using System.Text.Json;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class PrefsTests : EngineServicesFixture
{
    private string PrefsPath => Path.Combine(Persistent, Prefs.FileName);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        Prefs.SetString("", "2.3.1");
        Prefs.SetString("name", "玩家 \"one\"\n");
        Prefs.SetInt("level_1010", -7);
        Prefs.SetInt("max", int.MaxValue);
        Prefs.SetFloat("VM2-MusicVol", 0.1f);
        // JSON numbers cannot express NaN or infinity, so these three need a form of their own in
        // the file and must still come back as floats.
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("inf", float.NegativeInfinity);
        Prefs.SetFloat("+inf", float.PositiveInfinity);
        Prefs.Save();

        // Without this the reads below would be answered from memory and prove nothing about the
        // file.
        Prefs.Reset();

        Assert.Equal("2.3.1", Prefs.GetString(""));
        Assert.Equal("玩家 \"one\"\n", Prefs.GetString("name"));
        Assert.Equal(-7, Prefs.GetInt("level_1010"));
        Assert.Equal(int.MaxValue, Prefs.GetInt("max"));
        Assert.Equal(0.1f, Prefs.GetFloat("VM2-MusicVol"));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("inf"));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("+inf"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void Setting_another_type_replaces_the_key_and_delete_is_saved()
    {
        Prefs.SetString("a", "text");
        // A key holds one value of one type: after this the string is gone, and GetString falls
        // back to its default.
        Prefs.SetInt("a", 3);
        Prefs.SetInt("b", 1);
        Prefs.SetInt("c", 1);
        Prefs.DeleteKey("b");
        Prefs.Save();
        Prefs.Reset();

        Assert.Equal(3, Prefs.GetInt("a"));
        Assert.Equal("", Prefs.GetString("a"));
        Assert.False(Prefs.HasKey("b"));
        Assert.True(Prefs.HasKey("c"));

        // Clearing the store only changes memory; it takes the Save to empty the file as well.
        Prefs.DeleteAll();
        Prefs.Save();
        Prefs.Reset();
        Assert.False(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("c"));
    }

    public static TheoryData<string, string, string> Mismatches => new()
    {
        // stored as (s "5.5", i 5, f 5.5, - nothing), read as, result; the defaults given are "dflt" and 42
        { "s", "i", "42" },
        { "s", "f", "42" },
        { "i", "s", "dflt" },
        { "f", "i", "42" },
        { "f", "s", "dflt" },
        { "i", "f", "5" },
        { "-", "s", "dflt" },
        { "-", "i", "42" },
        { "-", "f", "42" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Reading_with_another_type_gives_the_default_except_int_as_float(string stored, string read, string expected)
    {
        // "-" matches no case, so the key stays unset and the read must give the default.
        switch (stored)
        {
            case "s": Prefs.SetString("k", "5.5"); break;
            case "i": Prefs.SetInt("k", 5); break;
            case "f": Prefs.SetFloat("k", 5.5f); break;
        }

        // Results are turned into text so that one table can cover three types. The invariant
        // culture keeps the text the same on every machine.
        var actual = read switch
        {
            "s" => Prefs.GetString("k", "dflt"),
            "i" => Prefs.GetInt("k", 42).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Prefs.GetFloat("k", 42f).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_file_keeps_the_type_of_each_key()
    {
        Prefs.SetString("s", "1");
        Prefs.SetInt("i", 1);
        Prefs.SetFloat("f", 1f);
        Prefs.Save();

        // Reads the raw file, where each key holds an object with its type under "t". Without
        // that, the int 1 and the float 1 could look the same in JSON.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal("s", doc.RootElement.GetProperty("s").GetProperty("t").GetString());
        Assert.Equal("i", doc.RootElement.GetProperty("i").GetProperty("t").GetString());
        Assert.Equal("f", doc.RootElement.GetProperty("f").GetProperty("t").GetString());
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        Prefs.SetInt("x", 1);
        Prefs.Flush();
        Assert.True(File.Exists(PrefsPath));

        // With the file gone, any write by the next Flush would show as a new file.
        File.Delete(PrefsPath);
        Prefs.SetInt("x", 1); // the same value is no change
        Prefs.DeleteKey("never set"); // nor is deleting a missing key
        Prefs.Flush();
        Assert.False(File.Exists(PrefsPath));

        Prefs.SetInt("x", 2);
        Prefs.Flush();
        // Reading 2 from a fresh load proves that a real change after the skipped flush is written
        // again.
        Prefs.Reset();
        Assert.Equal(2, Prefs.GetInt("x"));
    }

    [Fact]
    public void Reset_drops_unsaved_changes_and_reads_the_file_again()
    {
        Prefs.SetInt("kept", 1);
        Prefs.Save();
        // Set but never saved, so it exists only in memory when Reset comes.
        Prefs.SetInt("lost", 1);

        Prefs.Reset();

        Assert.True(Prefs.HasKey("kept"));
        Assert.False(Prefs.HasKey("lost"));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_so_a_reader_of_the_old_one_keeps_it_whole()
    {
        // Long on purpose: the new content is much shorter, so writing over the old file would cut
        // or change it visibly.
        Prefs.SetString("old", new string('x', 4000));
        Prefs.Save();
        var before = File.ReadAllBytes(PrefsPath);
        // Opened before the second save and read only after it. FileShare.Delete lets the file be
        // replaced on Windows while this handle is open.
        using var reader = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        // A save that wrote into the file in place would change (or cut) what the open reader sees.
        Prefs.DeleteAll();
        Prefs.SetInt("new", 1);
        Prefs.Save();

        using var seen = new MemoryStream();
        reader.CopyTo(seen);
        Assert.Equal(before, seen.ToArray());
        Prefs.Reset();
        Assert.Equal(1, Prefs.GetInt("new"));
        Assert.False(Prefs.HasKey("old"));
        // A finished save leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(Persistent, "*" + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData("")] // temporary file created, nothing written yet
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":")] // cut off mid-write
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":9}}")] // complete, but the rename never happened
    public void A_crash_mid_write_leaves_the_saved_preferences_intact(string leftoverContent)
    {
        Prefs.SetInt("a", 1);
        Prefs.SetString("b", "keep");
        Prefs.Save();
        // Imitates what a crash leaves: a temporary file beside the real one. Loading must ignore
        // it even when its content is complete, so "a" stays 1 and not 9.
        File.WriteAllText($"{PrefsPath}.feedfacefeedfacefeedfacefeedface{AtomicFile.TempSuffix}", leftoverContent);

        Prefs.Reset();

        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal("keep", Prefs.GetString("b"));
        Assert.Empty(Logged);

        // The leftover must not get in the way of later saves either.
        Prefs.SetInt("a", 2);
        Prefs.Save();
        Prefs.Reset();
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1}")] // truncated
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")] // not an object
    [InlineData("{\"a\":5}")] // value without its type
    [InlineData("{\"a\":{\"t\":\"i\"}}")] // no value
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":\"5\"}}")] // integer stored as text
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":5.5}}")] // not an integer
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":3000000000}}")] // out of range
    [InlineData("{\"a\":{\"t\":\"f\",\"v\":\"fast\"}}")]
    [InlineData("{\"a\":{\"t\":\"x\",\"v\":1}}")] // unknown type
    [InlineData("{\"ok\":{\"t\":\"s\",\"v\":\"x\"},\"a\":{\"t\":\"s\",\"v\":1}}")] // one bad entry among good ones
    public void A_damaged_file_is_logged_and_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Persistent);
        // Written directly, before anything reads the store; the first HasKey below is what loads
        // it.
        File.WriteAllText(PrefsPath, content);

        Assert.False(Prefs.HasKey("a"));
        // One bad entry rejects the whole file: the good "ok" entry beside it is not kept.
        Assert.False(Prefs.HasKey("ok"));

        // Exactly one message after two lookups, so the damaged file is not read and reported
        // again.
        var error = Assert.Single(Logged);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("damaged", error.Message);
        Assert.False(File.Exists(PrefsPath));
        // The file is moved to a new name with its content unchanged, so nothing the user had is
        // lost.
        var aside = Assert.Single(Directory.GetFiles(Persistent, Prefs.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The store works on: the next save writes a sound file and leaves the damaged copy alone.
        Prefs.SetInt("a", 4);
        Prefs.Save();
        Prefs.Reset();
        Assert.Equal(4, Prefs.GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_that_cannot_be_saved_is_logged_and_the_change_is_kept_for_the_next_flush()
    {
        // A folder in the way of the file makes every save fail.
        Directory.CreateDirectory(PrefsPath);
        Prefs.SetInt("a", 1);

        // The failure must not throw: it is logged, and the value stays readable from memory.
        Prefs.Save();

        Assert.Contains(Logged, l => l.Type == LogType.Error && l.Message.Contains("could not be saved"));
        Assert.Equal(1, Prefs.GetInt("a"));

        Directory.Delete(PrefsPath);
        // Flush writes only when there are unsaved changes, so this works only if the failed save
        // left the change marked as unsaved. The Reset after it proves that the value reached the
        // disk.
        Prefs.Flush();
        Prefs.Reset();
        Assert.Equal(1, Prefs.GetInt("a"));
    }
}

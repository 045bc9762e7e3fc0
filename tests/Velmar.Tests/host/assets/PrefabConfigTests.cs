/*
 * Checks how PrefabConfig fills its rows from two sources: a tab-separated file named by m_Path,
 * and the "Prefab" JSON that HostAssetHooks supplies once IsInitGameConfig answers true. Get and
 * GetKeys trigger the read, and the table then remembers that it has read. ClearInitState resets
 * only that memory, so rows merge by id from one read to the next. This state is static, so each
 * test sets up its source before the first lookup.
 */
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.host.assets;

/// <summary>The object template table, from the downloaded configuration or the project's local text table.</summary>
public class PrefabConfigTests : HostContentFixture
{
    /// <summary>
    /// Points m_Path at the file it writes, so the next lookup that has to read parses this text.
    /// The returned path lets a caller rewrite the same file.
    /// </summary>
    private string LocalTable(string text)
    {
        var path = Path.Combine(Player.Root, "e_Prefab.txt");
        File.WriteAllText(path, text);
        PrefabConfig.m_Path = path;
        return path;
    }

    public PrefabConfigTests() => HostAssetHooks.IsInitGameConfig = () => false;

    [Fact]
    public void The_local_table_is_read_once_from_its_third_line_to_the_first_empty_one()
    {
        var path = LocalTable("id\tpath\tpname\ttype\nint\tstring\tstring\tstring\n5\tmobs/boar\tboar\tmob\n6\tmobs/bat\tbat\tfly\n\n7\tmobs/late\tlate\tx\n");
        try
        {
            // Two heading lines are skipped, and the blank line after id 6 stops the read, which
            // leaves id 7 out.
            Assert.Equal([5, 6], PrefabConfig.GetKeys());
            var bat = PrefabConfig.Get(6)!;
            Assert.Equal((6, "mobs/bat", "bat", "fly"), (bat.id, bat.path, bat.pname, bat.type));
            Assert.Null(PrefabConfig.Get(7));

            // Read once: a changed file is not seen until the state is cleared; then its rows replace by id.
            File.WriteAllText(path, "h\nh\n6\tmobs/bat2\tbat2\tfly\n8\tmobs/owl\towl\tfly\n");
            Assert.Equal("bat", PrefabConfig.Get(6)!.pname);
            PrefabConfig.ClearInitState();
            Assert.Equal("bat2", PrefabConfig.Get(6)!.pname);
            Assert.Equal([5, 6, 8], PrefabConfig.GetKeys().Order());
        }
        finally
        {
            PrefabConfig.m_Path = "Assets/Resources_ext/GameConfig/e_Prefab.txt";
        }
    }

    [Fact]
    public void A_missing_local_table_is_an_error_of_the_log_and_is_not_read_again_until_cleared()
    {
        PrefabConfig.m_Path = Path.Combine(Player.Root, "missing.txt");
        try
        {
            Assert.Null(PrefabConfig.Get(5));
            // Baseline for the next lookup: the failed read still counts as done, so GetKeys must
            // add no further error.
            var errors = Logged.Count(l => l.Type is LogType.Error or LogType.Exception);
            Assert.True(errors > 0);
            Assert.Empty(PrefabConfig.GetKeys());
            Assert.Equal(errors, Logged.Count(l => l.Type is LogType.Error or LogType.Exception));

            LocalTable("h\nh\n5\tmobs/boar\tboar\tmob\n");
            Assert.Null(PrefabConfig.Get(5));
            PrefabConfig.ClearInitState();
            Assert.Equal("boar", PrefabConfig.Get(5)!.pname);
        }
        finally
        {
            PrefabConfig.m_Path = "Assets/Resources_ext/GameConfig/e_Prefab.txt";
        }
    }

    [Fact]
    public void Once_the_configuration_is_loaded_it_is_read_again_only_after_a_clear_and_a_dropped_row_stays()
    {
        var loaded = false;
        var table = """{"a": ["a", 1, "p/one", "one", "t"], "b": ["b", 2, "p/two", "two", "t"]}""";
        HostAssetHooks.IsInitGameConfig = () => loaded;
        HostAssetHooks.GetConfigDataByKey = key => key == "Prefab" ? JsonData.Parse(table) : null;
        LocalTable("h\nh\n1\tlocal/one\tlocal\tl\n");
        Assert.Equal("local", PrefabConfig.Get(1)!.pname);

        // Switching the hook is enough to cause a read of the JSON, although the local table was
        // already read and nothing was cleared.
        loaded = true;
        Assert.Equal("one", PrefabConfig.Get(1)!.pname);
        Assert.Equal("p/two", PrefabConfig.Get(2)!.path);

        table = """{"b": ["b", 2, "p/two2", "two", "t"]}""";
        Assert.Equal("p/two", PrefabConfig.Get(2)!.path);
        PrefabConfig.ClearInitState();
        Assert.Equal("p/two2", PrefabConfig.Get(2)!.path);
        // Row 1 is absent from the second JSON but survives, because a clear forgets the read and
        // not the rows.
        Assert.Equal("one", PrefabConfig.Get(1)!.pname);
        PrefabConfig.m_Path = "Assets/Resources_ext/GameConfig/e_Prefab.txt";
    }
}

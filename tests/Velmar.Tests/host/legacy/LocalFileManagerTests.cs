/*
 * Checks the managers of local content inside a HeadlessPlayer that is started for each test and
 * disposed after it: LocalFileManager, which indexes the files of the save folder and compares
 * versions, AssetBundleManager, which holds loaded bundles, and UFileManager, which records file
 * versions. The file tests write real files first and then ask the manager about them.
 * UFileManager is process-wide, so its test disposes it before and after use.
 */
using System.IO.Compression;
using System.Reflection;
using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host.legacy;

public sealed class LocalFileManagerTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    public void Dispose() => player.Dispose();

    [Fact]
    public void The_index_holds_bundle_files_by_their_first_name_part_until_cleared_and_deletes_them_with_their_manifests()
    {
        var root = UStaticFuncs.ConfigSaveDir;
        Directory.CreateDirectory(root + "ui");
        // The key is the file name up to its first dot, in lower case and without the folder:
        // "ui/Main.Panel.ab" becomes "main". The manifest would share that key but does not take
        // it, and the ".meta" file gets no entry.
        foreach (var f in new[] { "ui/Main.Panel.ab", "ui/Main.Panel.ab.manifest", "ui/x.meta", "cfg.txt" }) File.WriteAllText(root + f, "x");
        var index = new LocalFileManager();
        index.LoadAllLocalFileInfo();

        Assert.True(index.HasLocalFile("main"));
        Assert.Equal(root + "ui/Main.Panel.ab", index.GetLocalFileInfo("main"));
        Assert.True(index.HasLocalFile("cfg"));
        Assert.False(index.HasLocalFile("x"));
        // Deletion works on the disk alone: "main" stays in the index until Clear.
        index.DeleteFile();
        Assert.False(File.Exists(root + "ui/Main.Panel.ab"));
        Assert.False(File.Exists(root + "ui/Main.Panel.ab.manifest"));
        Assert.True(File.Exists(root + "ui/x.meta"));
        Assert.True(index.HasLocalFile("main"));
        index.Clear();
        Assert.Null(index.GetLocalFileInfo("main"));
    }

    [Fact]
    public void Clearing_the_bundle_manager_unloads_every_bundle_with_the_objects_loaded_from_it()
    {
        var manager = new AssetBundleManager();
        // The host never fills the held bundles; the script module reaches them by name.
        var held = (Dictionary<string, AssetBundle>)typeof(AssetBundleManager)
            .GetField("_assetBundleDic", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(manager)!;
        var objects = new List<EngineObject>();
        foreach (var name in new[] { "hero", "map" })
        {
            var path = Path.Combine(player.Root, name + ".ab");
            // The writer is closed before the archive and the archive before the load, since the
            // zip directory is written only on disposal.
            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            using (var entry = new StreamWriter(zip.CreateEntry("note.txt").Open()))
                entry.Write(name);
            var bundle = AssetBundle.LoadFromFile(path)!;
            held[name] = bundle;
            objects.Add(bundle);
            objects.Add(bundle.LoadAsset<TextAsset>("note")!);
        }
        Assert.True(manager.HasAssetBundle("map"));
        Assert.All(objects, o => Assert.True(o.IsAlive()));

        manager.Clear();

        Assert.False(manager.HasAssetBundle("hero"));
        Assert.False(manager.HasAssetBundle("map"));
        Assert.All(objects, o => Assert.False(o.IsAlive()));
    }

    [Fact]
    public void The_file_registry_keeps_versions_in_the_preferences_and_knows_cached_files_by_their_digest()
    {
        UFileManager.Dispose();
        var files = UFileManager.Instance;
        files.OnAddFile("ui/a.ab", "v1");
        files.OnAddFile("ui/a.ab", "v2");
        Assert.Equal("v2", files.OnGetFile("ui\\a.ab")!.version);
        Assert.Equal("v2", new UFileInfo("ui/a.ab", "v2").version);
        // The preference key is the path with "ver" added directly: "ui/a.ab" gives "ui/a.abver".
        Assert.Equal("v2", Utility.ReadLocalData("ui/a.abver"));

        // Forgotten, the record goes and its preference stays; with nothing cached the file is unknown.
        files.OnRemoveFile("ui/a.ab");
        Assert.False(files.dFiles.ContainsKey("ui/a.ab"));
        Assert.Equal("v2", Utility.ReadLocalData("ui/a.abver"));
        Assert.Null(files.OnGetFile("ui/a.ab"));

        var root = UStaticFuncs.ConfigSaveDir;
        Directory.CreateDirectory(root + "ui");
        File.WriteAllText(root + "ui/a.ab", "bytes");
        var found = files.OnGetFile("ui\\a.ab")!;
        // A file known only from the disk gets the lower-case hex MD5 of its bytes as its version,
        // and the record is then kept: the next lookup returns the same object.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("bytes"u8.ToArray())), found.version);
        Assert.Same(found, files.OnGetFile("ui/a.ab"));
        UFileManager.Dispose();
    }

    /// <summary>
    /// Parts are compared from the left: for 1.9 against 2.0, 1 is less than 2 and the 9 does not
    /// count. Equal versions, a missing part against 0 and an empty local version are not newer.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.2", true)]
    [InlineData("1.9", "2.0", false)] // the first part that differs decides
    [InlineData("2.0", "1.9", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("", "1.0", false)]
    public void The_local_version_is_newer_when_its_first_differing_part_is_larger(string lv, string hv, bool newer) =>
        Assert.Equal(newer, LocalFileManager.LocalGreaterThanHotVersion(lv, hv));
}

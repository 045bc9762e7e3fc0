/*
 * Drives the older bundle pipeline from a versions list to cached files, loaded assets and
 * configuration tables, over real requests to the sample server. Serve puts a file into the remote
 * folder and adds its path|version|size line; Run writes the collected lines to versions.txt,
 * starts a download and pumps frames until the callback. UAssetBundleDownloader does the fetching
 * and checking, UFileManager remembers the accepted versions, and UConfigManager passes table
 * texts to registered functions. These are shared instances, so the constructor resets them, and
 * the same resets in the middle of a test stand for a new launch.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Platform.Content;
using Platform.Engine;
using Platform.Net;
using Velmar.Tests.services.net;

namespace Velmar.Tests.host.legacy;

/// <summary>The older asset-bundle pipeline against the sample server: versions list, checked downloads, cache and bundles.</summary>
public sealed class LegacyBundleTests : NetFixture, IClassFixture<GameServerFixture>
{
    private readonly string remote;
    private readonly List<string> asked = [];
    private readonly List<List<string>> completed = [];
    private readonly StringBuilder versions = new();

    public LegacyBundleTests(GameServerFixture server) : base(server)
    {
        ConfigDownloader.Reset();
        UAssetBundleDownloader.Reset();
        UConfigManager.Reset();
        MonoInstancePool.Reset();
        UFileManager.Dispose();
        // A new folder name for each test keeps files served by another out of reach, as the
        // server is shared by the class.
        var folder = "legacy" + Guid.NewGuid().ToString("N");
        remote = Path.Combine(server.ContentRoot, folder, "Windows");
        Directory.CreateDirectory(remote);
        // The registered address stops before "Windows", where the files lie: the pipeline adds
        // that part itself.
        ConfigDownloader.Instance.AddEntries("resources=" + Server.ContentUrl + folder + "/");
        RecordRequests();
    }

    /// <summary>
    /// Notes the address and still makes the real request. Resetting the downloader calls for
    /// setting this hook again, as the relaunch below does.
    /// </summary>
    private void RecordRequests() => UAssetBundleDownloader.NewRequest = url =>
    {
        asked.Add(url);
        return WebRequest.Get(url);
    };

    private static UAssetBundleDownloader Downloader => UAssetBundleDownloader.Instance;

    private static byte[] Bundle(params (string Name, string Text)[] entries)
    {
        using var bytes = new MemoryStream();
        // The archive's directory is written when the archive is disposed, so its block must close
        // before the bytes are copied.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create))
            foreach (var (name, text) in entries)
            {
                // Disposed at the end of each pass, since a zip being created allows only one open
                // entry at a time.
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        return bytes.ToArray();
    }

    // Serves the bytes under the path and lists them with their digest and size (or the given ones).
    private void Serve(string path, byte[] bytes, string? digest = null, long? size = null, bool list = true)
    {
        var file = Path.Combine(remote, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        if (list) versions.Append($"{path}|{digest ?? Convert.ToHexStringLower(MD5.HashData(bytes))}|{size ?? bytes.Length}\n");
    }

    private List<string> Run(List<string> resources, Func<string, bool>? filter = null, List<(int, int, float)>? progress = null)
    {
        File.WriteAllText(Path.Combine(remote, "versions.txt"), versions.ToString());
        completed.Clear();
        Downloader.DownloadResources(completed.Add, progress == null ? null : (d, t, f) => progress.Add((d, t, f)), filter, resources);
        Assert.True(Pump(() => completed.Count > 0));
        // The extra time gives a second callback the chance to arrive, and Assert.Single then
        // fails on it.
        RunSeconds(0.2f);
        return Assert.Single(completed);
    }

    private static string Cached(string path) => UStaticFuncs.ConfigSaveDir + path;

    [Fact]
    public void Bundles_download_with_their_dependencies_come_from_the_cache_next_time_and_serve_assets_and_tables()
    {
        // The two bundles name each other, so following dependencies has to stop at names already
        // taken.
        Serve("Windows", Bundle(("AssetBundleManifest", """{"hero.ab":["common.ab"],"common.ab":["hero.ab"]}""")));
        Serve("hero.ab", Bundle(("ui/Hero.txt", "brave")));
        Serve("common.ab", Bundle(("shared.txt", "both")));
        Serve("configs/item.ab", Bundle(("item.txt", "1,sword")));
        // Backslashes, a blank line and an empty size must not spoil the list; the first line
        // counts its 10 bytes and the last adds nothing.
        versions.Append("/configs\\a.txt|ver1|10\n\r\nother.ab|x|\n");

        // The manifest bundle comes first, because the dependencies of hero.ab are read from it in
        // the next run.
        Assert.Equal(["Windows"], Run(["Windows"]));
        Assert.Equal("ver1", Downloader.dFileRemoteVersions["configs/a.txt"]);
        var served = new[] { "Windows", "hero.ab", "common.ab", "configs/item.ab" }.Sum(f => new FileInfo(Path.Combine(remote, f)).Length);
        Assert.Equal(served + 10, Downloader.byteSize);

        var progress = new List<(int, int, float)>();
        // The unlisted name is dropped quietly, and common.ab joins as a dependency: two files in
        // all, hence the step (1, 2, 0).
        Assert.Equal(["hero.ab", "common.ab"], Run(["hero.ab", "unlisted.ab"], progress: progress));
        Assert.Contains((1, 2, 0f), progress);
        // A run that reports progress does not sum the sizes.
        Assert.Equal(0, Downloader.byteSize);
        Assert.Equal(File.ReadAllBytes(Path.Combine(remote, "hero.ab")), File.ReadAllBytes(Cached("hero.ab")));
        Assert.Equal(Downloader.dFileRemoteVersions["hero.ab"], UFileManager.Instance.OnGetFile("hero.ab")!.version);

        UConfigManager.bUsingAb = true;
        Assert.Equal("brave", Downloader.OnLoadAsset<TextAsset>("Hero.prefab")!.Text);
        // Lookup goes by the bare file name: folder, extension and capitals do not count, and a
        // repeated lookup returns the same object.
        Assert.Same(Downloader.OnLoadAsset<TextAsset>("HERO"), Downloader.OnLoadAsset<TextAsset>("Hero.prefab"));
        Assert.Null(Downloader.OnLoadAsset<TextAsset>("UI/Config/Item.txt"));

        // A later launch knows the files by their digests and reads them from the cache.
        UAssetBundleDownloader.Reset();
        MonoInstancePool.Reset();
        UFileManager.Dispose();
        RecordRequests();
        asked.Clear();
        // The manifest has not been loaded since the reset, so common.ab does not come along this
        // time.
        Assert.Equal(["hero.ab"], Run(["hero.ab"]));
        Assert.Equal("file://" + Cached("hero.ab"), asked[^1]);

        var tables = new List<string>();
        UConfigManager.Instance.RegistLoadFunc("ITEM", tables.Add);
        Assert.Throws<ArgumentException>(() => UConfigManager.Instance.RegistLoadFunc("item", tables.Add));
        File.WriteAllText(Path.Combine(remote, "versions.txt"), versions.ToString());
        var done = false;
        UConfigManager.Instance.DownloadConfig(() => done = true);
        Assert.True(Pump(() => done));
        Assert.Equal(["1,sword"], tables);

        // The local tables are the "Configs/" assets of the registered names.
        UConfigManager.Instance.LoadLocalConfig();
        Assert.Equal(["1,sword", "1,sword"], tables);
    }

    [Fact]
    public void A_listed_manifest_counts_as_done_without_a_request()
    {
        Serve("hero.ab.manifest", Utf8Bytes("deps"));
        Serve("hero.ab", Bundle(("hero.txt", "brave")));
        Assert.Equal(["hero.ab.manifest", "hero.ab"], Run(["hero.ab.manifest", "hero.ab"]));
        Assert.DoesNotContain(asked, a => a.EndsWith(".manifest", StringComparison.Ordinal));
        Assert.Contains(asked, a => a.EndsWith("hero.ab", StringComparison.Ordinal));
        Assert.False(File.Exists(Cached("hero.ab.manifest")));
        Assert.True(File.Exists(Cached("hero.ab")));
    }

    private static byte[] Utf8Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Listed_files_that_leave_the_folder_fail_their_digest_are_cut_or_missing_are_refused_and_nothing_is_written()
    {
        var good = Bundle(("a.txt", "good"));
        var digest = Convert.ToHexStringLower(MD5.HashData(good));
        Serve("ok.ab", good);
        Serve("wrong.ab", Bundle(("a.txt", "evil")), digest: digest);
        // Half of the bytes are served while the line promises them all, as after a broken
        // transfer.
        Serve("cut.ab", good[..(good.Length / 2)], digest: digest, size: good.Length);
        versions.Append($"missing.ab|{digest}|{good.Length}\n");
        foreach (var bad in new[] { "../escape.ab", "/../escape.ab", "C:/escape.ab", "a//b.ab", "./x.ab" }) versions.Append($"{bad}|{digest}|{good.Length}\n");
        // A real file by this name is served, so a path merely stripped of its dots would find
        // something to download.
        Serve("escape.ab", good, list: false);

        var result = Run(["ok.ab", "wrong.ab", "cut.ab", "missing.ab", "../escape.ab", "C:/escape.ab"]);

        Assert.Equal(["ok.ab"], result);
        foreach (var refused in new[] { "wrong.ab", "cut.ab", "missing.ab" })
        {
            Assert.False(File.Exists(Cached(refused)), refused);
            // A refused file must not be remembered either, or a later run would take it as
            // present.
            Assert.Null(UFileManager.Instance.OnGetFile(refused));
        }
        Assert.False(File.Exists(Path.GetFullPath(Cached("../escape.ab"))));
        Assert.DoesNotContain(Downloader.dFileRemoteVersions.Keys, k => k.Contains("escape"));
        Assert.Empty(Directory.GetFiles(UStaticFuncs.ConfigSaveDir, "*.part", SearchOption.AllDirectories));
        Assert.Null(UFileManager.Instance.OnGetFile("../../x"));
    }

    /// <summary>
    /// A version of 32 hex digits must match the content, and a numeric size must match the length;
    /// anything else is a mere label. One failed check is enough: a right digest with a size one
    /// byte too large is refused.
    /// </summary>
    [Theory]
    [InlineData("ver1", "right", true)]
    [InlineData("ver1", "", true)]
    [InlineData("ver1", "many", true)]
    [InlineData("ver1", "wrong", false)]
    [InlineData("md5", "right", true)]
    [InlineData("MD5", "right", true)]
    [InlineData("md5", "wrong", false)]
    [InlineData("md5 of other bytes", "right", false)]
    [InlineData("md5 of other bytes", "", false)]
    public void A_free_text_version_downloads_and_only_an_md5_or_a_listed_size_is_checked(string version, string size, bool taken)
    {
        var bytes = Bundle(("a.txt", "free"));
        var digest = Convert.ToHexStringLower(MD5.HashData(bytes));
        var listed = version switch
        {
            "md5" => digest,
            "MD5" => digest.ToUpperInvariant(),
            "md5 of other bytes" => Convert.ToHexStringLower(MD5.HashData(Bundle(("a.txt", "evil")))),
            _ => version,
        };
        var sizeField = size switch
        {
            "right" => bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "wrong" => (bytes.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "many" => "many",
            _ => "",
        };
        Serve("free.ab", bytes, list: false);
        versions.Append($"free.ab|{listed}|{sizeField}\n");

        Assert.Equal(taken ? ["free.ab"] : [], Run(["free.ab"]));
        Assert.Equal(taken, File.Exists(Cached("free.ab")));
        if (taken)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Cached("free.ab")));
            Assert.Equal(listed, UFileManager.Instance.OnGetFile("free.ab")!.version);
        }
        else Assert.Null(UFileManager.Instance.OnGetFile("free.ab"));
    }

    /// <summary>
    /// Exactly 32 digits, in either case: 31, 33 or a single "g" fail.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789ABCDEF", true)]
    [InlineData("ver1", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdefa", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("", false)]
    public void Only_thirty_two_hex_digits_are_an_md5(string version, bool md5) =>
        Assert.Equal(md5, UAssetBundleDownloader.IsMd5(version));

    /// <summary>
    /// Three ways of finding nothing: an empty list, a deleted list and no registered address. The
    /// caller waits for the callback, so it has to come in all of them, with an empty result.
    /// </summary>
    [Fact]
    public void A_run_without_a_content_root_or_versions_list_still_ends_in_its_callback()
    {
        Assert.Empty(Run(["hero.ab"], filter: _ => true));
        File.Delete(Path.Combine(remote, "versions.txt"));
        completed.Clear();
        Downloader.DownloadResources(completed.Add, null, null, ["hero.ab"]);
        Assert.True(Pump(() => completed.Count > 0));
        Assert.Empty(completed[0]);

        ConfigDownloader.Reset();
        MonoInstancePool.Reset();
        completed.Clear();
        UAssetBundleDownloader.Instance.DownloadResources(completed.Add, null, null, ["hero.ab"]);
        Assert.True(Pump(() => completed.Count > 0));
        Assert.Empty(completed[0]);
    }

    /// <summary>
    /// Backslashes become slashes and one leading slash goes. What remains is refused if a segment
    /// is empty, "." or "..", or if it has a drive: "//etc/x" leaves "/etc/x", whose first segment
    /// is empty.
    /// </summary>
    [Theory]
    [InlineData("/configs\\a.txt", "configs/a.txt")]
    [InlineData("\\hero.ab", "hero.ab")]
    [InlineData("ui/main.ab", "ui/main.ab")]
    [InlineData("../x", null)]
    [InlineData("/../x", null)]
    [InlineData("//etc/x", null)]
    [InlineData("C:/x", null)]
    [InlineData("a/./b", null)]
    [InlineData("", null)]
    public void Listed_paths_are_normalised_or_refused(string listed, string? normal) =>
        Assert.Equal(normal, LegacyPaths.Normalize(listed));

    [Fact]
    public void A_one_off_download_reports_its_failure_and_may_be_asked_again()
    {
        var failures = new List<string>();
        ResourceLoader.Instance.Download(Server.Url + "/test/missing", (e, v) => failures.Add(e + ":" + Code(v)));
        Assert.True(Pump(() => failures.Count > 0));
        Assert.Equal(["True:NetworkError"], failures);

        // A finished download no longer blocks its address, so the second request runs and fails
        // anew.
        ResourceLoader.Instance.Download(Server.Url + "/test/missing", (e, v) => failures.Add("again"));
        Assert.True(Pump(() => failures.Count > 1));
        Assert.Equal("again", failures[1]);
    }

    [Fact]
    public void An_address_being_downloaded_is_not_asked_again()
    {
        // The server never answers this one, so the first download is surely still running at the second ask.
        var url = Server.Url + "/test/hang";
        // The server's counter is shared by the tests of this class, so only the difference
        // counts.
        var before = Server.State.Received("/test/hang");
        var calls = 0;
        ResourceLoader.Instance.Download(url, (_, _) => calls++);
        ResourceLoader.Instance.Download(url, (_, _) => calls += 10);
        Assert.True(Pump(() => Server.State.Received("/test/hang") > before));
        RunSeconds(0.2f);

        Assert.True(ResourceLoader.Instance.IsDownloading(url));
        Assert.Equal(0, calls);
        Assert.Equal(before + 1, Server.State.Received("/test/hang"));
    }
}

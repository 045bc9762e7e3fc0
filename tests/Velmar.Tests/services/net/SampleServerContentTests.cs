using System.IO.Compression;
using System.Security.Cryptography;
using ContentBuilder;
using GameServer;
using Platform.Content;

namespace Velmar.Tests.services.net;

/// <summary>The sample server packs its content root from the sources when it is missing or stale, and serves it.</summary>
public sealed class SampleServerContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmar-pack-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_content_root_is_packed_when_stale_and_served_as_files()
    {
        var source = Path.Combine(folder, "source");
        var root = Path.Combine(folder, "root");
        Directory.CreateDirectory(Path.Combine(source, "config"));
        File.WriteAllText(Path.Combine(source, "config", "gameversion.txt"), "{\"version\":\"1.0.0\"}");
        File.WriteAllText(Path.Combine(source, "content.json"), """{"version":"7","assets":[{"file":"config/gameversion.txt"}]}""");

        await using (var server = await SampleGameServer.StartAsync(new GameServerOptions { ContentSource = source, ContentRoot = root }))
        {
            using var client = new HttpClient();
            var catalogue = await client.GetStringAsync(server.ContentUrl + ContentCatalog.FileName);
            Assert.Contains("config/gameversion", catalogue);
        }

        Assert.False(ContentPacking.PackIfStale(source, root));
        File.SetLastWriteTimeUtc(Path.Combine(source, "content.json"), DateTime.UtcNow.AddMinutes(1));
        Assert.True(ContentPacking.PackIfStale(source, root));
    }

    /// <summary>A source folder with a text asset, the script module and a configuration table beside it.</summary>
    private (string Source, string Root, string Asset, string Table) Sources()
    {
        var source = Path.Combine(folder, "source");
        var tables = Path.Combine(folder, "tables");
        Directory.CreateDirectory(Path.Combine(source, "config"));
        Directory.CreateDirectory(tables);
        var asset = Path.Combine(source, "config", "gameversion.txt");
        File.WriteAllText(asset, "{\"version\":\"1.0.0\"}");
        var table = Path.Combine(tables, "Item.json");
        File.WriteAllText(table, """{"1":{"name":"sword"}}""");
        File.WriteAllText(Path.Combine(source, "content.json"),
            """{"version":"7","assets":[{"file":"config/gameversion.txt"}],"scriptModule":"code/hotfix","serverConfig":"../tables"}""");
        return (source, Path.Combine(folder, "root"), asset, table);
    }

    private static string NewKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return key.ExportPkcs8PrivateKeyPem();
    }

    // Rewrites a file with other bytes under the time it had, so that only its bytes tell the change.
    private static void Rewrite(string file, string text)
    {
        var time = File.GetLastWriteTimeUtc(file);
        File.WriteAllText(file, text);
        File.SetLastWriteTimeUtc(file, time);
    }

    /// <summary>The bytes of <paramref name="file"/> in the packed bundle <paramref name="bundle"/>.</summary>
    private static byte[] Packed(string root, string bundle, string file)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(root, ContentCatalog.BundleFolder, bundle + ".bundle"));
        using var stream = zip.GetEntry(file)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    [Theory]
    [InlineData("module")]
    [InlineData("key")]
    [InlineData("asset")]
    [InlineData("table")]
    public void The_content_root_is_packed_again_when_an_input_of_the_pack_changed_and_only_then(string change)
    {
        var (source, root, asset, table) = Sources();
        var module = new ModuleSource([1, 2, 3, 4], NewKey());
        Assert.True(ContentPacking.PackIfStale(source, root, module));
        // Equal inputs, not the same objects, leave the root as it is.
        Assert.False(ContentPacking.PackIfStale(source, root, module with { Module = [1, 2, 3, 4] }));

        var changed = change switch
        {
            "module" => module with { Module = [5, 6, 7] },
            "key" => module with { PrivateKeyPem = NewKey() },
            _ => module,
        };
        if (change == "asset") Rewrite(asset, "{\"version\":\"2.0.0\"}");
        if (change == "table") Rewrite(table, """{"1":{"name":"shield"}}""");
        Assert.True(ContentPacking.PackIfStale(source, root, changed), $"A changed {change} was not packed.");
        Assert.False(ContentPacking.PackIfStale(source, root, changed));

        // The root holds what changed.
        Assert.Equal(changed.Module, Packed(root, ContentPacker.ModuleBundle, "code/hotfix.dll"));
        using (var key = ECDsa.Create())
        {
            key.ImportFromPem(changed.PrivateKeyPem);
            Assert.True(key.VerifyData(changed.Module, Packed(root, ContentPacker.ModuleBundle, "code/hotfix.sig"),
                HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        }
        Assert.Equal(File.ReadAllBytes(asset), Packed(root, "main", "config/gameversion.txt"));
        var tables = ServerConfigTables.Build(Path.GetDirectoryName(table)!).ToDictionary(t => t.Key, t => t.Bytes);
        Assert.Equal(tables["serverconfig/Item"], Packed(root, ContentPacker.ConfigBundle, "serverconfig/Item.bytes"));
    }

    [Fact]
    public void A_pack_that_failed_is_tried_again_though_its_inputs_went_back_to_the_last_packed_ones()
    {
        var (source, root, _, _) = Sources();
        var module = new ModuleSource([1, 2, 3, 4], NewKey());
        Assert.True(ContentPacking.PackIfStale(source, root, module));

        var manifest = Path.Combine(source, "content.json");
        var packed = File.ReadAllText(manifest);
        var time = File.GetLastWriteTimeUtc(manifest);
        File.WriteAllText(manifest, packed.Replace("config/gameversion.txt", "config/missing.txt", StringComparison.Ordinal));
        Assert.ThrowsAny<IOException>(() => ContentPacking.PackIfStale(source, root, module));

        File.WriteAllText(manifest, packed);
        File.SetLastWriteTimeUtc(manifest, time);
        Assert.True(ContentPacking.PackIfStale(source, root, module));
        Assert.False(ContentPacking.PackIfStale(source, root, module));
    }
}

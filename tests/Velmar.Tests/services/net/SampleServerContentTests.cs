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
}

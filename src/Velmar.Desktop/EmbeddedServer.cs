using GameServer;
using Platform.Engine;

namespace Velmar.Desktop;

/// <summary>
/// The embedded default: the sample game server started inside the player on a free loopback port,
/// serving the content packed from the sample content shipped beside the player, and the build constants
/// pointed at it. "--server URL" (with "--content URL") points them at a server that already runs instead.
/// </summary>
public static class EmbeddedServer
{
    public static string SampleContent => Path.Combine(AppContext.BaseDirectory, "samples", "Content");

    /// <summary>Where the packed content root is kept between runs (repacked when an input of the pack changed).</summary>
    public static string PackedContent => Path.Combine(AppFolders.TemporaryCachePath, "sample-content-root");

    public static SampleGameServer Start()
    {
        var server = StartServer(0, PackedContent);
        UseServer(server.Url, server.ContentUrl);
        EngineLog.Log($"The sample game server runs at {server.Url}; content at {server.ContentUrl}");
        return server;
    }

    /// <summary>
    /// Starts the sample server on <paramref name="port"/> (0: a free one), serving the sample content packed
    /// into <paramref name="contentRoot"/>. On a pool thread: the server's own awaits must not wait for the
    /// engine's main-thread queue, which only frames pump.
    /// </summary>
    public static SampleGameServer StartServer(int port, string contentRoot) =>
        Task.Run(() => SampleGameServer.StartAsync(new GameServerOptions
        {
            Port = port,
            ContentSource = SampleContent,
            ContentRoot = contentRoot,
        })).GetAwaiter().GetResult();

    public static void Stop(SampleGameServer server) => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    /// <summary>Points the build constants at a game server and its content root.</summary>
    public static void UseServer(string serverUrl, string? contentUrl)
    {
        CCD._serverUrl = serverUrl.TrimEnd('/');
        CCD.cds_url = contentUrl != null ? contentUrl.TrimEnd('/') + "/" : CCD._serverUrl + CCD.ContentRootPath + CCD._bucketId + "/";
    }
}

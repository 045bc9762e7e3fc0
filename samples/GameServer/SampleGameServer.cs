using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>
/// The loopback game server of the samples: the HTTP routes the host and the sample script module call, each
/// answering with the reply envelope {"code","message","result","isZip","t"}, the configuration document and
/// its md5 text, the content root as static files, and the long-connection connector (<see cref="ConnectorServer"/>). Test routes under "/test/" answer with any code, a
/// compressed result, an HTTP error, a body that is not JSON, a hang or a connection closed mid-reply.
/// Binds to 127.0.0.1 only. Start one with <see cref="StartAsync"/>; dispose it to stop.
/// </summary>
public sealed class SampleGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private SampleGameServer(WebApplication app, ServerState state, string url, GameServerOptions options, ConnectorServer connector)
    {
        _app = app;
        Connector = connector;
        State = state;
        Url = url;
        ContentUrl = url + options.ContentPath;
    }

    /// <summary>Base URL, "http://127.0.0.1:port", without a trailing "/".</summary>
    public string Url { get; }

    /// <summary>The content root this server serves, ending in "/".</summary>
    public string ContentUrl { get; }

    public ServerState State { get; }

    /// <summary>The long-connection connector that the login data names.</summary>
    public ConnectorServer Connector { get; }

    public int Port => new Uri(Url).Port;

    public static async Task<SampleGameServer> StartAsync(GameServerOptions? options = null)
    {
        options ??= new GameServerOptions();
        var state = ServerState.FromFolder(options.DataFolder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        if (!options.Verbose) builder.Logging.ClearProviders();
        var app = builder.Build();

        if (options.ContentSource != null && options.ContentRoot != null) ContentPacking.PackIfStale(options.ContentSource, options.ContentRoot);
        string? baseUrl = null;
        var contentPath = options.ContentPath.TrimEnd('/');
        if (options.ContentRoot is { } root && Directory.Exists(root))
        {
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(root)),
                RequestPath = contentPath,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        GameRoutes.Map(app, state, () => baseUrl!, () => baseUrl + options.ContentPath);

        ConnectorServer connector;
        try
        {
            // Bound exclusively: a taken port fails here rather than sharing its clients with another server.
            connector = new ConnectorServer(state, options.ConnectorPort, options.HeartbeatSeconds);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        state.ConnectorPort = connector.Port;
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            connector.Dispose();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        baseUrl = "http://127.0.0.1:" + new Uri(address).Port;
        return new SampleGameServer(app, state, baseUrl, options, connector);
    }

    public async ValueTask DisposeAsync()
    {
        Connector.Dispose();
        try
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _app.StopAsync(patience.Token).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Writes an envelope, with status 200 unless another is given; shared with the routes.</summary>
    internal static IResult Envelope(ServerState state, JsonNode? result, string? code = null, string? message = null,
        JsonNode? extra = null, int isZip = 0, int status = StatusCodes.Status200OK)
    {
        var envelope = new JsonObject();
        if (code != null) envelope["code"] = code;
        if (message != null) envelope["message"] = message;
        envelope["result"] = result;
        envelope["isZip"] = isZip;
        envelope["t"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + state.ClockOffsetSeconds;
        if (extra != null) envelope["extra"] = extra;
        return Results.Text(envelope.ToJsonString(JsonText.Options), "application/json", Encoding.UTF8, status);
    }
}

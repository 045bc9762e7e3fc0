namespace GameServer;

/// <summary>How a <see cref="SampleGameServer"/> starts.</summary>
public sealed class GameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder served as the content root (the output of the content packer); none serves no content.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>
    /// Content sources (a folder with "content.json"): when set, <see cref="ContentRoot"/> is packed from them
    /// at start whenever it is missing or older than any source file.
    /// </summary>
    public string? ContentSource { get; set; }

    /// <summary>Seed data (server.json and the configuration tables); by default the copy beside the assembly.</summary>
    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "GameServerData");

    /// <summary>Path of the content root on the server; the desktop build's content root ends in it.</summary>
    public string ContentPath { get; set; } = "/velmar2/Android/hot/brisolFormalOnline_test/";

    /// <summary>Port of the long-connection connector on 127.0.0.1; 0 takes a free one.</summary>
    public int ConnectorPort { get; set; }

    /// <summary>Heartbeat interval the connector asks for, in seconds.</summary>
    public double HeartbeatSeconds { get; set; } = 10;

    /// <summary>Writes ASP.NET Core's request log to the console.</summary>
    public bool Verbose { get; set; }
}

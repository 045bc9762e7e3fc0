using System.Globalization;

namespace GameServer;

/// <summary>
/// Runs the sample game server alone and prints its URL:
/// dotnet run --project samples/GameServer -- [--port N] [--content DIR [--pack SOURCE]] [--verbose]
/// </summary>
internal static class ServerProgram
{
    private static async Task<int> Main(string[] args)
    {
        var options = new GameServerOptions { Port = 6001, ConnectorPort = 3014 };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--content" when i + 1 < args.Length:
                    options.ContentRoot = args[++i];
                    break;
                case "--pack" when i + 1 < args.Length:
                    options.ContentSource = args[++i];
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: GameServer [--port N] [--content DIR [--pack SOURCE]] [--verbose]");
                    return 2;
            }
        }

        await using var server = await SampleGameServer.StartAsync(options);
        Console.WriteLine(server.Url);
        Console.WriteLine("connector: 127.0.0.1:" + server.Connector.Port);
        if (options.ContentRoot != null) Console.WriteLine("content root: " + server.ContentUrl);
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        return 0;
    }
}

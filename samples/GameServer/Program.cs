using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace GameServer;

/// <summary>
/// Runs the sample game server alone and prints its URL and its connector's port:
/// dotnet run --project samples/GameServer -- [--port N] [--connector-port N] [--content DIR [--pack SOURCE]] [--verbose]
/// <para>
/// Stops on SIGTERM as on Ctrl+C (SIGINT), closing the web host and the connector, with exit code 0: a
/// script that started it in the background, where SIGINT is ignored, stops it with a plain kill.
/// </para>
/// </summary>
internal static class ServerProgram
{
    private const string Usage = "usage: GameServer [--port N] [--connector-port N] [--content DIR [--pack SOURCE]] [--verbose]";

    private static async Task<int> Main(string[] args)
    {
        var options = new GameServerOptions { Port = 6001, ConnectorPort = 3014 };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && TryParsePort(args[i + 1], out var port):
                    options.Port = port;
                    i++;
                    break;
                case "--connector-port" when i + 1 < args.Length && TryParsePort(args[i + 1], out var connectorPort):
                    options.ConnectorPort = connectorPort;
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
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // Registered before the start, so that a signal during it is not lost; the host's own console
        // lifetime only flags its stopping, which would leave this program serving.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        SampleGameServer server;
        try
        {
            server = await SampleGameServer.StartAsync(options);
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            Console.Error.WriteLine($"GameServer: connector port {options.ConnectorPort} on 127.0.0.1 is taken; " +
                "choose another with --connector-port N (0 takes a free one)");
            return 1;
        }
        catch (IOException ex) when (ex.InnerException is AddressInUseException)
        {
            Console.Error.WriteLine($"GameServer: port {options.Port} on 127.0.0.1 is taken; choose another with --port N (0 takes a free one)");
            return 1;
        }

        await using (server)
        {
            Console.WriteLine(server.Url);
            Console.WriteLine("connector: 127.0.0.1:" + server.Connector.Port);
            if (options.ContentRoot != null) Console.WriteLine("content root: " + server.ContentUrl);
            await stop.Task;
        }
        return 0;
    }

    private static bool TryParsePort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using GameServer;
using Platform.Net;

namespace Velmar.Tests.services.net;

/// <summary>
/// The sample server's stand-alone program, run as its built executable beside the tests: how it stops on a
/// signal and how it takes its ports. Every server here takes free ports, so that none meets another run's.
/// </summary>
public sealed class GameServerProgramTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly List<ServerProcess> _processes = [];

    public void Dispose()
    {
        foreach (var process in _processes) process.Dispose();
    }

    private ServerProcess Start(string program, params string[] args)
    {
        var process = new ServerProcess(program, args);
        _processes.Add(process);
        return process;
    }

    /// <summary>The executable with SIGINT and SIGTERM as a shell in the foreground leaves them, whatever the test runner's are.</summary>
    private ServerProcess StartServer(params string[] args) =>
        Start("env", ["--default-signal=INT,TERM", ServerProcess.Executable, .. args]);

    public static TheoryData<string, bool> Stops => new()
    {
        { "TERM", false },
        { "INT", false },
        // A script's background job: SIGINT is ignored there, so only SIGTERM can stop it.
        { "TERM", true },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public async Task The_program_stops_cleanly_on_a_signal(string signal, bool inScriptBackground)
    {
        var server = inScriptBackground
            ? Start("env", "--ignore-signal=INT", "sh", "-c", """ "$0" "$@" & echo "pid $!"; wait $!; echo "exit $?" """,
                ServerProcess.Executable, "--port", "0", "--connector-port", "0")
            : StartServer("--port", "0", "--connector-port", "0");
        var serverPid = inScriptBackground ? int.Parse(server.WaitForLine("pid ")[4..], CultureInfo.InvariantCulture) : server.Id;
        var (url, connectorPort) = server.WaitForAddresses();
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) })
            Assert.True((await http.PostAsync(url + "/test/noresult", new StringContent(""))).IsSuccessStatusCode);
        using var client = new LongConnectionClient();
        Assert.True(client.Connect("127.0.0.1", connectorPort), "the connector did not serve");

        ServerProcess.Signal(serverPid, signal);

        var exitCode = server.WaitForExit(Patience);
        if (inScriptBackground) Assert.Equal("exit 0", server.WaitForLine("exit "));
        Assert.Equal(0, exitCode);
        Assert.Equal("", server.Errors);
        Assert.False(IsListening(new Uri(url).Port), "the web port is still served");
        Assert.False(IsListening(connectorPort), "the connector port is still served");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_server_on_a_taken_port_fails_to_start_and_says_why(bool connectorPortTaken)
    {
        var first = StartServer("--port", "0", "--connector-port", "0");
        var (url, connectorPort) = first.WaitForAddresses();
        var taken = (connectorPortTaken ? connectorPort : new Uri(url).Port).ToString(CultureInfo.InvariantCulture);

        var second = connectorPortTaken
            ? StartServer("--port", "0", "--connector-port", taken)
            : StartServer("--port", taken, "--connector-port", "0");

        Assert.Equal(1, second.WaitForExit(Patience));
        Assert.Contains(connectorPortTaken ? $"connector port {taken} on 127.0.0.1 is taken" : $"port {taken} on 127.0.0.1 is taken",
            second.Errors, StringComparison.Ordinal);
        Assert.Contains(connectorPortTaken ? "--connector-port N" : "--port N", second.Errors, StringComparison.Ordinal);
        Assert.False(first.HasExited, "the first server went down");
    }

    [Fact]
    public async Task Two_servers_with_free_connector_ports_run_side_by_side_each_naming_its_own()
    {
        var servers = new[] { StartServer("--port", "0", "--connector-port", "0"), StartServer("--port", "0", "--connector-port", "0") };
        var addresses = servers.Select(s => s.WaitForAddresses()).ToArray();
        Assert.NotEqual(addresses[0].ConnectorPort, addresses[1].ConnectorPort);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        foreach (var (url, connectorPort) in addresses)
        {
            var login = JsonNode.Parse(await (await http.PostAsync(url + "/login/login", new StringContent(""))).Content.ReadAsStringAsync());
            Assert.Equal(connectorPort, (int)login!["result"]!["serverDataChange"]!["port"]!);
            using var client = new LongConnectionClient();
            Assert.True(client.Connect("127.0.0.1", connectorPort));
        }
    }

    [Theory]
    [InlineData("--connector-port")]
    [InlineData("--connector-port", "x")]
    [InlineData("--connector-port", "65536")]
    [InlineData("--connector-port", "-1")]
    public void A_bad_connector_port_prints_the_usage_and_exits_with_code_2(params string[] args)
    {
        var server = StartServer(args);
        Assert.Equal(2, server.WaitForExit(Patience));
        Assert.StartsWith("usage: GameServer [--port N] [--connector-port N]", server.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_connector_on_a_taken_port_throws_rather_than_sharing_it()
    {
        using var first = new ConnectorServer(new ServerState());
        var error = Assert.Throws<SocketException>(() => new ConnectorServer(new ServerState(), first.Port).Dispose());
        Assert.Equal(SocketError.AddressAlreadyInUse, error.SocketErrorCode);

        // Stopped, the port is free again for the same connector, its closed connections notwithstanding.
        using (var client = new LongConnectionClient()) Assert.True(client.Connect("127.0.0.1", first.Port));
        first.Stop();
        first.Start();
        using var again = new LongConnectionClient();
        Assert.True(again.Connect("127.0.0.1", first.Port));
    }

    private static bool IsListening(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

/// <summary>A program started for a test, its output lines gathered as they come. Disposing kills it if it still runs.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];

    /// <summary>The sample server's executable, built beside the tests.</summary>
    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GameServer.exe" : "GameServer");

    public ServerProcess(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(_lines, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Everything written to standard error, lines joined by "\n".</summary>
    public string Errors
    {
        get { lock (_errors) return string.Join('\n', _errors); }
    }

    /// <summary>The first output line starting with the prefix; fails after a minute without one.</summary>
    public string WaitForLine(string prefix)
    {
        var end = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < end)
        {
            lock (_lines)
            {
                var line = _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (line != null) return line;
            }
            Thread.Sleep(20);
        }
        lock (_lines) Assert.Fail($"no line starting with \"{prefix}\"; output: {string.Join(" | ", _lines)}; errors: {Errors}");
        return "";
    }

    /// <summary>The URL and the connector's port, as the server prints them once it serves.</summary>
    public (string Url, int ConnectorPort) WaitForAddresses()
    {
        var url = WaitForLine("http://127.0.0.1:");
        var connector = WaitForLine("connector: 127.0.0.1:");
        return (url, int.Parse(connector["connector: 127.0.0.1:".Length..], CultureInfo.InvariantCulture));
    }

    /// <summary>The exit code; fails when the program still runs after the bound.</summary>
    public int WaitForExit(TimeSpan bound)
    {
        Assert.True(_process.WaitForExit(bound), "the program still runs");
        _process.WaitForExit(); // the rest of its output
        return _process.ExitCode;
    }

    /// <summary>Sends a signal by name (TERM, INT) to a process, with the system's kill.</summary>
    public static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, pid.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(kill.WaitForExit(TimeSpan.FromSeconds(10)) && kill.ExitCode == 0, "kill failed");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        _process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }
}

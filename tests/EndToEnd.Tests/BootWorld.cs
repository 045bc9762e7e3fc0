using GameServer;
using MVSDK.ChannelAPI;
using Platform.Android.Desktop;
using Platform.Engine;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// The whole host booting headless in this process against the sample game server on 127.0.0.1, from the
/// built-in "Splash" on: what `dotnet run --project src/Velmar.Desktop` does, without the window.
/// </summary>
internal sealed class BootWorld : IDisposable
{
    public static readonly string PackedContent = Path.Combine(Path.GetTempPath(), "velmar-e2e-content-" + Environment.ProcessId);

    private BootWorld(HeadlessPlayer player, SampleGameServer server)
    {
        Player = player;
        Server = server;
    }

    public HeadlessPlayer Player { get; }
    public SampleGameServer Server { get; private set; }

    private static SampleGameServer StartServer(int port) => EmbeddedServer.StartServer(port, PackedContent);

    public static BootWorld Start(Action<ServerState>? configure = null, bool bootNow = true)
    {
        var server = StartServer(0);
        var player = HeadlessPlayer.Start(1f / 60f);
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceived += (m, _, t) => { if (t is LogType.Error or LogType.Exception or LogType.Warning && Environment.GetEnvironmentVariable("VELMAR_E2E_LOG") == "1") Console.Error.WriteLine($"{t}: {m}"); };
        HostStatics.Reset();
        BuiltInScenes.Register();
        DesktopResources.Register();
        DesktopJava.Register();
        configure?.Invoke(server.State);
        EmbeddedServer.UseServer(server.Url, server.ContentUrl);
        var world = new BootWorld(player, server);
        if (bootNow) Scenes.Load(BuiltInScenes.Splash);
        return world;
    }

    /// <summary>The start-up driver of the current pass.</summary>
    public Enter? Enter => SceneObject.FindFirst<Enter>();

    /// <summary>Runs frames in real time until <paramref name="done"/> holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 30) => Player.RunUntil(done, TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// The sample module's record of its hand-overs in this process: how many "HotGame.Start" calls, and the
    /// last game version the hosted module was given. The runtime keeps every module it has loaded, with its
    /// statics, after the host forgets it between cases, so the calls are counted over all of them: counting
    /// only what the host holds would read zero before a pass loads its module and the earlier cases'
    /// hand-overs once it has, taking a load for a hand-over.
    /// </summary>
    public static (int Passes, string Version) HandOvers()
    {
        var passes = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetType("HotGame") is { } entry && entry.GetProperty("Starts") is { } starts)
                passes += (int)starts.GetValue(null)!;
        var hosted = ScriptModuleHost.Instance.MyAssembly?.GetType("HotGame");
        var version = hosted == null ? "" : (string)hosted.GetProperty("GameVersion")!.GetValue(null)!;
        return (passes, version);
    }

    /// <summary>Stops the game server; <see cref="StartServerAgain"/> brings it back on the same port.</summary>
    public void StopServer() => EmbeddedServer.Stop(Server);

    public void StartServerAgain() => Server = StartServer(new Uri(CCD._serverUrl).Port);

    public void Dispose()
    {
        try
        {
            StopServer();
        }
        catch (ObjectDisposedException)
        {
            // A case that stopped its server already.
        }
        HostStatics.Reset();
        Player.Dispose();
        EngineLog.ConsoleOutput = true;
    }
}

/// <summary>Puts the host's process-wide state back between cases (the script module stays loaded, as in a process).</summary>
internal static class HostStatics
{
    public static void Reset()
    {
        CCD.Reset();
        HGameConfig.Reset();
        GameManager.Reset();
        GameClock.Reset();
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        EventCenter.Reset();
        MethodCenter.Reset();
        LogHelper.Reset();
        ResManager.Reset();
        SyncAddressables.Reset();
        ScriptModuleHost.Reset();
        FMODSoundSelector.Reset();
        VX.Framework.Audio.Reset();
        MVSDKCSharp.Reset();
        MVSDKManager.Reset();
        ChannelCallback.Reset();
        PlatformAPI.Reset();
        DemoAction.Reset();
        Product.Reset();
        Enter.Reset();
        UIManager.Reset();
        NetworkManager.Reset();
        // The long connection's client is the process's, not the player's: a case that ends connected would
        // hand its connection to the next one.
        PomeloManager.ResetClient();
        StartupTrace.Enabled = false;
    }
}

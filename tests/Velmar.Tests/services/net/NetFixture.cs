using System.Text.Json.Nodes;
using GameServer;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

namespace Velmar.Tests.services.net;

/// <summary>One sample game server on 127.0.0.1 for a test class, with a content root holding one picture.</summary>
public sealed class GameServerFixture : IDisposable
{
    public readonly SampleGameServer Server;
    public readonly string ContentRoot = Directory.CreateTempSubdirectory("velmar-net-").FullName;

    public GameServerFixture()
    {
        var picture = new Texture2D(3, 2, "dot");
        File.WriteAllBytes(Path.Combine(ContentRoot, "dot.png"), picture.EncodeToPNG());
        Server = SampleGameServer.StartAsync(new GameServerOptions { ContentRoot = ContentRoot }).GetAwaiter().GetResult();
        // The first exchange of a process pays for connecting and compiling; no test should.
        using var warm = new HttpClient();
        warm.PostAsync(Server.Url + "/test/noresult", new StringContent("")).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(ContentRoot, recursive: true);
    }
}

/// <summary>
/// A fresh player and request layer per case, with the loading panel, tips and the bus recorded. Frames are
/// short and a little apart in real time, so that the game-time time-outs are far from a local reply.
/// </summary>
public abstract class NetFixture : IDisposable
{
    protected const float Frame = 0.02f;

    protected readonly HeadlessPlayer Player = HeadlessPlayer.Start(Frame);
    protected readonly SampleGameServer Server;
    protected readonly List<string> Panel = [];
    protected readonly List<string> Tips = [];
    protected readonly List<(string Name, string Data)> Events = [];
    protected readonly List<(bool IsError, JsonData? Value)> Replies = [];

    protected NetFixture(GameServerFixture server)
    {
        Server = server.Server;
        EngineLog.ConsoleOutput = false;
        ResetNet();
        NetworkManager.LoadingPanel = (method, name) => Panel.Add(method + ":" + name);
        NetworkManager.ShowTip = Tips.Add;
    }

    public void Dispose()
    {
        ResetNet();
        EngineLog.ConsoleOutput = true;
        Player.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetNet()
    {
        NetworkManager.Reset();
        NetworkManager.ResetHooks();
        PomeloManager.Reset();
        PomeloManager.ResetClient();
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        GameManager.Reset();
        GameManager.isGuideMode = false;
        CCD.Reset();
        HGameConfig.Reset();
        GameClock.Reset();
    }

    protected static NetworkManager Net => NetworkManager.Instance;

    /// <summary>Records every raise of these events with its JSON value's text.</summary>
    protected void Listen(params string[] names)
    {
        foreach (var name in names)
            NotiCenter.AddEventListener<JsonData?>(name, data => Events.Add((name, data?.ToString() ?? "null")));
    }

    protected JsonObject Descriptor(string path, JsonObject? extra = null)
    {
        var descriptor = new JsonObject { ["url"] = Server.Url + path };
        if (extra != null)
            foreach (var (key, value) in extra) descriptor[key] = value?.DeepClone();
        return descriptor;
    }

    /// <summary>Sends and runs frames until the callback has come, then a second more to show it came once.</summary>
    protected (bool IsError, JsonData? Value) Request(JsonObject descriptor, bool isDispatch = true)
    {
        Net.RequestGameServer(descriptor, (e, v) => Replies.Add((e, v)), isDispatch);
        Assert.True(Pump(() => Replies.Count > 0), "no callback");
        RunSeconds(1.2f);
        return Assert.Single(Replies);
    }

    /// <summary>Runs frames, 2 ms of real time apart, until the condition holds; false after 30 s of real time.</summary>
    protected bool Pump(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            Player.Step(Frame);
            Thread.Sleep(2);
        }
        return true;
    }

    protected void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            Player.Step(Frame);
            Thread.Sleep(1);
        }
    }

    protected static string Code(JsonData? value) => value?.GetValueString("code") ?? "";

    protected static string Message(JsonData? value) => value?.GetValueString("message") ?? "";
}

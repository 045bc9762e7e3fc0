/*
 * Gives each test a running headless player, clean static state and a GameManager that the static
 * provider returns. Field initialisers start the player before the constructor body resets the
 * statics and builds the root object. Derived tests call InstallConfig when they need tables, and
 * Dispose resets the statics again.
 */
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.gameflow;

/// <summary>A fresh player with a service object on the root object, as the script module's provider gives it.</summary>
public abstract class GameServiceFixture : IDisposable
{
    protected readonly HeadlessPlayer Player = HeadlessPlayer.Start(0.1f);
    protected readonly List<(LogType Type, string Message)> Logged = new();
    protected readonly GameManager Gm;

    protected GameServiceFixture()
    {
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceived += (m, _, t) => Logged.Add((t, m));
        // Must come before the provider is set below, since a later reset could drop it.
        ResetStatics();
        var root = new SceneObject("RootManager");
        EngineObject.KeepAcrossLoads(root);
        Gm = root.AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => Gm;
    }

    /// <summary>Installs a downloaded configuration document of tables, each given as its JSON object.</summary>
    protected void InstallConfig(string tablesJson)
    {
        var tables = JsonData.Parse(tablesJson)!;
        var doc = JsonData.NewObject();
        // Each table is stored as JSON text inside the document, so it is serialised twice.
        foreach (var key in tables.Keys) doc[key] = tables[key]!.ToJson();
        var text = ZipHelper.GZipCompressString(doc.ToJson());
        GameManager.ConfigDownloader = _ => Task.FromResult((false, text));
        // A new GUID per call keeps a second install in one test from matching the first.
        var task = Gm.CheckConfigJson("t", "http://cfg", Guid.NewGuid().ToString(), (_, _) => { });
        Assert.True(Player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20)));
        // Rethrows a failure of the finished task, which would otherwise pass unnoticed.
        task.GetAwaiter().GetResult();
    }

    private static void ResetStatics()
    {
        GameManager.Reset();
        GameClock.Reset();
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        EventCenter.Reset();
        MethodCenter.Reset();
        ATManager.Reset();
        ATSDKConfig.Reset();
    }

    public virtual void Dispose()
    {
        ResetStatics();
        Player.Dispose();
        EngineLog.ConsoleOutput = true;
        GC.SuppressFinalize(this);
    }
}

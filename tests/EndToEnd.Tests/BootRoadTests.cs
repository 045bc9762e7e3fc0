using GameServer;
using Platform.Engine;
using Platform.Tests.Content;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>The start-up road end to end, headless, against the sample game server on 127.0.0.1.</summary>
public sealed class BootRoadTests
{
    [Fact]
    public void A_first_launch_asks_downloads_restarts_and_hands_over_once()
    {
        using var w = BootWorld.Start(s => s.Update = UpdateOrder.Content);
        var before = BootWorld.HandOvers();
        // What each pass logs, told apart by the loads of "Splash" (the pass's scene is active before it is
        // built); the first pass's is loaded already.
        var splashes = 1;
        var logged = new List<(int Pass, LogType Type, string Message)>();
        Scenes.ActiveSceneChanged += (_, scene) => { if (scene.Name == BootScenes.Splash) Interlocked.Increment(ref splashes); };
        LogCallback record = (message, _, type) => { lock (logged) logged.Add((Volatile.Read(ref splashes), type, message)); };
        EngineLog.MessageReceivedThreaded += record;
        var logos = new List<bool>();
        Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == BootScenes.Splash)
                logos.Add(scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Platform.EngineUI.CanvasImage>(true)).Any(i => i.Texture.IsAlive()));
        };

        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null), "The size dialog did not come.");
        var (title, text) = w.Enter!.ShownTip!.Value;
        Assert.Equal(Enter.UpdateTitle, title);
        Assert.Contains(Enter.UpdateSizeText, text, StringComparison.Ordinal);
        Assert.Equal(before, BootWorld.HandOvers());

        var firstPass = w.Enter;
        var progress = new List<double>();
        w.Enter.PressTipButton();
        Assert.True(w.RunUntil(() =>
        {
            if (firstPass.IsAlive()) progress.Add(firstPass.Progress);
            return !firstPass.IsAlive();
        }), "The download did not end in the restart.");
        Assert.Contains(progress, p => p > 0);

        // The second pass finds nothing left to fetch and enters the game.
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1), "The second pass did not hand over.");
        w.Player.RunFrames(30);
        Assert.Equal(before.Passes + 1, BootWorld.HandOvers().Passes);
        Assert.False(string.IsNullOrEmpty(BootWorld.HandOvers().Version));
        Assert.Equal(1, Prefs.GetInt("FirstInEnter"));
        Assert.False(Prefs.HasKey("isHotfixUpdateApp"));
        Assert.Contains(BootScenes.NewMain, GameManager.CachedSceneNames);

        // The second pass builds the same built-in scenes over the content root the first one set, and
        // finds their built-in resources (the splash logo) as the first did: it warns of nothing.
        EngineLog.MessageReceivedThreaded -= record;
        Assert.Equal(2, splashes);
        var second = logged.Where(l => l.Pass == 2 && l.Type is LogType.Warning or LogType.Error or LogType.Exception or LogType.Assert)
            .Select(l => $"{l.Type}: {l.Message}").ToList();
        Assert.True(second.Count == 0, "The second pass logged:\n" + string.Join('\n', second));
        Assert.Contains(logged, l => l.Pass == 2);
        Assert.Equal([true], logos);
    }

    [Fact]
    public void A_bundle_that_fails_to_download_is_fetched_again_and_the_start_up_goes_on()
    {
        // The content root is served apart from the game server, so that its first bundle request can fail.
        using var content = new ContentServer(BootWorld.PackedContent);
        content.FailOnce(".bundle");
        using var w = BootWorld.Start(s =>
        {
            s.Update = UpdateOrder.Content;
            s.ContentUrl = content.Url;
        }, bootNow: false);
        EmbeddedServer.UseServer(w.Server.Url, content.Url);
        var before = BootWorld.HandOvers();
        Scenes.Load(BuiltInScenes.Splash);
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null), "The size dialog did not come.");
        w.Enter!.PressTipButton();

        Assert.True(w.RunUntil(() => content.FailedPath != null && content.Count(content.FailedPath) == 2),
            $"The bundle that failed ({content.FailedPath ?? "none yet"}) was not asked for again.");
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1, 60), "The start-up did not hand over after the retry.");
        Assert.Equal(2, content.Count(content.FailedPath!));
    }

    [Fact]
    public void Without_an_update_a_later_launch_goes_straight_in()
    {
        using var w = BootWorld.Start(s => s.Update = UpdateOrder.None, bootNow: false);
        Prefs.SetInt("FirstInEnter", 1);
        Prefs.SetString(Enter.PackVersion, CCD._packVersion);
        var before = BootWorld.HandOvers();
        Scenes.Load(BootScenes.Splash);
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1), "The game was not entered.");
        Assert.Null(w.Enter?.ShownTip);
    }

    [Fact]
    public void An_application_update_shows_its_dialog_and_goes_no_further()
    {
        using var w = BootWorld.Start(s =>
        {
            s.Update = UpdateOrder.App;
            s.StrongUpdateDesc = "请前往商店更新";
            s.StrongUpdateUrl = "https://store.example/velmar";
        });
        var opened = new List<string>();
        Platform.Desktop.SystemBrowser.Launcher = opened.Add;
        var before = BootWorld.HandOvers();
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null));
        Assert.Equal((Enter.UpdateTitle, "请前往商店更新"), w.Enter!.ShownTip!.Value);
        w.Enter.PressTipButton();
        w.Player.RunFrames(120);
        Assert.Equal(["https://store.example/velmar"], opened);
        Assert.NotNull(w.Enter.ShownTip);
        Assert.Equal(before, BootWorld.HandOvers());
    }

    [Fact]
    public void A_server_that_is_down_is_asked_again_until_it_answers()
    {
        using var w = BootWorld.Start(s => s.Update = UpdateOrder.None, bootNow: false);
        Prefs.SetInt("FirstInEnter", 1);
        Prefs.SetString(Enter.PackVersion, CCD._packVersion);
        w.StopServer();
        var before = BootWorld.HandOvers();
        Scenes.Load(BootScenes.Splash);
        Assert.True(w.RunUntil(() => w.Enter?.StatusText == "检查服务器版本..."));
        w.Player.RunFrames(150);
        Assert.Equal(before, BootWorld.HandOvers());

        w.StartServerAgain();
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1, 40), "The resent check did not get through.");
    }
}

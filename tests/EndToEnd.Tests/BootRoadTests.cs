/*
 * Drives the start-up from the splash scene to the hand-over to the game, covering content
 * updates, application updates and a server that does not answer. Each test starts a BootWorld
 * with the server's update order, runs frames until a condition holds, presses the dialog's button
 * where there is one, and compares BootWorld.HandOvers() with a value taken earlier. That count is
 * static, so tests rely on its change and not on its absolute value. A test that stores
 * preferences, redirects addresses or stops the server passes bootNow: false and does so before
 * loading the splash scene, since the start-up acts on them from then on.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using GameServer;
using Platform.Engine;
using Platform.Tests.Content;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>The start-up road end to end, headless, against the sample game server on 127.0.0.1.</summary>
public sealed class BootRoadTests
{
    /// <summary>
    /// Follows both passes of one launch: the button starts the download, the first pass's Enter
    /// object dies in the restart, and the next pass hands over without another press. The "once"
    /// is checked by letting more frames run after the hand-over and counting again.
    /// </summary>
    [Fact]
    public void A_first_launch_asks_downloads_restarts_and_hands_over_once()
    {
        using var w = BootWorld.Start(s => s.Update = UpdateOrder.Content);
        var before = BootWorld.HandOvers();
        // What each pass logs, told apart by the loads of "Splash" (the pass's scene is active before it is
        // built); the first pass's is loaded already.
        var splashes = 1;
        // Log messages can arrive from other threads, so the callback adds under a lock and reads
        // the pass number with Volatile.Read. The list is read without the lock further down,
        // after the callback has been removed.
        var logged = new List<(int Pass, LogType Type, string Message)>();
        Scenes.ActiveSceneChanged += (_, scene) => { if (scene.Name == BootScenes.Splash) Interlocked.Increment(ref splashes); };
        LogCallback record = (message, _, type) => { lock (logged) logged.Add((Volatile.Read(ref splashes), type, message)); };
        EngineLog.MessageReceivedThreaded += record;
        // Subscribed when the first splash is already loaded, so the list gets one entry, for the
        // restart's splash; the expected [true] checks both that count and the live logo texture.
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

        // Kept in a local so that the wait follows this very object until it is destroyed,
        // whatever w.Enter returns after the restart. Progress is sampled while it is still alive.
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
        // Leaves room for a second hand-over, which the repeated count would then show.
        w.Player.RunFrames(30);
        Assert.Equal(before.Passes + 1, BootWorld.HandOvers().Passes);
        Assert.False(string.IsNullOrEmpty(BootWorld.HandOvers().Version));
        // These two preferences decide whether a later launch updates: a missing "FirstInEnter" or
        // a set "isHotfixUpdateApp" brings the size dialog back, as the theory below shows.
        Assert.Equal(1, Prefs.GetInt("FirstInEnter"));
        Assert.False(Prefs.HasKey("isHotfixUpdateApp"));
        Assert.Contains(BootScenes.NewMain, GameManager.CachedSceneNames);

        // The second pass builds the same built-in scenes over the content root the first one set, and
        // finds their built-in resources (the splash logo) as the first did: it warns of nothing.
        EngineLog.MessageReceivedThreaded -= record;
        Assert.Equal(2, splashes);
        // The "or"s belong to the "is" pattern, so the Pass == 2 condition applies to all four log
        // types.
        var second = logged.Where(l => l.Pass == 2 && l.Type is LogType.Warning or LogType.Error or LogType.Exception or LogType.Assert)
            .Select(l => $"{l.Type}: {l.Message}").ToList();
        Assert.True(second.Count == 0, "The second pass logged:\n" + string.Join('\n', second));
        // Guards the empty list above: had nothing been recorded for the second pass, that check
        // would pass without proving anything.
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
        // Must come before the splash scene loads, so that the start-up asks this content server
        // from its first request.
        EmbeddedServer.UseServer(w.Server.Url, content.Url);
        var before = BootWorld.HandOvers();
        Scenes.Load(BuiltInScenes.Splash);
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null), "The size dialog did not come.");
        w.Enter!.PressTipButton();

        // Two requests for the same path are the failed one and its repeat. The count is checked
        // again after the hand-over, so a third fetch of that bundle fails the test.
        Assert.True(w.RunUntil(() => content.FailedPath != null && content.Count(content.FailedPath) == 2),
            $"The bundle that failed ({content.FailedPath ?? "none yet"}) was not asked for again.");
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1, 60), "The start-up did not hand over after the retry.");
        Assert.Equal(2, content.Count(content.FailedPath!));
    }

    [Fact]
    public void The_download_shows_the_part_fetched_so_far_over_the_total()
    {
        using var content = new ContentServer(BootWorld.PackedContent);
        using var w = BootWorld.Start(s =>
        {
            s.Update = UpdateOrder.Content;
            s.ContentUrl = content.Url;
        }, bootNow: false);
        EmbeddedServer.UseServer(w.Server.Url, content.Url);
        Scenes.Load(BuiltInScenes.Splash);
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null), "The size dialog did not come.");
        // The dialog writes the total right after UpdateSizeText, so the piece after the split is
        // the size alone, to be compared with the status line's total.
        var total = w.Enter!.ShownTip!.Value.Text.Split(Enter.UpdateSizeText)[1];
        // Every bundle holds back all but its first 200 bytes: the download stays part way.
        content.StallAfter(".bundle", 200);
        w.Enter.PressTipButton();
        // Waits for both sides: bytes sent by the server, whose counter is read atomically, and
        // progress seen by the start-up.
        Assert.True(w.RunUntil(() => Interlocked.Read(ref content.StalledSent) > 0 && w.Enter.Progress > 0), "No progress came.");

        // Status and progress are read with no frame run in between, so they describe the same
        // moment; the stall is lifted once both are held.
        var status = w.Enter.StatusText;
        var p = w.Enter.Progress / 100;
        content.Unstall();
        var parts = Regex.Match(status, @"^正在下载更新资源\.\.\. \((.+)/(.+)\)\)$");
        Assert.True(parts.Success, status);
        Assert.Equal(total, parts.Groups[2].Value);
        Assert.True(p < 0.9, $"The download was not caught part way ({p}).");
        // The part is the total times the progress, written with two decimals in its own unit.
        var (done, doneUnit) = Bytes(parts.Groups[1].Value);
        var (all, allUnit) = Bytes(total);
        // The slack covers two-decimal rounding of the total (scaled by p) and of the part, plus
        // one byte. With a total of "1.50M" and p = 0.5, 786432 bytes are expected, give or take
        // 5242.88 + 10.24 + 1 when the part is written in K.
        Assert.InRange(done, all * p - allUnit * p / 100 - doneUnit / 100 - 1, all * p + allUnit * p / 100 + doneUnit / 100 + 1);
    }

    /// <summary>A size as the start-up writes it ("1.50M"), in bytes, and the bytes of its unit.</summary>
    private static (double Bytes, double Unit) Bytes(string text)
    {
        // The letter's place is the power of 1024: B gives 1, K 1024, M 1048576, so "1.50M" is
        // 1572864 bytes. A letter not in the list has index -1 and yields 1/1024 instead of an
        // error.
        var unit = Math.Pow(1024, "BKMGT".IndexOf(text[^1], StringComparison.Ordinal));
        return (double.Parse(text[..^1], CultureInfo.InvariantCulture) * unit, unit);
    }

    /// <summary>
    /// Each case leaves one reason to update, with the other two absent.
    /// </summary>
    [Theory]
    [InlineData(UpdateOrder.Content, false, true)] // ordered by the server
    [InlineData(UpdateOrder.None, true, true)] // left pending when the application last stopped
    [InlineData(UpdateOrder.None, false, false)] // no start has entered the game yet
    public void A_content_update_runs_when_ordered_when_pending_or_before_the_game_was_ever_entered(UpdateOrder order, bool pending, bool enteredBefore)
    {
        using var w = BootWorld.Start(s => s.Update = order, bootNow: false);
        // The stored pack version equals the running one in all cases, so the outcome varies with
        // the three parameters alone.
        Prefs.SetString(Enter.PackVersion, CCD._packVersion);
        if (pending) Prefs.SetInt("isHotfixUpdateApp", 1);
        if (enteredBefore) Prefs.SetInt("FirstInEnter", 1);
        var before = BootWorld.HandOvers();
        Scenes.Load(BootScenes.Splash);
        // Also ends on a hand-over, so that entering the game wrongly fails at the next check
        // instead of running out the wait.
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null || BootWorld.HandOvers().Passes != before.Passes), "The start-up stopped.");
        Assert.Equal(before, BootWorld.HandOvers());
        var (title, text) = w.Enter!.ShownTip!.Value;
        Assert.Equal(Enter.UpdateTitle, title);
        Assert.Contains(Enter.UpdateSizeText, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart of the theory above: nothing ordered, nothing pending and the game entered
    /// before, so none of its three reasons holds.
    /// </summary>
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
        // Replacing the launcher records the address in the list instead of opening a browser.
        var opened = new List<string>();
        Platform.Desktop.SystemBrowser.Launcher = opened.Add;
        var before = BootWorld.HandOvers();
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null));
        Assert.Equal((Enter.UpdateTitle, "请前往商店更新"), w.Enter!.ShownTip!.Value);
        w.Enter.PressTipButton();
        // Gives the start-up time to go on by mistake; the dialog must still stand and the address
        // must have been opened exactly once.
        w.Player.RunFrames(120);
        Assert.Equal(["https://store.example/velmar"], opened);
        Assert.NotNull(w.Enter.ShownTip);
        Assert.Equal(before, BootWorld.HandOvers());
    }

    [Fact]
    public void An_application_update_without_a_store_address_closes_its_dialog_and_asks_again()
    {
        using var w = BootWorld.Start(s =>
        {
            s.Update = UpdateOrder.App;
            s.StrongUpdateDesc = "请更新应用";
        });
        var opened = new List<string>();
        Platform.Desktop.SystemBrowser.Launcher = opened.Add;
        var before = BootWorld.HandOvers();
        Assert.True(w.RunUntil(() => w.Enter?.ShownTip != null));
        Assert.Equal((Enter.UpdateTitle, "请更新应用"), w.Enter!.ShownTip!.Value);
        // Taken before the press, so that the one further request can be told from those already
        // received.
        var checks = w.Server.State.Received("/login/checkUpdate");

        w.Enter.PressTipButton();
        // No frame runs between the press and this check, so the button itself must close the
        // dialog.
        Assert.Null(w.Enter.ShownTip);
        Assert.True(w.RunUntil(() => w.Server.State.Received("/login/checkUpdate") == checks + 1), "The check was not sent again.");
        // The server orders the same again: the dialog comes back.
        Assert.True(w.RunUntil(() => w.Enter.ShownTip != null));
        Assert.Empty(opened);
        Assert.Equal(before, BootWorld.HandOvers());
    }

    [Fact]
    public void A_server_that_is_down_is_asked_again_until_it_answers()
    {
        using var w = BootWorld.Start(s => s.Update = UpdateOrder.None, bootNow: false);
        Prefs.SetInt("FirstInEnter", 1);
        Prefs.SetString(Enter.PackVersion, CCD._packVersion);
        // Stopped before the splash scene loads, so the very first version check finds no server.
        w.StopServer();
        var before = BootWorld.HandOvers();
        Scenes.Load(BootScenes.Splash);
        Assert.True(w.RunUntil(() => w.Enter?.StatusText == "检查服务器版本..."));
        // Keeps the outage going for a while after the check has begun; the start-up must neither
        // enter the game nor give up, since after the server returns it has to get through with no
        // button pressed.
        w.Player.RunFrames(150);
        Assert.Equal(before, BootWorld.HandOvers());

        w.StartServerAgain();
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1, 40), "The resent check did not get through.");
    }
}

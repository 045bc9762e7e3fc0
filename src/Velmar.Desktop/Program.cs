using Platform.Android.Desktop;
using Platform.Engine;
using Platform.Raylib;

namespace Velmar.Desktop;

public static class Program
{
    /// <summary>
    /// Boots "Splash" in the window (or without one, with --headless). See <see cref="DesktopOptions.Usage"/>.
    /// Exit codes: 0 done, 2 a wrong command line, 3 no display, 4 to 11 a sample that could not be shown, 20 to 22 a developer tool that could not open.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Velmar.Desktop: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (!options.Headless && !DisplayCheck.IsAvailable(out var problem))
        {
            Console.Error.WriteLine("Velmar.Desktop: the window cannot open: " + problem);
            return 3;
        }

        StartupTrace.Enabled = options.TraceStartup;
        BuiltInScenes.Register();
        Player.Reset();
        AppInfo.ApplyCommandLine(args);
        DesktopResources.Register();
        // The SDKs and the app's Java classes answer as they would on a device.
        DesktopJava.Register();
        StartupTrace.Mark("engine");
        GameServer.SampleGameServer? embedded = null;
        if (!options.ShowsSample && !options.OpensTool)
        {
            if (options.ServerUrl != null) EmbeddedServer.UseServer(options.ServerUrl, options.ContentUrl);
            else embedded = EmbeddedServer.Start();
            StartupTrace.Mark("game server");
        }
        try
        {
            return Run(options);
        }
        finally
        {
            if (embedded != null) EmbeddedServer.Stop(embedded);
        }
    }

    private static int Run(DesktopOptions options)
    {
        // A tool opens in a scene of its own, a sample shows alone over its backdrop; otherwise the game starts.
        Scenes.Load(options.OpensTool ? ToolScene(options) : options.ShowsSample ? SampleScene.Name : BuiltInScenes.Splash);
        var sampleExit = ShowSamples(options);
        if (sampleExit != 0) return sampleExit;

        if (options.Headless) return RunHeadless(options.Frames);
        using var window = new WindowPlayer(options.Window);
        using var signals = new QuitSignals(() => window.QuitRequested = true);
        return window.Run();
    }

    private static string ToolScene(DesktopOptions options) =>
        options.ChunkTools != null ? ChunkToolsScene.Name : options.TestLauncher != null ? TestLauncherScene.Name : FightMapEditorScene.Name;

    private static int ShowSamples(DesktopOptions options)
    {
        if (options.RefusesTool) EngineLog.Warning($"The {options.ToolAsked} is a developer tool: start the player with --dev to open it.");
        if (options.OpensTool)
        {
            // "--dev --fight-map-editor ROOT" opens the fight-map editor over a packed content root (exit code 20 when it cannot).
            if (options.FightMapEditor != null && !FightMapEditorScene.Show(options.FightMapEditor, options.FightMap, options.FightMapDialog)) return 20;
            // "--dev --chunk-tools ROOT" builds, sorts and exports level chunks from the templates of a packed content root (21 when it cannot).
            if (options.ChunkTools != null && !ChunkToolsScene.Show(options.ChunkTools)) return 21;
            // "--dev --test-launcher NAME ROOT" starts one test launcher over a packed content root with the script module (22 when it cannot).
            if (options.TestLauncher != null && !TestLauncherScene.Show(options.TestLauncher, options.TestLauncherRoot!)) return 22;
        }
        // "--ui-sample FILE" shows the component "Main" of a UI package description over the scene.
        if (options.UiSample != null && !UiSample.Show(options.UiSample)) return 4;
        // "--render-sample NAME" shows render textures, lines, particles and an effect pass (RenderSample.Variants) over the scene.
        if (options.RenderSample != null && !RenderSample.Build(options.RenderSample)) return 4;
        // "--views-sample ROOT" opens the sample login view through the view manager over a packed content root.
        if (options.ViewsSample != null && !ViewsSample.Show(options.ViewsSample)) return 5;
        // "--music-sample ROOT" opens the interactive music's test scene over a packed content root, with the normal battle playing and the boss battle waiting.
        if (options.MusicSample != null && !MusicSample.Show(options.MusicSample)) return 6;
        // "--screen-sample NAME" shows a screen effect over still quads (ScreenSample.Names).
        if (options.ScreenSample != null && !ScreenSample.Build(options.ScreenSample)) return 7;
        // "--world-fx-sample ROOT" shows a trail, afterimages, an effect's particles and the serpent over a packed content root.
        if (options.WorldFxSample != null && !WorldFxSample.Show(options.WorldFxSample)) return 8;
        // "--ui-more-sample NAME" shows badge dots, the bitmap-font rich text or the in-app web page (UiMoreSample.Names).
        if (options.UiMoreSample != null && !UiMoreSample.Build(options.UiMoreSample)) return 10;
        // "--home-sample" shows the home yard: miners at work, fish in the pond and a reward burst.
        if (options.HomeSample) HomeSample.Show();
        // "--course-sample ROOT" lays out a runner course from the floor templates of a packed content root, with its decoration.
        if (options.CourseSample != null && !Velmar.Desktop.CourseSample.Show(options.CourseSample)) return 11;
        // "--error-dialog-sample" shows the error dialog of the dialog mode with two captured errors.
        if (options.ErrorDialogSample)
        {
            var center = new SceneObject("RootManager").AddComponent<LogHandlerCenter>();
            center.LogHandleType = LogHandleType.BlockAfterShowLog;
            GameManager.isPopClientError = true;
            EngineLog.Error("NullReferenceException: 示例错误一");
            EngineLog.Error("IndexOutOfRangeException: sample error two");
        }
        // "--login-toast-sample" starts the publisher SDK and logs in with the desktop account.
        if (options.LoginToastSample)
        {
            MVSDKManager.Init(null);
            MVSDKManager.Login(0, null);
        }
        // "--ad-video-sample" plays a rewarded video through the in-house SDK, which the desktop shows as an overlay.
        if (options.AdVideoSample) Kelto.SdkManager.Instance.adSdk.ShowVideo("复活", null, timeoutInterval: 60f);
        // "--world-sample NAME" shows a stat chart ("chart"), a health bar over a creature ("healthbar") or the home camera at a stop ("home:N").
        if (options.WorldSample != null && !WorldSample.Build(options.WorldSample)) return 9;
        return 0;
    }

    /// <summary>Runs frames without a window at 60 a second: <paramref name="frames"/> of them, or until Ctrl+C or SIGTERM.</summary>
    private static int RunHeadless(int? frames)
    {
        var stop = false;
        using var signals = new QuitSignals(() => stop = true);
        // Said once the signals are heard, so whoever started the player knows from here a signal ends it in order.
        EngineLog.Log(frames == null
            ? "Running without a window until Ctrl+C or SIGTERM."
            : $"Running {frames} frames without a window (Ctrl+C or SIGTERM ends them sooner).");
        var ran = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!stop && !AppInfo.QuitRequested && (frames == null || ran < frames))
        {
            Player.Step(1f / 60f);
            ran++;
            // Frames keep real time, as the window's do, so that loads and requests progress as they would.
            var ahead = ran / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Player.SendQuit();
        AppInfo.Quit();
        EngineLog.Log($"Ran {ran} frames without a window.");
        return 0;
    }
}

using Platform.Android.Desktop;
using Platform.Engine;
using Platform.Raylib;

namespace Velmar.Desktop;

public static class Program
{
    /// <summary>
    /// Boots "Splash" in the window. "--headless" runs "--frames N" frames without a window;
    /// "--screenshot FILE --frames N" writes the window's picture after N frames and exits.
    /// </summary>
    public static int Main(string[] args)
    {
        BuiltInScenes.Register();
        Player.Reset();
        AppInfo.ApplyCommandLine(args);
        // The SDKs and the app's Java classes answer as they would on a device.
        DesktopJava.Register();
        var options = WindowOptions.FromArgs(args);
        Scenes.Load(BuiltInScenes.Splash);
        // "--ui-sample FILE" shows the component "Main" of a UI package description over the scene.
        var sample = Array.IndexOf(args, "--ui-sample");
        if (sample >= 0 && sample + 1 < args.Length && !UiSample.Show(args[sample + 1])) return 4;
        // "--render-sample NAME" shows render textures, lines, particles and an effect pass (RenderSample.Variants) over the scene.
        var render = Array.IndexOf(args, "--render-sample");
        if (render >= 0 && render + 1 < args.Length && !RenderSample.Build(args[render + 1])) return 4;
        // "--views-sample ROOT" opens the sample login view through the view manager over a packed content root.
        var views = Array.IndexOf(args, "--views-sample");
        if (views >= 0 && views + 1 < args.Length && !ViewsSample.Show(args[views + 1])) return 5;
        // "--music-sample ROOT" opens the interactive music's test scene over a packed content root, with the normal battle playing and the boss battle waiting.
        var music = Array.IndexOf(args, "--music-sample");
        if (music >= 0 && music + 1 < args.Length && !MusicSample.Show(args[music + 1])) return 6;
        // "--error-dialog-sample" shows the error dialog of the dialog mode with two captured errors.
        if (args.Contains("--error-dialog-sample"))
        {
            var center = new SceneObject("RootManager").AddComponent<LogHandlerCenter>();
            center.LogHandleType = LogHandleType.BlockAfterShowLog;
            GameManager.isPopClientError = true;
            EngineLog.Error("NullReferenceException: 示例错误一");
            EngineLog.Error("IndexOutOfRangeException: sample error two");
        }

        // "--login-toast-sample" starts the publisher SDK and logs in with the desktop account.
        if (args.Contains("--login-toast-sample")) MVSDKManager.Init((_, _) => MVSDKManager.Login(0, null));

        if (args.Contains("--headless"))
        {
            var player = HeadlessPlayerRun(options.ScreenshotFrames);
            return player;
        }
        return new WindowPlayer(options).Run();
    }

    private static int HeadlessPlayerRun(int frames)
    {
        for (var i = 0; i < frames; i++) Player.Step(1f / 60f);
        EngineLog.Log($"Ran {frames} frames without a window.");
        return 0;
    }
}

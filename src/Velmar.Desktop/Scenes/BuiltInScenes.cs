using Platform.Engine;
using Platform.UI;

namespace Velmar.Desktop;

/// <summary>
/// The scenes shipped inside the executable, read from their documents in the resources folder: "Splash"
/// (the start gate, the logo and the boot's first component) and "Login" (the start-up driver and its panel).
/// </summary>
public static class BuiltInScenes
{
    public const string Splash = BootScenes.Splash;
    public const string Login = BootScenes.Login;

    /// <summary>The start-up panel's UI package, shipped beside the scenes.</summary>
    public const string PanelPackage = "UI/Preloading.json";

    public static void Register()
    {
        var splash = SceneDocument.Parse(DesktopResources.ReadText("Scenes/Splash.scene.json"));
        var login = SceneDocument.Parse(DesktopResources.ReadText("Scenes/Login.scene.json"));
        Scenes.RegisterBuiltIn(Splash, splash.Build);
        Scenes.RegisterBuiltIn(Login, scene =>
        {
            // The view manager lets go of every package when it is torn down; the panel comes back with its scene.
            if (UiPackage.GetByName("Preloading") == null)
                UiPackage.AddPackage(DesktopResources.ReadBytes(PanelPackage), "Preloading", null);
            login.Build(scene);
        });
        SampleScene.Register();
        FightMapEditorScene.Register();
        ChunkToolsScene.Register();
        TestLauncherScene.Register();
        HomeSample.Register();
    }
}

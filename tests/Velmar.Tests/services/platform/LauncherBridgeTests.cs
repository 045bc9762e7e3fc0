using Platform.Android;
using Platform.Engine;

namespace Velmar.Tests.services.platform;

/// <summary>The launcher activity bridge and the app utilities on the desktop's Java classes.</summary>
public sealed class LauncherBridgeTests : IDisposable
{
    private readonly SdkTestWorld world = new(scriptedSdk: false, scriptedChannel: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Off_android_the_launcher_bridge_never_touches_java()
    {
        JavaBridge.ClearCalls();
        AndroidMainLauncher.RegisterKeyBoardEvent(_ => { });
        AndroidMainLauncher.StartAutoKillApplicationTimer();
        AndroidMainLauncher.StopAutoKillApplicationTimer();
        AndroidMainLauncher.ReStartApplication(3);
        Assert.Empty(JavaBridge.Calls);
    }

    [Fact]
    public void Keyboard_heights_reach_the_action_and_are_ignored_without_one()
    {
        var heights = new List<int>();
        new KeyboardHeightCallback(heights.Add).Invoke("onHeightValueChanged", 320);
        new KeyboardHeightCallback(null).Invoke("onHeightValueChanged", 10);
        Assert.Equal([320], heights);
    }

    [Fact]
    public void The_bundle_version_is_the_builds_version_and_no_other_app_is_found()
    {
        AppInfo.Version = "2.4.1";
        Assert.Equal("2.4.1", Utils_Plugins.Util_GetBundleVersion());
        Assert.False(Utils_Plugins.DetectApp("com.example.other"));
        Utils_Plugins.StartApp("com.example.other");
        Assert.Equal("0", Utils_Plugins.Util_GetVersionNumber());
    }
}

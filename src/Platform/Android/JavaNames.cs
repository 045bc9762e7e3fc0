namespace Platform.Android;

/// <summary>
/// The Java classes the host crosses into. The SDK classes keep the names their vendors gave them; the
/// app's own classes (the engine's player activity, the crash handler, the host activity, the channel
/// callback, the share and app utility classes) are named here once, for the app and for the desktop.
/// </summary>
public static class JavaNames
{
    /// <summary>The engine's Android player class; its static field "currentActivity" is the running activity.</summary>
    public const string EnginePlayer = "com.velmar.engine.PlayerActivity";

    /// <summary>The activity's field holding the engine's player object, whose "getView" is the game's view.</summary>
    public const string PlayerField = "mPlayer";

    /// <summary>The app's crash handler; its static "OnLoad" takes the current activity.</summary>
    public const string CrashHandler = "com.velmar.app.CrashHandler";

    /// <summary>The activity hosting the game (statics "Init", "initJPush", "openAppPage").</summary>
    public const string HostActivity = "com.velmar.app.HostActivity";

    /// <summary>The channel platform's callback, which sends its replies as engine messages to a named object.</summary>
    public const string ChannelCallback = "com.velmar.app.ChannelCallback";

    public const string ShareUtility = "com.velmar.app.ShareUtility";
    public const string AppUtility = "com.velmar.app.AppUtility";

    public const string PublisherSdk = "com.movara.mvsdk.MVPlatform";
    public const string PublisherSdkCallback = "com.movara.mvsdk.misc.MVSDKCallback";
    public const string ChannelPlatform = "com.movara.android.channel.PlatformAPI";

    /// <summary>The in-house SDK: static fields hold its user, pay, ad and tool managers.</summary>
    public const string InHouseSdk = "com.kelto.sdks.SdkManager";

    public const string Toast = "android.widget.Toast";
    public const string JavaString = "java.lang.String";
    public const string Rect = "android.graphics.Rect";
}

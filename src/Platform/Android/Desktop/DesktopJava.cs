namespace Platform.Android.Desktop;

/// <summary>
/// The Java classes the desktop player answers for the device: the engine's player activity, the crash
/// handler, the host activity (with the player's view), rectangles, toasts, the publisher SDK, the channel platform, the share class and the
/// in-house SDK, each answering as a working one would (see <see cref="DesktopAccount"/>). Every call is
/// recorded by <see cref="JavaBridge"/>.
/// </summary>
public static class DesktopJava
{
    public static void Register()
    {
        var activity = new DesktopActivity();
        JavaBridge.Register(new EnginePlayerClass(activity));
        JavaBridge.Register(new CrashHandlerClass());
        JavaBridge.Register(new HostActivityClass());
        JavaBridge.Register(new JavaStringClass());
        JavaBridge.Register(new RectClass());
        JavaBridge.Register(new ToastClass());
        JavaBridge.Register(new PublisherSdkClass());
        JavaBridge.Register(new ChannelPlatformClass());
        JavaBridge.Register(new ChannelCallbackClass());
        JavaBridge.Register(new AppUtilityClass());
        JavaBridge.Register(new ShareUtilityClass());
        JavaBridge.Register(new InHouseSdkClass());
    }
}

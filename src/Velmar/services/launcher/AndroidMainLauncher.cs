/*
 * Bridges C# to Java through JavaBridge in two groups of calls. The launcher calls for the
 * keyboard, timer and restart check the platform first and do nothing away from Android; heights
 * come back through a KeyboardHeightCallback proxy. The package calls work on the engine's current
 * activity and check no platform themselves, so their caller must already be on Android.
 */
using Platform.Android;
using Platform.Engine;

/// <summary>The launcher activity's keyboard-height events, automatic-kill timer and delayed restart; Android only.</summary>
public static class AndroidMainLauncher
{
    public const string LauncherActivityClass = "com.kordan666.mainlauncher.MainActivity";
    public const string RestartClass = "com.kordan666.autoreboot.AppLauncher";

    private static bool OnAndroid => AppInfo.Platform == RuntimePlatform.Android;

    /// <summary>
    /// Registers on a newly made launcher object, whereas the timer calls use the instance held in
    /// a static field. The callback must pass main-thread work on itself.
    /// </summary>
    public static void RegisterKeyBoardEvent(Action<int> callback)
    {
        if (!OnAndroid) return;
        JavaBridge.New(LauncherActivityClass).Call("RegisterKeyBoardEvent", new KeyboardHeightCallback(callback));
    }

    public static void StartAutoKillApplicationTimer()
    {
        if (OnAndroid) GetActivity()?.Call("StartTimer");
    }

    public static void StopAutoKillApplicationTimer()
    {
        if (OnAndroid) GetActivity()?.Call("StopTimer");
    }

    public static void ReStartApplication(int delay)
    {
        if (OnAndroid) JavaBridge.New(RestartClass).Call("restartApplication", delay);
    }

    /// <summary>
    /// Reads a static Java field; the timer methods test OnAndroid before coming here and skip
    /// their call when it yields null.
    /// </summary>
    public static JavaObject? GetActivity(string className = LauncherActivityClass, string fieldName = "mActivity") =>
        JavaBridge.GetStatic<JavaObject>(className, fieldName);
}

/// <summary>Carries the keyboard height from the launcher activity; it runs on a Java thread.</summary>
public class KeyboardHeightCallback(Action<int>? callback) : JavaProxy("com.kordan666.mainlauncher.IKeyBoardCallback")
{
    public void onHeightValueChanged(int height) => callback?.Invoke(height);
}

/// <summary>The app utility class: other apps, and the running app's version name.</summary>
public static class Utils_Plugins
{
    public static bool IsEditor() => false;

    /// <summary>
    /// Java answers with an int: 1 gives true, 0 or a negative number false.
    /// </summary>
    public static bool DetectApp(string packageName) =>
        JavaBridge.CallStatic<int>(JavaNames.AppUtility, "DetectApp", CurrentActivity(), packageName) > 0;

    public static void StartApp(string packageName) =>
        JavaBridge.CallStatic(JavaNames.AppUtility, "StartApp", CurrentActivity(), packageName);

    public static string Util_GetBundleVersion()
    {
        // Stops here because the package name and package manager are both asked of this activity.
        var activity = CurrentActivity() ?? throw new JavaException("there is no running activity");
        var packageName = activity.Call<string>("getPackageName");
        var info = activity.Call<JavaObject>("getPackageManager")!.Call<JavaObject>("getPackageInfo", packageName, 0);
        // A null version name becomes an empty string.
        return info!.Get<string>("versionName") ?? "";
    }

    public static string Util_GetVersionNumber() => "0";

    public static void Util_SetWindowLong() { }

    private static JavaObject? CurrentActivity() => JavaBridge.GetStatic<JavaObject>(JavaNames.EnginePlayer, "currentActivity");
}

/*
 * Answers in C# what a game asks of its Android activity and of the objects reached from it. Each
 * object overrides Invoke or Read, matches the member's name (and, for calls, its arguments), and
 * leaves the rest to JavaObject. The view is reached by reading the activity's player field and
 * then calling "getView".
 */
namespace Platform.Android.Desktop;

/// <summary>The running activity as the desktop offers it: its UI thread and an application context.</summary>
public sealed class DesktopActivity : JavaObject
{
    private readonly JavaObject _context = new("android.content.Context", "desktop application context");
    private readonly DesktopEnginePlayer _player = new();

    public DesktopActivity() : base(JavaNames.HostActivity, "desktop activity") { }

    protected override object? Read(string field) => field == JavaNames.PlayerField ? _player : base.Read(field);

    protected override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            // Run only queues the runnable, so the call returns without waiting for it, and an
            // exception it throws is logged on that thread instead of reaching the caller.
            case "runOnUiThread" when args.Length == 1 && args[0] is Action runnable:
                AndroidUiThread.Run(runnable);
                return null;
            case "getApplicationContext" when args.Length == 0:
                return _context;
            case "getPackageName" when args.Length == 0:
                return Engine.AppInfo.Identifier;
            case "getPackageManager" when args.Length == 0:
                return PackageManager.Instance;
            default:
                return base.Invoke(method, args);
        }
    }
}

/// <summary>The package manager: the running package's info carries the build's version text.</summary>
internal sealed class PackageManager() : JavaObject("android.content.pm.PackageManager", "desktop package manager")
{
    public static readonly PackageManager Instance = new();

    /// <summary>
    /// Only the running package is known: the name must equal what "getPackageName" returns, and
    /// any other name goes to the base.
    /// </summary>
    protected override object? Invoke(string method, object?[] args) =>
        method == "getPackageInfo" && args.Length == 2 && Equals(args[0], Engine.AppInfo.Identifier)
            ? new PackageInfo()
            : base.Invoke(method, args);

    private sealed class PackageInfo() : JavaObject("android.content.pm.PackageInfo", Engine.AppInfo.Identifier)
    {
        protected override object? Read(string field) =>
            field == "versionName" ? Engine.AppInfo.Version : base.Read(field);
    }
}

/// <summary>The engine's player object: its view is the window.</summary>
internal sealed class DesktopEnginePlayer() : JavaObject("com.velmar.engine.Player", "desktop player")
{
    private readonly DesktopView _view = new();

    protected override object? Invoke(string method, object?[] args) =>
        method == "getView" && args.Length == 0 ? _view : base.Invoke(method, args);
}

/// <summary>The game's view: the whole window is visible, as no soft keyboard ever covers it.</summary>
internal sealed class DesktopView() : JavaObject("android.view.View", "desktop view")
{
    protected override object? Invoke(string method, object?[] args)
    {
        if (method != "getWindowVisibleDisplayFrame" || args.Length != 1 || args[0] is not JavaObject rect)
            return base.Invoke(method, args);
        // The answer is written into the caller's rectangle, as edges and not as a size.
        // WindowPlayer sets Screen to the design size, so these are design pixels: 1280 by 720
        // gives right 1280 and bottom 720.
        rect.Call("set", 0, 0, Engine.Screen.Width, Engine.Screen.Height);
        return null;
    }
}

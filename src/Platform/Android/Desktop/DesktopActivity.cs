namespace Platform.Android.Desktop;

/// <summary>The running activity as the desktop offers it: its UI thread and an application context.</summary>
public sealed class DesktopActivity : JavaObject
{
    private readonly JavaObject _context = new("android.content.Context", "desktop application context");

    public DesktopActivity() : base(JavaNames.HostActivity, "desktop activity") { }

    protected override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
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

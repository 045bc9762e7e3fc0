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
            default:
                return base.Invoke(method, args);
        }
    }
}

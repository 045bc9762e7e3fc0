/// <summary>Writes the process's unhandled exceptions to the levelled logger.</summary>
public static class UnhandledExceptionCatcher
{
    private static bool _subscribed;

    /// <summary>Subscribes once; further calls add no second report of the same crash.</summary>
    public static void DoCatch()
    {
        if (_subscribed) return;
        _subscribed = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    internal static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        AOutput.Log("Crashed " + e.ExceptionObject, ELogLevel.Error);

    internal static void Reset()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _subscribed = false;
    }
}

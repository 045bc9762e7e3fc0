using System.Collections.Concurrent;
using Platform.Engine;

namespace Platform.Android.Desktop;

/// <summary>
/// The desktop's stand-in for the Android UI thread: one background thread that runs the runnables
/// handed to "runOnUiThread" in order. Like the device's, it is never the engine's main thread.
/// </summary>
public static class AndroidUiThread
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<Thread> Runner = new(Start);

    public static void Run(Action runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        _ = Runner.Value;
        Work.Add(runnable);
    }

    private static Thread Start()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "Android UI" };
        thread.Start();
        return thread;
    }

    private static void Loop()
    {
        foreach (var runnable in Work.GetConsumingEnumerable())
        {
            try
            {
                runnable();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}

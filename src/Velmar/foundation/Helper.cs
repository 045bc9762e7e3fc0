using System.Diagnostics;
using System.Reflection;
using Platform.Engine;

/// <summary>Call-by-name, a periodic trigger and the shared stopwatch.</summary>
public static partial class Helper
{
    public static Stopwatch sw = new();

    /// <summary>Calls the instance method <paramref name="mname"/> (any visibility) declared on T, when there is one.</summary>
    public static void InvokeMethod<T>(object obj, string mname, object[] pars)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var method = typeof(T).GetMethod(mname,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        method?.Invoke(obj, pars);
    }

    /// <summary>Meant to be called every frame: calls the action in the frame in which scaled time crosses a multiple of the interval.</summary>
    public static void Invoke(Action aciton, float interval)
    {
        var p = Math.Max(0.01f, interval);
        var t = FrameClock.Time;
        var d = FrameClock.DeltaTime;
        if (aciton != null && t - p * MathF.Truncate(t / p) < d) aciton();
    }

    public static void GameStop() { }

    public static void InokveSample(Action action, string title) => action?.Invoke();

    public static void StartSW() => sw.Restart();

    public static void EndSW(string tag) => sw.Stop();
}

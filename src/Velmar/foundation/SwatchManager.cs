using System.Diagnostics;
using System.Text;
using Platform.Engine;

/// <summary>
/// Named stopwatches that log elapsed milliseconds while measuring load times. They work only inside
/// the Windows editor; everywhere else every operation does nothing.
/// </summary>
public static class SwatchManager
{
    /// <summary>Whether the engine reported the Windows editor when the class was first used; fixed from then on.</summary>
    public static readonly bool isEnable;

    // A static constructor, not an initialiser: the platform is read at the first use itself, not at
    // whatever earlier moment the runtime may pick for a type without one.
    static SwatchManager() => isEnable = AppInfo.Platform == RuntimePlatform.WindowsEditor;

    public static readonly Dictionary<string, Stopwatch> swatchDic = new();

    /// <summary>Where the lines go: the logging facade (tests catch them here).</summary>
    internal static Action<string> Output = static text => LogHelper.Log(text);

    public static void Start(string str)
    {
        if (!isEnable || str == null || swatchDic.ContainsKey(str)) return;
        swatchDic[str] = Stopwatch.StartNew();
    }

    public static void Restart(string str)
    {
        if (isEnable && str != null && swatchDic.TryGetValue(str, out var sw)) sw.Restart();
    }

    public static void Stop(string str)
    {
        if (isEnable && str != null && swatchDic.TryGetValue(str, out var sw)) sw.Stop();
    }

    public static void Log(string str) => Write(str, null);

    public static void Log(string str, object? obj) => Write(str, new[] { obj });

    public static void Log(string str, object? obj1, object? obj2) => Write(str, new[] { obj1, obj2 });

    public static void Log(string str, object?[]? objs) => Write(str, objs ?? Array.Empty<object?>());

    public static void Destory(string str)
    {
        if (isEnable && str != null) swatchDic.Remove(str);
    }

    private static void Write(string str, object?[]? values)
    {
        if (!isEnable || str == null || !swatchDic.TryGetValue(str, out var sw)) return;
        var text = new StringBuilder(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Stopwatch：{0} -- {1} ms ", str, sw.Elapsed.TotalMilliseconds));
        if (values != null)
            foreach (var v in values) text.Append(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        Output(text.ToString());
    }

    internal static void Reset()
    {
        swatchDic.Clear();
        Output = static text => LogHelper.Log(text);
    }
}

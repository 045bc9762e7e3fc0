using System.Diagnostics;
using Platform.Engine;

/// <summary>
/// The logging facade all code calls. It writes only inside the editors (Windows, macOS, and the Linux
/// editor that "--dev" gives); in players every call is one flag test. Players rely on the error capture,
/// which listens to the engine log itself.
/// </summary>
public static class LogHelper
{
    private const string UiRootName = "UiRoot";

    /// <summary>Fixed for the process when the class is first used.</summary>
    public static bool isEnable { get; private set; }

    /// <summary>Object path to the child count recorded at the last dump.</summary>
    public static readonly Dictionary<string, int> gameObjs = new();

    static LogHelper() => Init();

    private static void Init()
    {
        isEnable = AppInfo.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor
            or RuntimePlatform.LinuxEditor;
        Log("当前运行平台：{0}，日志开关：{1}", AppInfo.Platform, isEnable);
    }

    public static void Log(object str)
    {
        if (!isEnable) return;
        EngineLog.Log(str);
    }

    public static void Log(string str)
    {
        if (!isEnable) return;
        EngineLog.Log(str);
    }

    public static void Log(string str, object? obj1)
    {
        if (!isEnable) return;
        EngineLog.Log(Format(str, obj1));
    }

    public static void Log(string str, object? obj1, object? obj2)
    {
        if (!isEnable) return;
        EngineLog.Log(Format(str, obj1, obj2));
    }

    public static void Log(string str, object? obj1, object? obj2, object? obj3)
    {
        if (!isEnable) return;
        EngineLog.Log(Format(str, obj1, obj2, obj3));
    }

    public static void Log(string str, object? obj1, object? obj2, object? obj3, object? obj4)
    {
        if (!isEnable) return;
        EngineLog.Log(Format(str, obj1, obj2, obj3, obj4));
    }

    public static void Log(string str, object? obj1, object? obj2, object? obj3, object? obj4, object? obj5)
    {
        if (!isEnable) return;
        EngineLog.Log(Format(str, obj1, obj2, obj3, obj4, obj5));
    }

    public static void Log(string str, params object?[] objects)
    {
        if (!isEnable) return;
        EngineLog.Log(Format(str, objects));
    }

    public static void LogWarning(object str)
    {
        if (!isEnable) return;
        EngineLog.Warning(str);
    }

    public static void LogWarning(string str, params object?[] objects)
    {
        if (!isEnable) return;
        EngineLog.Warning(Format(str, objects));
    }

    public static void LogError(string str)
    {
        if (!isEnable) return;
        EngineLog.Error(str);
    }

    public static void LogError(string str, object? obj1)
    {
        if (!isEnable) return;
        EngineLog.Error(Format(str, obj1));
    }

    public static void LogError(string str, object? obj1, object? obj2)
    {
        if (!isEnable) return;
        EngineLog.Error(Format(str, obj1, obj2));
    }

    public static void LogError(string str, object? obj1, object? obj2, object? obj3)
    {
        if (!isEnable) return;
        EngineLog.Error(Format(str, obj1, obj2, obj3));
    }

    public static void LogError(string str, object? obj1, object? obj2, object? obj3, object? obj4)
    {
        if (!isEnable) return;
        EngineLog.Error(Format(str, obj1, obj2, obj3, obj4));
    }

    public static void LogError(string str, object? obj1, object? obj2, object? obj3, object? obj4, object? obj5)
    {
        if (!isEnable) return;
        EngineLog.Error(Format(str, obj1, obj2, obj3, obj4, obj5));
    }

    public static void LogException(Exception str)
    {
        if (!isEnable) return;
        EngineLog.Exception(str);
    }

    /// <summary>One line per frame of the current call stack, innermost first.</summary>
    public static void PrintTraceBack()
    {
        if (!isEnable) return;
        foreach (var frame in new StackTrace(1, false).GetFrames())
            EngineLog.Log((frame.GetMethod()?.Name ?? "") + "\n");
    }

    /// <summary>Dumps the trees of the scene "NewMain" and of the UI stage, reporting objects whose child count grew.</summary>
    public static void LogNewSceneObjects()
    {
        var scene = Scenes.GetByName("NewMain");
        if (scene != null)
            foreach (var root in scene.GetRootObjects())
                LogAllSceneObject(root.Transform, root.Name);
        // The stage's top level is the UI root, whose display object is kept across loads; a dump does not make one.
        foreach (var kept in Scenes.KeptScene.GetRootObjects())
            if (kept.Name == UiRootName && kept.IsAlive())
                LogAllSceneObject(kept.Transform, kept.Name);
    }

    /// <summary>Children first, then this path: a grown child count is written as "path  old  new"; a shrunk one is ignored.</summary>
    public static void LogAllSceneObject(Transform obj, string name)
    {
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            LogAllSceneObject(child, name + "/" + child.SceneObject.Name);
        }
        if (name == null) return;
        var count = obj.ChildCount;
        if (!gameObjs.TryGetValue(name, out var recorded))
        {
            gameObjs[name] = count;
        }
        else if (recorded < count)
        {
            Log(name + "  " + recorded + "  " + count);
            gameObjs[name] = count;
        }
    }

    // Arguments become their texts first, so specifiers such as {0:0.00} leave numbers as they are.
    // The texts go into a copy: the caller's array is not changed.
    private static string Format(string str, params object?[]? objects)
    {
        if (objects == null) return str;
        var texts = new object?[objects.Length];
        for (var i = 0; i < objects.Length; i++)
            texts[i] = objects[i] is null or string ? objects[i] : objects[i]!.ToString();
        return string.Format(str, texts);
    }

    /// <summary>Takes the platform afresh (tests switch it) and forgets the dump record.</summary>
    internal static void Reset()
    {
        gameObjs.Clear();
        Init();
    }
}

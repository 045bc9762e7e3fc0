using Platform.Engine;
using Platform.Json;

/// <summary>
/// The game service object, supplied by the script module (which derives from it) and reached through
/// <see cref="Instance"/>. Its members are spread over several files, one per service.
/// </summary>
public partial class GameManager : Behaviour
{
    public const string IsPopClientError = "isPopClientError";

    // Device epoch seconds minus server epoch seconds; 0 until the first reply carries the server time.
    private static int timeoffset;

    /// <summary>The update-check switch that lets the error capture show, list and write client errors.</summary>
    public static bool isPopClientError;

    /// <summary>Set by the script module while a guided tutorial runs; input blockers then stay up until hidden.</summary>
    public static bool isGuideMode;

    public static SceneObject? RootManager;

    private static GameManager? instance;

    // Session data of the script module; it lives as long as the object (the return to login keeps it).
    private readonly Dictionary<string, JsonData?> datas = new();

    /// <summary>Answers in place of the script module's "GameManager_hot"."GetInstace" (tests); none asks the module.</summary>
    internal static Func<object?>? ScriptInstanceProvider;

    private static bool CanAskScriptModule => ScriptInstanceProvider != null || ScriptModuleHost.Instance.MyAssembly != null;

    private static object? AskScriptModule() =>
        ScriptInstanceProvider != null
            ? ScriptInstanceProvider()
            : ScriptModuleHost.Instance.InvokeStaticClass("GameManager_hot", "GetInstace");

    /// <summary>The service object; empty while the script module gives none (the next use asks again).</summary>
    public static GameManager? Instance
    {
        get
        {
            GetRootManager();
            if (!instance.IsAlive())
            {
                var answer = AskScriptModule();
                instance = answer == null ? null : (GameManager)answer;
            }
            return instance;
        }
    }

    /// <summary>The persistent root object "RootManager": the held one, the active one of that name, or a new one.</summary>
    private static SceneObject GetRootManager()
    {
        if (RootManager.IsAlive()) return RootManager;
        var root = SceneObject.Find("RootManager");
        if (!root.IsAlive()) root = new SceneObject("RootManager");
        EngineObject.KeepAcrossLoads(root);
        RootManager = root;
        return root;
    }

    /// <summary>Adds the error-capture components to the root object, each only when it has none.</summary>
    internal static void SetLogHandler()
    {
        var root = GetRootManager();
        if (root.GetComponent<LogHandlerCenter>() == null) root.AddComponent<LogHandlerCenter>();
        if (root.GetComponent<LogHandlerCenterEditor>() == null) root.AddComponent<LogHandlerCenterEditor>();
        if (root.GetComponent<ReportBug>() == null) root.AddComponent<ReportBug>();
    }

    /// <summary>Stores a session value under the key, replacing an earlier one.</summary>
    public virtual void SetData(string key, JsonData? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        datas[key] = value;
    }

    /// <summary>The session value of the key; none when it was never stored.</summary>
    public virtual JsonData? GetData(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return datas.GetValueOrDefault(key);
    }

    /// <summary>Takes the server time (Unix seconds) from a reply, so that <see cref="GetNowTime"/> follows the server.</summary>
    public static void SetTimeOffset(int serverTime) => timeoffset = unchecked(Utility.ConvertDateTimeSecond() - serverTime);

    /// <summary>The server's current time in Unix seconds.</summary>
    public virtual int GetNowTime() => unchecked(Utility.ConvertDateTimeSecond() - timeoffset);

    /// <summary>
    /// The server time the clock helpers read: the service object's, or, before the script module has
    /// given one, the device clock corrected by the last server offset.
    /// </summary>
    internal static int CurrentServerTime()
    {
        var gm = instance.IsAlive() ? instance : CanAskScriptModule ? Instance : null;
        return gm != null ? gm.GetNowTime() : unchecked(Utility.ConvertDateTimeSecond() - timeoffset);
    }

    internal static void Reset()
    {
        timeoffset = 0;
        isPopClientError = false;
        RootManager = null;
        instance = null;
        ScriptInstanceProvider = null;
        SourceHanSansCN_Medium = null;
        SourceHanSerifCN_Heavy = null;
        ResetConfig();
    }
}

using Platform.Engine;
using Platform.Json;

/// <summary>
/// The game service object, supplied by the script module (which derives from it) and reached through
/// <see cref="Instance"/>. Its members are spread over several files, one per service. Nearly every
/// instance operation is virtual, and the host calls them through the virtual table (also from inside
/// this class), so that the module's replacements serve the host's own callers too.
/// </summary>
public partial class GameManager : Behaviour
{
    public const string Splash = "Splash";
    public const string Login = "Login";
    public const string Main = "NewMain";
    public const string Game = "RTest";
    public const string Loading = "Loading";
    public const string EmptyCol = "emptyCol";
    public const string Movara = "movara";
    public const string IsPay = "isPay";
    public const string IsPopClientError = "isPopClientError";

    private const string UseLocalConfigKey = "useLocalConfig";

    // Device epoch seconds minus server epoch seconds; 0 until the first reply carries the server time.
    private static int timeoffset;

    /// <summary>Set by the script module while a guided tutorial runs; requests then carry the guide step and input blockers stay up.</summary>
    public static bool isGuideMode;

    /// <summary>True in the desktop editor (Windows, macOS, and the Linux editor of "--dev"): logging and the debug keys answer.</summary>
    public static bool isWindows = IsDesktopEditor();

    /// <summary>The update-check switch "movara"; read only by the script module.</summary>
    public static bool isOpenMVSDK;

    /// <summary>The update-check switch "isPay"; read only by the script module.</summary>
    public static bool isPay;

    /// <summary>The update-check switch that lets the error capture show, list and write client errors.</summary>
    public static bool isPopClientError;

    /// <summary>A flag for the script module; the host only initialises it.</summary>
    public static bool isTest;

    /// <summary>Set when <see cref="Init"/> has run in this process.</summary>
    public static bool isInit;

    /// <summary>Whether <see cref="Init"/> starts the attribution reporter.</summary>
    public static bool isOpenAppLogReporter = true;

    public static SceneObject? RootManager;

    private static GameManager? instance;

    /// <summary>Key of the current guide step, sent with every request in guide mode as "leadEggId".</summary>
    public string curEggKey = "";

    /// <summary>Event name of the current guide step, sent in guide mode as "leadEvent".</summary>
    public string curGuideEventName = "";

    public string playGuideAnimVal = "";

    /// <summary>A flag of the script module; the return to login sets it back to true.</summary>
    public bool IsFirstActiveUIMain = true;

    /// <summary>A field for the script module.</summary>
    public string? test;

    // Session data of the script module; it lives as long as the object (the return to login keeps it).
    private readonly Dictionary<string, JsonData?> datas = new();

    /// <summary>Answers in place of the script module's "GameManager_hot"."GetInstace" (tests); none asks the module.</summary>
    internal static Func<object?>? ScriptInstanceProvider;

    /// <summary>Starts the rewarded-video ads SDK and the attribution reporter; replaceable for tests.</summary>
    internal static Action StartAds = StartAdsAndAttribution;

    private static bool CanAskScriptModule => ScriptInstanceProvider != null || ScriptModuleHost.Instance.MyAssembly != null;

    private static object? AskScriptModule() =>
        ScriptInstanceProvider != null
            ? ScriptInstanceProvider()
            : ScriptModuleHost.Instance.InvokeStaticClass("GameManager_hot", "GetInstace");

    private static bool IsDesktopEditor() =>
        AppInfo.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    /// <summary>The service object; empty while the script module gives none (the next use asks again).</summary>
    public static GameManager? Instance
    {
        get
        {
            // The root object comes first, so that the module's provider can put the component on it.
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

    /// <summary>
    /// The once-per-process start: the lazy table's hooks, the error capture on the root object, the
    /// ads SDK and the attribution reporter. Later calls (every start-up pass calls it) return at once.
    /// </summary>
    public static void Init()
    {
        if (isInit) return;
        isInit = true;
        RigsterJsonEx();
        SetLogHandler();
        StartAds();
    }

    private static void StartAdsAndAttribution()
    {
        ATManager._instance.ATSDKInit();
        if (isOpenAppLogReporter) AppLogReporterBehavior.Instance.Initialize();
    }

    /// <summary>Adds the error-capture components to the root object, each only when it has none.</summary>
    internal static void SetLogHandler()
    {
        var root = GetRootManager();
        if (root.GetComponent<LogHandlerCenter>() == null) root.AddComponent<LogHandlerCenter>();
        if (root.GetComponent<LogHandlerCenterEditor>() == null) root.AddComponent<LogHandlerCenterEditor>();
        if (root.GetComponent<ReportBug>() == null) root.AddComponent<ReportBug>();
    }

    /// <summary>
    /// Takes the switches of the update-check reply: each member is on when it reads as the integer 1.
    /// "useLocalConfig" counts everywhere; the other three are off in the editor whatever the reply says.
    /// </summary>
    public static void OnSDKSwitchChange(JsonData? data)
    {
        var editor = Utility.IsEditor();
        isUseLocalConfig = IsOn(data, UseLocalConfigKey);
        isOpenMVSDK = !editor && IsOn(data, Movara);
        isPay = !editor && IsOn(data, IsPay);
        isPopClientError = !editor && IsOn(data, IsPopClientError);
        LogHelper.Log("------------OnSDKSwitchChange----------{0}", data?.ToJson() ?? "");
    }

    private static bool IsOn(JsonData? data, string key) => data.GetValueInt(key) == 1;

    // ---- session data --------------------------------------------------------------------------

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

    // ---- server clock --------------------------------------------------------------------------

    /// <summary>Takes the server time (Unix seconds) from a reply, so that <see cref="GetNowTime"/> follows the server.</summary>
    public static void SetTimeOffset(int serverTime) => timeoffset = unchecked(Utility.ConvertDateTimeSecond() - serverTime);

    /// <summary>Seconds from the server's now to <paramref name="targetTime"/>; negative once it has passed.</summary>
    public virtual int GetDisTime(int targetTime) => unchecked(targetTime - GetNowTime());

    /// <summary>The server's current time in Unix seconds.</summary>
    public virtual int GetNowTime() => unchecked(Utility.ConvertDateTimeSecond() - timeoffset);

    /// <summary>The server's current time in Unix milliseconds (the offset is widened before it is scaled).</summary>
    public virtual long GetNowTimeMS() => Utility.ConvertDateTime() - timeoffset * 1000L;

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
        isGuideMode = false;
        isWindows = IsDesktopEditor();
        isOpenMVSDK = false;
        isPay = false;
        isPopClientError = false;
        isTest = false;
        isInit = false;
        isOpenAppLogReporter = true;
        RootManager = null;
        instance = null;
        ScriptInstanceProvider = null;
        StartAds = StartAdsAndAttribution;
        SourceHanSansCN_Medium = null;
        SourceHanSerifCN_Heavy = null;
        ResetConfig();
        ResetScenes();
    }
}

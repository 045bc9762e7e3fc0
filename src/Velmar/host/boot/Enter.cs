using System.Collections;
using Platform.Android;
using Platform.Content;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Platform.Json;
using Platform.Net;
using Platform.Runtime;
using Platform.Tween;
using Platform.UI;

/// <summary>
/// The start-up driver of the scene "Login": checks the pack, feeds the metadata images, shows the start-up
/// panel, runs the update check (and the content update when it is ordered), loads the script module and
/// hands the game over to it. One pass per start; every restart and every return to login makes a new one.
/// Main thread only. Sections: creation, the start of the game, the panel, the script module's members;
/// the update check and the entry into the game are in the other parts of this class.
/// </summary>
public partial class Enter : Behaviour
{
    public const string Resources_ext = "Resources_ext";
    public const string ServerConfig = "ServerConfig";

    /// <summary>Preference key of the stored pack version: the empty text.</summary>
    public const string PackVersion = "";

    public const string StatusInit = "初始化...";

    /// <summary>Never assigned by the host; for the script module.</summary>
    public static Enter? Instance;

    /// <summary>
    /// The supplementary metadata images, in the order they are fed: for each role the name this build
    /// gives the assembly. Roles whose code lives in a larger assembly here have no file of their own, so
    /// reading them fails and is logged, and the start goes on.
    /// </summary>
    public static IReadOnlyList<string> AOTMetaAssemblyNames { get; } =
    [
        "System.Private.CoreLib.dll",
        "System.Runtime.dll",
        "System.Linq.dll",
        "Platform.Tasks.dll",
        "Velmar.dll",
        "Platform.dll",
        "Platform.Timeline.dll",
        "Platform.EngineUI.dll",
        "AppLogSdk.dll",
        "Platform.Json.dll",
        "Platform.Content.ResourceManager.dll",
        "Platform.Content.dll",
        "Platform.Tasks.Content.dll",
        "Platform.Collections.dll",
        "Platform.Mathematics.dll",
        "Platform.Burst.dll",
        "Platform.Tween.dll",
        "Platform.Net.Legacy.dll",
        "Platform.Net.dll",
        "Platform.Net.Bundles.dll",
        "SimpleJson.dll",
        "Platform.Net.LongConnection.dll",
    ];

    private static readonly Dictionary<string, byte[]> s_assetDatas = new(StringComparer.Ordinal);

    public SceneObject? PreloadingUI;
    public SceneObject? mClipCamera;
    public Camera? mCamera;

    /// <summary>Scene references for the script module; the host neither sets nor reads them.</summary>
    public SceneObject? loadingAnimation;
    public Texture2D? texture;

    private UiPanel? panel;
    private UiObject? descText;
    private UiObject? versionText;
    private UiObject? plateNumberText;
    private UiProgressBar? loading;
    private UiComponent? tipView;
    private CanvasImage? mClipImage;
    private string gameVersion = "";
    private int sourcePercent;
    private readonly string isHotfixUpdateAppKey;
    private readonly AddressableUpdater _addressableUpdater;
    private bool listening;

    public Enter()
    {
        sourcePercent = 80;
        isHotfixUpdateAppKey = "isHotfixUpdateApp";
        _addressableUpdater = new AddressableUpdater();
    }

    // ---- creation ----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        StartupTrace.Mark("login scene");
        CallCrashHandler();
        CheckPackVersion();
        StartRoutine(ReadMetadataImages());
    }

    private static void CallCrashHandler()
    {
        try
        {
            var activity = JavaBridge.GetStatic<JavaObject>(JavaNames.EnginePlayer, "currentActivity");
            JavaBridge.CallStatic(JavaNames.CrashHandler, "OnLoad", activity);
        }
        catch (JavaException ex)
        {
            // Without a crash handler the game still starts; the engine's own capture remains.
            LogHelper.LogWarning("The crash handler is not available: " + ex.Message);
        }
    }

    /// <summary>A new build over an old one starts clean: both content caches and every preference go.</summary>
    internal static void CheckPackVersion()
    {
        var stored = Prefs.GetString(PackVersion, "");
        if (stored == CCD._packVersion) return;
        if (stored.Length > 0)
        {
            DeleteContentCaches();
            Prefs.DeleteAll();
        }
        Prefs.SetString(PackVersion, CCD._packVersion);
        Prefs.Save();
    }

    private static void DeleteContentCaches()
    {
        try
        {
            foreach (var folder in new[] { ContentSystem.CatalogCacheFolder, ContentSystem.BundleCacheFolder })
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            LogHelper.Log("The content caches of the earlier pack were deleted.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogHelper.LogError("Error Occured: {0}", ex.Message);
        }
    }

    /// <summary>The location of a metadata image in the streaming-assets folder, as a URL.</summary>
    internal static string ImagePath(string name)
    {
        var path = AppFolders.StreamingAssetsPath + "/" + name;
        if (!path.Contains("://", StringComparison.Ordinal)) path = "file://" + path;
        if (path.EndsWith(".dll", StringComparison.Ordinal)) path += ".bytes";
        return path;
    }

    private IEnumerator ReadMetadataImages()
    {
        foreach (var name in AOTMetaAssemblyNames)
        {
            var path = ImagePath(name);
            LogHelper.Log("start download asset:{0}", path);
            var request = WebRequest.Get(path).Send();
            yield return request;
            if (request.Error == null)
            {
                LogHelper.Log("dll:{0}  size:{1}", name, request.Bytes.Length);
                s_assetDatas[name] = request.Bytes;
            }
            else LogHelper.Log(request.Error);
            request.Dispose();
        }
        StartupTrace.Mark("metadata images read");
        StartGame();
    }

    // ---- the start of the game -------------------------------------------------------------------

    private void StartGame()
    {
        FeedMetadataImages();
        UiFonts.DefaultFontName = "Source Han Serif CN Heavy";
        GameManager.Init();
        GameManager.SourceHanSansCN_Medium = LoadFont("UI/SourceHanSansCN-Medium", "Source Han Sans CN Medium");
        GameManager.SourceHanSerifCN_Heavy = LoadFont("UI/SourceHanSerifCN-Heavy", "Source Han Serif CN Heavy");
        AppInfo.VSyncCount = 0;
        AppInfo.TargetFrameRate = 60;
        FrameClock.TimeScale = 1f;

        SetUpPanel();
        SetStatus(StatusInit);
        sourcePercent = EngineRandom.Range(80, 90);
        GetRoot()?.GetTransition("t0")?.Play(null, 1, 0.1f, 0.25f, 0f);

        if (Splash.Instance.IsAlive())
        {
            Splash.Instance!.LogoFadeOut(() =>
            {
                GameManager.UnLoadLocalScene(BootScenes.Splash);
                StartVersionCheck();
            });
        }
        else StartVersionCheck();
    }

    private static void FeedMetadataImages()
    {
        const MetadataImageMode mode = MetadataImageMode.Consistent;
        foreach (var name in AOTMetaAssemblyNames)
        {
            if (!s_assetDatas.TryGetValue(name, out var bytes)) continue;
            var result = MetadataImages.Feed(bytes, mode);
            LogHelper.Log("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", name, mode, result);
        }
        s_assetDatas.Clear();
    }

    private static Font? LoadFont(string path, string name)
    {
        var font = BuiltInResources.Load<Font>(path);
        if (font != null) UiFonts.Register(font, name, name);
        else LogHelper.LogWarning("The built-in font " + path + " is missing; the UI keeps its default font.");
        return font;
    }

    // ---- the start-up panel -------------------------------------------------------------------

    private void SetUpPanel()
    {
        if (PreloadingUI.IsAlive()) PreloadingUI!.SetActive(true);
        UIManager.Instance.AdaptiveUI();
        panel = PreloadingUI.IsAlive() ? PreloadingUI!.GetComponent<UiPanel>() : null;
        var root = panel?.CreateUi();
        if (root != null)
        {
            descText = root.GetChild("descText");
            versionText = root.GetChild("versionText");
            plateNumberText = root.GetChild("plateNumberText");
            loading = root.GetChild("loadingBar") as UiProgressBar;
            tipView = root.GetChild("tipView") as UiComponent;
            root.MakeFullScreen();
        }
        else LogHelper.LogError("The start-up panel could not be made; the start goes on without it.");
        if (!listening)
        {
            NotiCenter.AddEventListener<JsonData?>("OnEnterGame", OnEnterGame, 2);
            NotiCenter.AddEventListener<JsonData?>("OnFristEnterGame", OnFristEnterGame, 2);
            listening = true;
        }
        var clipCanvas = SceneObject.Find("ClipCanvas");
        mClipImage = clipCanvas?.Transform.Find("RawImage")?.SceneObject.GetComponent<CanvasImage>();
        mClipCamera = SceneObject.Find("Camera");
        mCamera = mClipCamera?.GetComponent<Camera>();
        tipView?.Center();
    }

    private UiComponent? GetRoot() => panel?.Ui;

    private void SetStatus(string text)
    {
        if (descText != null) descText.Text = text;
    }

    /// <summary>The status line, for tests and diagnostics.</summary>
    public string StatusText => descText?.Text ?? "";

    /// <summary>The version line (the speed line during a download).</summary>
    public string VersionText => versionText?.Text ?? "";

    /// <summary>The progress bar's value, 0 to 100.</summary>
    public double Progress => loading?.Value ?? 0;

    private void OnEnterGame(JsonData? _) => FadeClip(1f, null);

    private void OnFristEnterGame(JsonData? duration)
    {
        var d = duration.GetFloat(1f);
        GetRoot()?.GetTransitionAt(0).Play(null, 1, 0.02f, 1f - d, 1f);
        FadeClip(d, () =>
        {
            if (panel.IsAlive()) panel!.SceneObject.SetActive(false);
            if (mClipImage.IsAlive()) mClipImage!.SceneObject.SetActive(false);
            if (mClipCamera.IsAlive()) mClipCamera!.SetActive(false);
        });
    }

    private void FadeClip(float seconds, Action? done)
    {
        if (!mClipImage.IsAlive())
        {
            done?.Invoke();
            return;
        }
        var image = mClipImage!;
        var start = image.Color;
        Tweens.To(() => 0f, t => { if (image.IsAlive()) image.Color = start with { A = start.A * (1f - t) }; }, 1f, seconds)
            .SetEase(Ease.Linear).SetTarget(image).OnComplete(done);
    }

    // ---- members for the script module ---------------------------------------------------------

    /// <summary>Plays the panel's first transition, then calls <paramref name="cb"/> and unloads "Login".</summary>
    public void UnLoad(Action? cb)
    {
        var root = GetRoot();
        void Done()
        {
            cb?.Invoke();
            GameManager.UnLoadLocalScene(BootScenes.Login);
        }
        if (root == null || root.TransitionCount == 0) Done();
        else root.GetTransitionAt(0).Play(Done, 1, 0.1f, 0f, 1f);
    }

    /// <summary>The bytes read for one metadata image while they are held.</summary>
    public static byte[] GetAssetData(string dllName) =>
        s_assetDatas.TryGetValue(dllName, out var bytes)
            ? bytes
            : throw new KeyNotFoundException($"No metadata image \"{dllName}\" is held.");

    protected override void OnDestroyed()
    {
        if (listening)
        {
            NotiCenter.RemoveEventListener<JsonData?>("OnEnterGame", OnEnterGame);
            NotiCenter.RemoveEventListener<JsonData?>("OnFristEnterGame", OnFristEnterGame);
            listening = false;
        }
        PreloadingUI = null;
    }

    internal static void Reset() => s_assetDatas.Clear();
}

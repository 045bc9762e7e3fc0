using Platform.Engine;
using Platform.EngineUI;

/// <summary>
/// Starts the script module's test entry without the boot scenes: when enabled it prepares the asset layer
/// and the shared start-up assets, then loads the test scene "RTest" and calls "HotGameTest"."Start".
/// The progress fields are kept for the scene's loading display, which nothing fills.
/// </summary>
public class GameTestStart : Behaviour
{
    public static GameTestStart? Instance;

    public float sourcePercent = 95f;
    public float scenePercent = 4f;
    public int doneNum;
    public CanvasText? descText;
    public CanvasImage? progressBar;
    public Action? finishCallBack;
    public Action? submitCallBack;
    public long updateSize;
    public List<string> labelList = new();
    public Dictionary<string, string> bundleHashDict = new();

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // The service object comes from the script module, so the module is loaded before the scene.
    protected override void OnEnabled() => TestLaunch.PrepareAssets(() =>
    {
        if (TestLaunch.StartModule()) GameManager.Instance?.GameScene(() => TestLaunch.Call("Start", ""));
    });

    public void LoadDll() { }
}

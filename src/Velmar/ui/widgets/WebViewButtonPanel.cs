using Platform.Engine;
using Platform.EngineUI;

/// <summary>
/// The buttons of the in-app web page's canvas: hide, back, forward and refresh, and the rectangle the page
/// is fitted into. Each button asks the game service object at click time, so a replaced one is honoured.
/// </summary>
public class WebViewButtonPanel : Behaviour
{
    // Paths under the panel's own object, as the canvas template has them.
    public const string HidePath = "Buttons/Hide";
    public const string BackPath = "Buttons/Back";
    public const string ForwardPath = "Buttons/Forward";
    public const string RefreshPath = "Buttons/Refresh";
    public const string PagePath = "Page";

    private CanvasButton? webViewHideBtn;
    private CanvasButton? webViewGoBackBtn;
    private CanvasButton? webViewGoForwardBtn;
    private CanvasButton? webViewRefreshBtn;
    private bool wired;
    private bool started;

    /// <summary>The rectangle whose area the page takes; none when the page object has no rectangle.</summary>
    public RectBox? viewParent;

    /// <summary>Finds the four buttons and the page rectangle (the game service object calls it when it attaches the view).</summary>
    public void Init()
    {
        webViewHideBtn = Button(HidePath);
        webViewGoBackBtn = Button(BackPath);
        webViewGoForwardBtn = Button(ForwardPath);
        webViewRefreshBtn = Button(RefreshPath);
        viewParent = Transform.Find(PagePath)?.SceneObject.GetComponent<RectBox>();
        Wire();
    }

    protected override void OnStart()
    {
        started = true;
        Wire();
    }

    private CanvasButton? Button(string path) => Transform.Find(path)?.SceneObject.GetComponent<CanvasButton>();

    // Wired once, when both the component has started and the buttons are known.
    private void Wire()
    {
        if (wired || webViewHideBtn == null || !started) return;
        wired = true;
        webViewHideBtn.OnClick.AddListener(() => GameManager.Instance?.WebViewHide());
        webViewGoBackBtn?.OnClick.AddListener(() => GameManager.Instance?.WebViewGoBack());
        webViewGoForwardBtn?.OnClick.AddListener(() => GameManager.Instance?.WebViewGoForward());
        webViewRefreshBtn?.OnClick.AddListener(() => GameManager.Instance?.WebViewRefresh());
    }
}

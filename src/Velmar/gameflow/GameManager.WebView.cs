using Platform.Engine;
using Platform.Web;

/// <summary>
/// The in-app web page: a web view on the object "WebViewHost", framed by the button panel of the canvas
/// "WebViewCanvas" in the scene "Login", with the view manager's overlay under it while it shows. Only
/// https addresses, or hosts the web view allows, are opened, and only they receive the cookie.
/// </summary>
public partial class GameManager
{
    public const string WebViewHost = "WebViewHost";
    public const string WebViewCanvas = "WebViewCanvas";

    /// <summary>The text shown when a page fails to load or answers nothing within the web view's time-out.</summary>
    public const string WebPageFailedTip = "网页加载失败，请稍后再试";

    /// <summary>The current web view; none before the first page and after the view closed itself.</summary>
    public WebView? webView;

    /// <summary>The button panel on the web-view canvas, found once and kept.</summary>
    public WebViewButtonPanel? WKWebView;

    /// <summary>Makes sure a web view exists and is wired; an existing one is reused.</summary>
    public virtual void CreationWebObject()
    {
        if (webView.IsAlive()) return;
        // The host sits under the panel, which is switched off while no page shows: look there too.
        var host = SceneObject.Find(WebViewHost);
        if (!host.IsAlive() && WKWebView.IsAlive()) host = WKWebView!.Transform.Find(WebViewHost)?.SceneObject;
        if (!host.IsAlive()) host = new SceneObject(WebViewHost);
        webView = host!.AddComponent<WebView>();
        AddWebViewEvent();
    }

    /// <summary>Frames the view by the panel's page rectangle and answers its events.</summary>
    protected virtual void AddWebViewEvent()
    {
        var view = webView ?? throw new InvalidOperationException("GameManager.AddWebViewEvent: there is no web view to wire.");
        if (WKWebView == null)
        {
            var canvas = FindGameObjectInSceneName(WebViewCanvas, Login)
                ?? throw new InvalidOperationException($"GameManager.AddWebViewEvent: \"{WebViewCanvas}\" was not found in the scene \"{Login}\".");
            WKWebView = canvas.GetComponent<WebViewButtonPanel>()
                ?? throw new InvalidOperationException($"GameManager.AddWebViewEvent: \"{WebViewCanvas}\" has no web-view button panel.");
            WKWebView.Init();
        }
        var panel = WKWebView;
        view.ReferenceRectTransform = panel.viewParent;
        view.Transform.SetParent(panel.Transform, false);
        view.OnPageFinished += (v, _, _) =>
        {
            NotiCenter.DispatchEvent(EventName.OpenAndCloseDoRequestView, false);
            panel.SceneObject.SetActive(true);
            UIManager.ShowProtectBg(null, 3f);
            v.Show(false, WebViewEdge.None, 0.4f);
        };
        // A page that cannot load must not leave the waiting view up with no way out.
        view.OnPageErrorReceived += (_, _, _) =>
        {
            NotiCenter.DispatchEvent(EventName.OpenAndCloseDoRequestView, false);
            UIManager.Instance.PopTip(WebPageFailedTip);
        };
        view.OnShouldClose += _ =>
        {
            webView = null;
            UIManager.HideProtectBg(0.1f);
            panel.SceneObject.SetActive(false);
            return true;
        };
    }

    /// <summary>Opens a page with a cookie for it. In the editor only a tip says to use a device.</summary>
    public virtual void OpenWeb(string url, string cookie)
    {
        if (Utility.IsEditor())
        {
            UIManager.Instance.PopTip("请在移动设备上使用!");
            return;
        }
        if (!WebView.IsAllowed(url))
        {
            // Neither the page nor the cookie goes to an address the view would not trust.
            EngineLog.Warning("GameManager.OpenWeb: the address is not https or an allowed host; nothing was opened.");
            return;
        }
        CreationWebObject();
        if (!string.IsNullOrEmpty(cookie)) WebView.SetCookie(url, cookie);
        NotiCenter.DispatchEvent(EventName.OpenAndCloseDoRequestView, true);
        webView!.Load(url);
    }

    /// <summary>Hides the page; the view stays for the next page. Then the overlay and the panel go.</summary>
    public virtual void WebViewHide()
    {
        if (!webView.IsAlive()) return;
        var panel = WKWebView;
        webView!.Hide(false, WebViewEdge.None, 0.4f, () =>
        {
            UIManager.HideProtectBg(0.1f);
            if (panel.IsAlive()) panel!.SceneObject.SetActive(false);
        });
    }

    // Without a view there is nothing to move: the buttons do nothing rather than fail.
    public virtual void WebViewGoBack() => AliveWebView()?.GoBack();

    public virtual void WebViewGoForward() => AliveWebView()?.GoForward();

    public virtual void WebViewRefresh() => AliveWebView()?.Reload();

    private WebView? AliveWebView() => webView.IsAlive() ? webView : null;
}

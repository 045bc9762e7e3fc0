/*
 * Opens pages in the in-app web view from an HTTP listener on the local machine and checks the
 * view, its canvas, the overlay and the waiting notice together. The constructor starts the
 * listener, allows its host, registers the UI package and loads a Login scene that holds the
 * canvas and its buttons. Serve then answers requests in the background and notes their cookies,
 * while the waiting list records the notices that GameManager sends. Tests call OpenWeb, run
 * frames until the page's title appears, and press buttons through Click.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Engine;
using Platform.EngineUI;
using Platform.UI;
using Platform.Web;

namespace Velmar.Tests.gameflow;

/// <summary>
/// The in-app web page over a small local site, with the web-view canvas in a "Login" scene made here and
/// the common UI package whose blocker lies under the page.
/// </summary>
public sealed class WebPageTests : GameServiceFixture
{
    private const string CommonPackage = """
    { "id": "cmn", "name": "aaaCommon", "items": [
        { "id": "pb", "type": "component", "name": "ProtectBg", "width": 1080, "height": 2160, "opaque": true } ] }
    """;

    private readonly HttpListener site = new();
    private readonly string root;
    private readonly List<string> cookies = [];
    private readonly List<bool> waiting = [];
    private SceneObject canvas = null!;

    public WebPageTests()
    {
        // Port 0 lets the system pick a free port; the listener below needs a definite number in
        // its prefix, so the probe is stopped to give the port up.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        root = $"http://127.0.0.1:{port}/";
        site.Prefixes.Add(root);
        site.Start();
        // Not awaited, because the loop runs for as long as the site is open.
        _ = Task.Run(Serve);
        WebView.AllowedHosts.Add("127.0.0.1");
        UIManager.Reset();
        UiPackage.AddPackage(Encoding.UTF8.GetBytes(CommonPackage), "aaaCommon", null);
        // The canvas field is filled when this builder runs, so it is null until the scene is
        // loaded below.
        Scenes.RegisterBuiltIn(GameManager.Login, _ =>
        {
            canvas = new SceneObject(GameManager.WebViewCanvas);
            canvas.SetActive(false);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectBox>();
            var buttons = Child(canvas, "Buttons");
            foreach (var name in new[] { "Hide", "Back", "Forward", "Refresh" }) Child(buttons, name).AddComponent<CanvasButton>();
            Child(canvas, "Page").AddComponent<RectBox>();
            canvas.AddComponent<WebViewButtonPanel>();
        });
        Scenes.Load(GameManager.Login);
        NotiCenter.AddEventListener<bool>(EventName.OpenAndCloseDoRequestView, waiting.Add);
    }

    public override void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which is how Serve ends.
        site.Close();
        UIManager.Reset();
        base.Dispose();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private async Task Serve()
    {
        while (site.IsListening)
        {
            HttpListenerContext context;
            try { context = await site.GetContextAsync(); }
            catch (Exception) { return; }
            lock (cookies) cookies.Add(context.Request.Headers["Cookie"] ?? "");
            // The title is the path without its slashes, so a request for /first is titled "first"
            // and a test can tell pages apart.
            var body = Encoding.UTF8.GetBytes($"<title>{context.Request.Url!.AbsolutePath.Trim('/')}</title>text");
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    private void Click(string button) =>
        canvas.Transform.Find("Buttons/" + button)!.SceneObject.GetComponent<CanvasButton>()!.OnClick.Invoke();

    /// <summary>
    /// The blocker counts as up only if it is alive, visible and attached to the UI root; a hidden
    /// or detached one does not.
    /// </summary>
    private static bool Overlay => UIManager.m_ProtectBg is { IsDisposed: false, Visible: true } bg && bg.Parent == UiRoot.Instance;

    /// <summary>
    /// The title is checked as well as the loading flag, since the page before may also have
    /// finished loading.
    /// </summary>
    private void Loaded(string title) =>
        Assert.True(Player.RunUntil(() => Gm.webView is { IsLoading: false } v && v.Title == title, TimeSpan.FromSeconds(20)));

    [Fact]
    public void A_page_opens_with_its_cookie_over_the_canvas_and_the_buttons_drive_it()
    {
        Gm.OpenWeb(root + "first", "sid=1");
        // The notice to wait is sent inside OpenWeb, before any frame runs.
        Assert.Equal([true], waiting);
        Loaded("first");
        Player.RunFrames(6);
        var view = Gm.webView!;
        Assert.Equal([true, false], waiting);
        Assert.True(canvas.ActiveSelf);
        Assert.True(view.IsShown);
        Assert.True(Overlay);
        Assert.Same(Gm.WKWebView!.viewParent, view.ReferenceRectTransform);
        Assert.Equal("sid=1", cookies.Single());
        // The overlay is raised for 3 s of real time; the page stays.
        Player.RunFrames(18);
        Assert.True(Overlay);
        // The overlay is still up 24 frames after the load, 6 and then 18, and is gone by frame
        // 32.
        Player.RunFrames(8);
        Assert.False(Overlay);
        Assert.True(view.IsShown);

        Gm.OpenWeb(root + "second", "sid=1");
        Loaded("second");
        // A second page goes into the view that is already there, which gives Back and Forward a
        // history to move through.
        Assert.Same(view, Gm.webView);
        Click("Back");
        Loaded("first");
        Click("Forward");
        Loaded("second");

        Assert.True(Overlay);
        Click("Hide");
        Player.RunFrames(6);
        Assert.False(view.IsShown);
        Assert.False(Overlay);
        Assert.False(canvas.ActiveSelf);
        // Hide only puts the view out of sight; the same view object is kept.
        Assert.Same(view, Gm.webView);
    }

    [Fact]
    public void After_the_view_closes_itself_the_next_page_gets_a_new_view_on_the_same_host()
    {
        Gm.OpenWeb(root + "first", "");
        Loaded("first");
        var host = Gm.webView!.SceneObject;
        Assert.True(Overlay);
        Assert.True(Gm.webView.RequestClose());
        // Closing drops the view at once, but its host object stays and takes the next view.
        Assert.Null(Gm.webView);
        Assert.False(canvas.ActiveSelf);
        Player.RunFrames(2);
        Assert.False(Overlay);
        // With no view open, these two calls must pass without an exception.
        Gm.WebViewGoBack();
        Gm.WebViewRefresh();

        Gm.OpenWeb(root + "again", "");
        Loaded("again");
        Assert.Same(host, Gm.webView!.SceneObject);
    }

    [Fact]
    public void In_the_editor_no_page_opens()
    {
        // In the editor OpenWeb stops early: no view, no notice and no request to the site.
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        Gm.OpenWeb(root + "first", "sid=1");
        Player.RunFrames(3);
        Assert.Null(Gm.webView);
        Assert.Empty(waiting);
        Assert.Empty(cookies);
    }

    [Theory]
    [InlineData("http://example.com/", "sid=2")]
    [InlineData("javascript:alert(document.cookie)", "sid=2")]
    public void An_address_that_is_not_trusted_opens_nothing_and_gets_no_cookie(string url, string cookie)
    {
        Gm.OpenWeb(url, cookie);
        Assert.Null(Gm.webView);
        Assert.Empty(waiting);
        Assert.Equal("", WebView.GetCookieHeader(url));
    }

    [Fact]
    public void A_page_that_cannot_load_closes_the_waiting_view()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var closed = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        // Once the probe stops, nothing listens on that port, so the load fails and the second
        // notice must end the waiting.
        probe.Stop();
        Gm.OpenWeb(closed, "");
        Assert.True(Player.RunUntil(() => waiting.Count == 2, TimeSpan.FromSeconds(20)));
        Assert.Equal([true, false], waiting);
        Assert.False(canvas.ActiveSelf);
    }
}

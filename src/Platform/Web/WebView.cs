using System.Net;
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Platform.Net;
using Platform.Overlay;
using WebRequest = Platform.Net.WebRequest;

namespace Platform.Web;

/// <summary>
/// The in-app web view of the desktop: a panel on the overlay that loads a page over HTTP and shows its
/// title and text in the screen area of its reference rectangle. It loads only https addresses, or any
/// address of a host on <see cref="AllowedHosts"/>; cookies set for a page go only with requests to that
/// page's host and are never written to the log. Every event is raised on the main thread.
/// </summary>
public sealed class WebView : OverlayBehaviour
{
    /// <summary>Seconds a page may take to load before the load fails.</summary>
    public const int DefaultTimeoutSeconds = 15;

    private static readonly HashSet<string> Hosts = new(StringComparer.OrdinalIgnoreCase);
    private static CookieContainer _cookies = new();

    private readonly List<string> _back = new();
    private readonly List<string> _forward = new();
    private WebRequest? _request;
    private bool _shown;
    private float _shownAmount;
    private (bool Showing, bool Fade, WebViewEdge Edge, float Duration, float Elapsed, Action? Done)? _transition;
    private Vector2 _scroll;
    private OverlayStyle? _titleStyle, _pageStyle;

    // Views tick from the frame rather than from their own update: a view waits for its page while the
    // panel it sits in is switched off.
    private static readonly List<WebView> Live = new();

    static WebView()
    {
        Player.RegisterReset(ResetStatics);
        Player.RegisterSystem("WebViews", FrameStage.AfterFrame, TickAll);
    }

    private WebView() { }

    protected internal override void OnCreate()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    /// <summary>Hosts whose pages load over any scheme the view speaks (http and https); others need https.</summary>
    public static ICollection<string> AllowedHosts => Hosts;

    /// <summary>Raised when a page has loaded (or the server answered with an error page): view, status code, address.</summary>
    public event Action<WebView, int, string>? OnPageFinished;

    /// <summary>Raised when a page could not be loaded at all: view, error code (negative), message.</summary>
    public event Action<WebView, int, string>? OnPageErrorReceived;

    /// <summary>Asked when the view wants to close (the Escape key while shown); true lets it close and go.</summary>
    public event Func<WebView, bool>? OnShouldClose;

    /// <summary>The rectangle whose screen area the page takes; the whole screen, inset, without one.</summary>
    public RectBox? ReferenceRectTransform { get; set; }

    public int TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The address of the page shown (or loading), or null.</summary>
    public string? Url { get; private set; }

    public string Title { get; private set; } = "";

    /// <summary>The page's readable text, as shown.</summary>
    public string PageText { get; private set; } = "";

    public int StatusCode { get; private set; }

    public bool IsLoading => _request != null;

    /// <summary>Whether the panel is on screen (also while it slides or fades).</summary>
    public bool IsShown => _shown || _transition != null;

    public bool CanGoBack => _back.Count > 0;

    public bool CanGoForward => _forward.Count > 0;

    /// <summary>Whether a page at <paramref name="url"/> may be loaded: https, or a host on <see cref="AllowedHosts"/>.</summary>
    public static bool IsAllowed(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.Scheme == Uri.UriSchemeHttps || Hosts.Contains(uri.Host);
    }

    /// <summary>
    /// Stores a cookie ("name=value" with optional attributes) for the host of <paramref name="url"/>;
    /// refused, with a log line that names only the host, for an address the view would not load.
    /// </summary>
    public static bool SetCookie(string url, string cookie)
    {
        if (string.IsNullOrEmpty(cookie)) return false;
        if (!IsAllowed(url))
        {
            EngineLog.Warning($"WebView: no cookie set for {Describe(url)}: only https or allowed hosts take cookies.");
            return false;
        }
        var uri = new Uri(url);
        try
        {
            _cookies.SetCookies(uri, cookie);
            return true;
        }
        catch (CookieException)
        {
            EngineLog.Warning($"WebView: a cookie for {uri.Host} was not in a form that can be stored.");
            return false;
        }
    }

    /// <summary>The cookie header the view would send to <paramref name="url"/>.</summary>
    public static string GetCookieHeader(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? _cookies.GetCookieHeader(uri) : "";

    public static void ClearCookies() => _cookies = new CookieContainer();

    /// <summary>Loads a page; the page before it goes on the back list.</summary>
    public void Load(string url)
    {
        if (Url != null && Url != url) _back.Add(Url);
        _forward.Clear();
        Fetch(url);
    }

    public void Reload()
    {
        if (Url != null) Fetch(Url);
    }

    public void GoBack() => Step(_back, _forward);

    public void GoForward() => Step(_forward, _back);

    // The page on top of one history list is loaded, the current one going onto the other.
    private void Step(List<string> from, List<string> to)
    {
        if (from.Count == 0) return;
        if (Url != null) to.Add(Url);
        var url = from[^1];
        from.RemoveAt(from.Count - 1);
        Fetch(url);
    }

    /// <summary>Shows the panel, fading and sliding in from <paramref name="edge"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void Show(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completionHandler = null) =>
        Transition(true, fade, edge, duration, completionHandler);

    /// <summary>Hides the panel the same way; the page and its history stay for the next show.</summary>
    public void Hide(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f, Action? completionHandler = null) =>
        Transition(false, fade, edge, duration, completionHandler);

    /// <summary>Asks whether the view may close (as the platform does); when allowed it goes away.</summary>
    public bool RequestClose()
    {
        var allow = OnShouldClose?.Invoke(this) ?? true;
        if (allow) EngineObject.Destroy(this);
        return allow;
    }

    private void Transition(bool showing, bool fade, WebViewEdge edge, float duration, Action? done)
    {
        // A transition that is cut short still tells its caller it ended.
        var previous = _transition?.Done;
        _transition = (showing, fade, edge, Math.Max(0f, duration), 0f, done);
        _shown = showing;
        previous?.Invoke();
        if (duration <= 0f) EndTransition();
    }

    private void EndTransition()
    {
        if (_transition is not { } t) return;
        _transition = null;
        _shownAmount = t.Showing ? 1f : 0f;
        t.Done?.Invoke();
    }

    private void Fetch(string url)
    {
        _request?.Abort();
        _request = null;
        Url = url;
        if (!IsAllowed(url))
        {
            EngineLog.Warning($"WebView: {Describe(url)} was not loaded: only https or allowed hosts are.");
            OnPageErrorReceived?.Invoke(this, -1, "The address is not allowed.");
            return;
        }
        var request = WebRequest.Get(url);
        request.Timeout = TimeoutSeconds;
        var cookies = GetCookieHeader(url);
        if (cookies.Length > 0) request.SetRequestHeader("Cookie", cookies);
        _request = request;
        request.Completed += done =>
        {
            if (_request != done) return;
            _request = null;
            if (!IsDestroyed) Finish(done, url);
        };
        request.Send();
    }

    private static void TickAll()
    {
        if (Live.Count == 0) return;
        foreach (var view in Live.ToArray())
            if (!view.IsDestroyed) view.Tick();
    }

    private void Tick()
    {
        if (_transition is { } t)
        {
            var elapsed = t.Elapsed + FrameClock.UnscaledDeltaTime;
            _transition = t with { Elapsed = elapsed };
            var p = t.Duration > 0f ? Math.Clamp(elapsed / t.Duration, 0f, 1f) : 1f;
            _shownAmount = t.Showing ? p : 1f - p;
            if (p >= 1f) EndTransition();
        }
        if (IsShown && IsActiveAndEnabled && Input.GetKeyDown(KeyCode.Escape)) RequestClose();
    }

    private void Finish(WebRequest request, string url)
    {
        using (request)
        {
            if (request.IsNetworkError || request.ResponseCode == 0)
            {
                EngineLog.Warning($"WebView: {Describe(url)} could not be loaded: {request.Error}");
                OnPageErrorReceived?.Invoke(this, -1, request.Error ?? "The page could not be loaded.");
                return;
            }
            StatusCode = (int)request.ResponseCode;
            (Title, PageText) = WebPageText.Read(request.Text);
            _scroll = Vector2.Zero;
        }
        OnPageFinished?.Invoke(this, StatusCode, url);
    }

    protected internal override void OnDestroyed()
    {
        Live.Remove(this);
        _request?.Abort();
        _request = null;
        base.OnDestroyed();
    }

    // ---- drawing ----------------------------------------------------------------------------------

    private static readonly OverlayStyle PageStyle = new()
    {
        Background = new Color(0.97f, 0.97f, 0.95f, 1f),
        TextColor = new Color(0.12f, 0.12f, 0.12f, 1f),
        FontSize = 34,
        Wrap = true,
        Padding = 24f,
    };

    private static readonly OverlayStyle TitleStyle = new()
    {
        Background = new Color(0.16f, 0.3f, 0.5f, 1f),
        TextColor = Color.White,
        FontSize = 40,
        Bold = true,
        Alignment = TextAnchor.MiddleLeft,
        Padding = 24f,
    };

    /// <summary>The panel's screen rectangle (pixels, origin top left) before any slide.</summary>
    public Rect PageRect
    {
        get
        {
            if (ReferenceRectTransform is { } box && box.IsAlive() && box.Canvas is { } canvas)
                return canvas.CanvasToScreenTopLeft(box.Rect);
            return new Rect(Screen.Width * 0.05f, Screen.Height * 0.05f, Screen.Width * 0.9f, Screen.Height * 0.9f);
        }
    }

    protected internal override void OnOverlay()
    {
        if (!IsShown) return;
        var rect = PageRect;
        var amount = _transition is { } t ? _shownAmount : 1f;
        var edge = _transition?.Edge ?? WebViewEdge.None;
        var away = 1f - amount;
        rect = edge switch
        {
            WebViewEdge.Top => rect with { Y = rect.Y - away * (rect.Y + rect.Height) },
            WebViewEdge.Bottom => rect with { Y = rect.Y + away * (Screen.Height - rect.Y) },
            WebViewEdge.Left => rect with { X = rect.X - away * (rect.X + rect.Width) },
            WebViewEdge.Right => rect with { X = rect.X + away * (Screen.Width - rect.X) },
            _ => rect,
        };
        var alpha = _transition is { Fade: true } ? amount : 1f;
        var titleHeight = TitleStyle.FontSize + TitleStyle.Padding * 2f;
        // The panel's own copies of the styles take the fade, so a frame allocates none.
        var title = _titleStyle ??= new OverlayStyle(TitleStyle);
        var page = _pageStyle ??= new OverlayStyle(PageStyle);
        title.Background = TitleStyle.Background!.Value with { A = alpha };
        title.TextColor = TitleStyle.TextColor with { A = alpha };
        page.Background = PageStyle.Background!.Value with { A = alpha };
        page.TextColor = PageStyle.TextColor with { A = alpha };
        Overlay.Overlay.Box(rect with { Height = titleHeight }, Title.Length > 0 ? Title : Url ?? "", title);
        var body = new Rect(rect.X, rect.Y + titleHeight, rect.Width, Math.Max(0f, rect.Height - titleHeight));
        var text = IsLoading ? "…" : PageText;
        var textHeight = Overlay.Overlay.CalcHeight(text, body.Width - 20f, page);
        Overlay.Overlay.DrawRect(body, page.Background!.Value);
        _scroll = Overlay.Overlay.BeginScrollView(body, _scroll, new Rect(0f, 0f, body.Width - 20f, Math.Max(body.Height, textHeight)));
        Overlay.Overlay.Label(new Rect(0f, 0f, body.Width - 20f, Math.Max(body.Height, textHeight)), text, page);
        Overlay.Overlay.EndScrollView();
    }

    // Only the scheme and host of an address are logged: its path and query may carry tokens.
    private static string Describe(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? $"{uri.Scheme}://{uri.Host}" : "an address that is not absolute";

    private static void ResetStatics()
    {
        Live.Clear();
        Hosts.Clear();
        _cookies = new CookieContainer();
    }
}

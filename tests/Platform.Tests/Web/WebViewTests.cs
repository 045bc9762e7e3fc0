/*
 * Drives WebView against a small local HTTP server: which URLs may load or take cookies, page
 * title and text, history, errors, and the timing of showing and hiding. xUnit makes a new
 * instance for each test case, so the constructor and Dispose give each one its own player and
 * server. Loading goes on over several frames, so a test calls a navigation method and then Wait
 * before it reads the view. Log messages gather in _logged, which two tests search for the
 * cookie's value.
 */
using Platform.Engine;
using Platform.Tests.Net;
using Platform.Web;

namespace Platform.Tests.Web;

public sealed class WebViewTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);
    private readonly List<string> _logged = new();
    private readonly MiniHttpServer _server;

    public WebViewTests()
    {
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceived += (m, _, _) => _logged.Add(m);
        // A null answer for /slow leaves the request open, so only the view's own timeout can end
        // that load. Unknown paths get a 404 that still carries a page.
        _server = new MiniHttpServer(r => r.Path switch
        {
            "/a" => new Answer(200, "OK", "<html><head><title>Page A</title><style>p{}</style></head><body><p>Hello &amp; welcome</p><script>x()</script><p>Second</p></body></html>"),
            "/b" => new Answer(200, "OK", "<title>Page B</title>B text"),
            "/slow" => null,
            _ => new Answer(404, "Not Found", "<title>Missing</title>gone"),
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _player.Dispose();
        // The switch is static, so it is set back for the tests that follow.
        EngineLog.ConsoleOutput = true;
    }

    private string Local(string path) => _server.Url + path.TrimStart('/');

    private (WebView View, List<string> Events) MakeView()
    {
        var view = new SceneObject("WebViewHost").AddComponent<WebView>();
        var events = new List<string>();
        // Only the path is kept, which leaves the server's host and port out of the expected
        // events.
        view.OnPageFinished += (_, code, url) => events.Add($"finished {code} {new Uri(url).AbsolutePath}");
        view.OnPageErrorReceived += (_, code, _) => events.Add($"error {code}");
        return (view, events);
    }

    /// <summary>
    /// The limit of 20 seconds turns a load that never ends into a failure instead of a hang.
    /// </summary>
    private void Wait(WebView view) => Assert.True(_player.RunUntil(() => !view.IsLoading, TimeSpan.FromSeconds(20)));

    [Theory]
    [InlineData("https://example.com/x", true)]
    [InlineData("http://example.com/x", false)]
    [InlineData("http://127.0.0.1/x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("not a url", false)]
    public void Only_https_or_allowed_hosts_load_or_take_cookies(string url, bool allowed)
    {
        // The allowed host matters only for plain http: https passes for hosts not on the list,
        // while ftp is refused even for this one.
        WebView.AllowedHosts.Add("127.0.0.1");
        Assert.Equal(allowed, WebView.IsAllowed(url));
        Assert.Equal(allowed, WebView.SetCookie(url, "session=s3cr3t"));
        // For a refused URL, or a host without cookies, the result is an empty string and not
        // null.
        Assert.Equal(allowed ? "session=s3cr3t" : "", WebView.GetCookieHeader(url));
        Assert.Equal("", WebView.GetCookieHeader("https://other.example/x"));
        Assert.DoesNotContain(_logged, l => l.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void Pages_load_with_their_cookie_and_the_history_goes_back_and_forward()
    {
        WebView.AllowedHosts.Add("127.0.0.1");
        // Set before the first load so that the first request already carries it, and after the
        // host is allowed, because the server speaks plain http and SetCookie would refuse it.
        WebView.SetCookie(Local("a"), "session=s3cr3t");
        var (view, events) = MakeView();

        view.Load(Local("a"));
        Wait(view);
        // The title, style and script contents are left out of the text, the entity is decoded,
        // and the two paragraphs end up on separate lines.
        Assert.Equal(("Page A", "Hello & welcome\nSecond"), (view.Title, view.PageText));
        view.Load(Local("b"));
        Wait(view);
        view.GoBack();
        Wait(view);
        Assert.Equal(("Page A", true), (view.Title, view.CanGoForward));
        view.GoForward();
        Wait(view);
        view.Reload();
        Wait(view);
        view.Load(Local("missing"));
        Wait(view);

        // Back, forward and reload each load the page anew and raise the event again. A 404 counts
        // as finished, not as an error, because the server did answer.
        Assert.Equal(["finished 200 /a", "finished 200 /b", "finished 200 /a", "finished 200 /b", "finished 200 /b", "finished 404 /missing"], events);
        // Reloading put nothing on the history; back goes to the page last left, forward to the one last
        // gone back from; a new page clears the forward list.
        view.GoBack();
        Wait(view);
        Assert.Equal("Page B", view.Title);
        view.GoBack();
        Wait(view);
        // Two steps back from the missing page empty the back list, while both pages left behind
        // lie ahead.
        Assert.Equal(("Page A", false, true), (view.Title, view.CanGoBack, view.CanGoForward));
        view.GoForward();
        Wait(view);
        Assert.Equal("Page B", view.Title);
        view.GoBack();
        Wait(view);
        view.Load(Local("b"));
        Wait(view);
        Assert.Equal((true, false), (view.CanGoBack, view.CanGoForward));
        // Loading the page shown again puts nothing on the back list.
        view.Load(Local("b"));
        Wait(view);
        view.GoBack();
        Wait(view);
        Assert.Equal(("Page A", false), (view.Title, view.CanGoBack));
        // The cookie was set with the URL of /a, yet it goes with each path on the host, the
        // missing page included.
        Assert.All(_server.Seen, r => Assert.Equal("session=s3cr3t", r.Headers["Cookie"]));
        Assert.DoesNotContain(_logged, l => l.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_address_or_a_page_that_never_answers_ends_in_an_error()
    {
        var (view, events) = MakeView();
        view.Load(Local("a"));
        // A refusal is reported inside Load, so no Wait is needed, and no request reaches the
        // server.
        Assert.Equal(["error -1"], events);
        Assert.Empty(_server.Seen);

        WebView.AllowedHosts.Add("127.0.0.1");
        view.TimeoutSeconds = 1;
        view.Load(Local("slow"));
        Wait(view);
        // The timeout gives the same code as the refusal, and neither raises a finished event.
        Assert.Equal(["error -1", "error -1"], events);
    }

    [Fact]
    public void Showing_and_hiding_take_their_time_and_a_close_request_asks_first()
    {
        var (view, _) = MakeView();
        var done = new List<string>();
        // A show cut short by another still tells its caller it ended.
        view.Show(duration: 5f, completionHandler: () => done.Add("cut"));
        view.Hide(duration: 0f);
        // Read without running a frame: the zero-length Hide ends the show, and calls its handler,
        // before it returns.
        Assert.Equal(["cut"], done);
        Assert.False(view.IsShown);
        done.Clear();
        // The panel moves in real time, game time stopped or not.
        FrameClock.TimeScale = 0f;
        view.Show(fade: true, duration: 0.4f, completionHandler: () => done.Add("shown"));
        _player.Step(0.2f);
        Assert.Empty(done);
        // 0.2 + 0.25 = 0.45 seconds, just past the 0.4 of the show; after the first step it was
        // only halfway.
        _player.Step(0.25f);
        Assert.Equal(["shown"], done);
        view.Hide(duration: 0.4f, completionHandler: () => done.Add("hidden"));
        // A panel counts as shown until its hiding has ended, not only until Hide is called.
        Assert.True(view.IsShown);
        _player.RunFrames(10);
        Assert.Equal(["shown", "hidden"], done);
        Assert.False(view.IsShown);

        var allow = false;
        view.OnShouldClose += _ => allow;
        // The handler's answer decides: false keeps the view alive, and RequestClose passes that
        // answer on to its caller.
        Assert.False(view.RequestClose());
        Assert.True(view.IsAlive());
        allow = true;
        Assert.True(view.RequestClose());
        // A frame is stepped before the check, as the view need not be gone the moment
        // RequestClose returns.
        _player.Step(0.05f);
        Assert.False(view.IsAlive());
    }

    [Fact]
    public void Markup_that_makes_the_patterns_crawl_still_reads_as_text()
    {
        // None of the 40000 script tags is closed. A pattern that searches for the closing tag
        // from each opening would rescan the rest every time, so its work grows with the square of
        // the length; the text after the tags must still come out.
        var html = string.Concat(Enumerable.Repeat("<script>", 40000)) + "visible";
        var (_, text) = WebPageText.Read(html);
        Assert.EndsWith("visible", text);
    }
}

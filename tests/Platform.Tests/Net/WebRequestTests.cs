/*
 * Runs WebRequest against a local HTTP server, the disk and a closed port, and checks what the
 * caller sees and what went over the wire. Most tests send through Finish, which blocks until
 * Completion ends, then read the result from the request and the request line, headers or body
 * from the server's Seen queue. The tests about main-thread delivery must also pump the headless
 * player, because continuations and routines advance only when it runs frames. Cookies are shared
 * by all requests, so each test clears them on disposal.
 */
using System.Text;
using System.Web;
using Platform.Engine;
using Platform.Net;
using static Platform.Tests.Net.LoopbackPeer;

namespace Platform.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts and
    /// disposes its own player.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose()
    {
        WebRequests.ClearCookies();
        _player.Dispose();
    }

    /// <summary>
    /// Suits only requests whose end needs no pumped frame, because the wait blocks the calling
    /// thread.
    /// </summary>
    private static WebRequest Finish(WebRequest request) => Ended(request.Send());

    private static WebRequest Ended(WebRequest request)
    {
        // The bound turns a request that hangs into a failed assertion.
        Assert.True(request.Completion.Wait(Patience), "the request never ended");
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void A_get_reads_code_text_bytes_and_headers()
    {
        using var server = new MiniHttpServer(_ => new Answer(200, "OK", "héllo 世界", "Content-Type: text/plain; charset=utf-8", "X-Tag: 7"));
        using var request = Finish(WebRequest.Get(server.Url + "conf?x=1"));

        Assert.Null(request.Error);
        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo 世界", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo 世界"), request.Bytes);
        // The lookup ignores case: the server sent "X-Tag".
        Assert.Equal("7", request.GetResponseHeader("x-tag"));
        Assert.Equal(1f, request.DownloadProgress);
        Assert.True(server.Seen.TryDequeue(out var seen));
        Assert.Equal(("GET", "/conf?x=1"), (seen.Method, seen.Path));
    }

    /// <summary>
    /// The body "é" is C3 A9 in UTF-8. Read as ISO-8859-1 those two bytes become "Ã©"; a missing or
    /// unknown charset falls back to UTF-8. The charset name may be quoted and in upper case.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", "Ã©")]
    [InlineData("text/plain; charset=\"ISO-8859-1\"", "Ã©")]
    [InlineData("text/plain; charset=no-such-set", "é")]
    [InlineData("text/plain", "é")]
    public void Text_is_decoded_by_the_charset_the_response_names(string contentType, string text)
    {
        using var server = new MiniHttpServer(_ => new Answer(200, "OK", "é", "Content-Type: " + contentType));
        using var request = Finish(WebRequest.Get(server.Url));

        Assert.Equal(new byte[] { 0xC3, 0xA9 }, request.Bytes);
        Assert.Equal(text, request.Text);
    }

    [Fact]
    public void Sending_for_the_main_thread_resumes_at_a_later_pump_however_fast_the_reply()
    {
        using var server = new MiniHttpServer(_ => new Answer(200, "OK", "fast"));
        using var request = WebRequest.Get(server.Url + "x");
        var sent = request.SendOnMainThread();
        Ended(request);
        // The exchange has ended, but no frame has been pumped since, so the task must still be
        // pending. A task completed directly by the network thread would fail here.
        Assert.False(sent.IsCompleted);
        // The hand-over to the main thread may be queued just after the exchange ends: pump until it is.
        Assert.True(_player.RunUntil(() => sent.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.True(sent.IsCompletedSuccessfully);
        Assert.Equal("fast", request.Text);
    }

    [Fact]
    public void An_error_status_is_an_http_error_that_keeps_its_body()
    {
        using var server = new MiniHttpServer(_ => new Answer(500, "Internal Server Error", "boom"));
        using var request = Finish(WebRequest.Get(server.Url));

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(500, request.ResponseCode);
        // For an error status, Error holds the rebuilt status line, while the body stays readable
        // through Text.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.Error);
        Assert.Equal("boom", request.Text);
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_escaped()
    {
        using var server = new MiniHttpServer(_ => new Answer(200, "OK", "ok"));
        // The repeated "z" shows that fields form a list, not a map: both values go out, each in
        // its place.
        var form = new WebForm()
            .AddField("z", "1")
            .AddField("a", "x&y=z")
            .AddField("名", "值 +%")
            .AddField("empty", "")
            .AddField("z", "again");
        using var request = Finish(WebRequest.Post(server.Url + "login/checkUpdate", form));

        Assert.Null(request.Error);
        Assert.True(server.Seen.TryDequeue(out var seen));
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // A space becomes "+", so a literal plus must go as %2B and a percent sign as %25. Other
        // text is escaped as its UTF-8 bytes, and an empty value keeps its "=".
        Assert.Equal("z=1&a=x%26y%3Dz&%E5%90%8D=%E5%80%BC+%2B%25&empty=&z=again", seen.BodyText);
    }

    [Theory]
    [InlineData("plain", "text")]
    [InlineData("token", "a&b=c;d")]
    [InlineData("p", "100% + more")]
    [InlineData("ключ", "значение\r\n\t\"'<>")]
    public void Form_fields_survive_a_standard_decoder(string name, string value)
    {
        var decoded = HttpUtility.ParseQueryString(new WebForm().AddField("first", "1").AddField(name, value).Encode());
        // An unescaped "&" in a value such as "a&b=c;d" would split it into a further field and
        // spoil the value; the leading field shows that neighbours stay intact.
        Assert.Equal(2, decoded.Count);
        Assert.Equal("1", decoded["first"]);
        Assert.Equal(value, decoded[name]);
    }

    [Fact]
    public void A_time_out_or_an_abort_ends_the_request_as_a_network_error()
    {
        // The null answer leaves both requests hanging, so only the time-out or the abort can end
        // them.
        using var server = new MiniHttpServer(_ => null);

        // Timeout is in seconds, as the error text below confirms.
        using var slow = Finish(new WebRequest(server.Url) { Timeout = 1 });
        Assert.True(slow.IsNetworkError);
        Assert.Equal("Request timed out after 1 s", slow.Error);
        // No status line arrived, so the code stays 0.
        Assert.Equal(0, slow.ResponseCode);

        using var aborted = WebRequest.Get(server.Url).Send();
        // The timed-out request was the first one seen. Waiting for the second makes sure the
        // abort hits an exchange in progress, not one still connecting.
        Eventually(() => server.Seen.Count == 2, "the second request at the server");
        aborted.Abort();
        Ended(aborted);
        Assert.True(aborted.IsNetworkError);
        Assert.Equal(WebRequest.AbortedText, aborted.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping the listener frees a port that was just in use, so a connection to it is
        // refused.
        listener.Stop();

        using var request = Finish(WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.StartsWith("Cannot connect", request.Error);
        // Bytes is empty rather than null after a failure.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void File_urls_and_plain_paths_read_from_disk()
    {
        var folder = Directory.CreateTempSubdirectory("net-tests");
        try
        {
            // The space in the name is escaped as %20 in the file URL but stays plain in the path,
            // so both forms must lead to the same file.
            var path = Path.Combine(folder.FullName, "Network Config.txt");
            // The leading U+FEFF is written as the bytes EF BB BF; the comparison below requires
            // them and the line end to come back untouched.
            File.WriteAllText(path, "\uFEFF{\"a\":1}\r\n");

            foreach (var url in new[] { new Uri(path).AbsoluteUri, path })
            {
                using var request = Finish(WebRequest.Get(url));
                Assert.Null(request.Error);
                // A successful file read reports 200, so callers can treat it like an HTTP
                // success.
                Assert.Equal(200, request.ResponseCode);
                Assert.Equal(File.ReadAllBytes(path), request.Bytes);
            }

            using var missing = Finish(WebRequest.Get(Path.Combine(folder.FullName, "none.txt")));
            Assert.True(missing.IsNetworkError);
            Assert.StartsWith("Cannot read file", missing.Error);

            // An unknown scheme ends the request with an error instead of throwing from Get or
            // Send.
            using var other = Finish(WebRequest.Get("ftp://127.0.0.1/x"));
            Assert.True(other.IsNetworkError);
            Assert.StartsWith("Unsupported URL", other.Error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Cookies_are_kept_between_requests_until_cleared()
    {
        // Only the "/set" reply carries a cookie, so a Cookie header on a later request must come
        // from the client's own store.
        using var server = new MiniHttpServer(r => r.Path == "/set"
            ? new Answer(200, "OK", "", "Set-Cookie: session=abc; Path=/")
            : new Answer(200, "OK", ""));

        // Each request ends before the next is sent, which fixes the order in Seen: 0 is "set", 1
        // is "with" and 2 is "without".
        Finish(WebRequest.Get(server.Url + "set")).Dispose();
        Finish(WebRequest.Get(server.Url + "with")).Dispose();
        WebRequests.ClearCookies();
        Finish(WebRequest.Get(server.Url + "without")).Dispose();

        var seen = server.Seen.ToArray();
        Assert.Equal("session=abc", seen[1].Headers.GetValueOrDefault("Cookie"));
        Assert.False(seen[2].Headers.ContainsKey("Cookie"));
    }

    /// <summary>
    /// A minimal component whose routine yields on a request and leaves its findings in fields for
    /// the test to poll.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string? Result;
        public bool CompletedOnMainThread;

        public IEnumerator<object?> Fetch(string url)
        {
            var request = WebRequest.Get(url);
            // Subscribed before Send, so a fast reply cannot complete the request ahead of the
            // handler.
            request.Completed += _ => CompletedOnMainThread = MainThread.IsMainThread;
            // The routine resumes after the request is done, so Text is ready on the next line.
            yield return request.Send();
            Result = request.Text;
        }
    }

    [Fact]
    public void A_routine_waits_for_a_request_and_completion_arrives_on_the_main_thread()
    {
        using var server = new MiniHttpServer(_ => new Answer(200, "OK", "done"));
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.Url));

        Eventually(() =>
        {
            // Each poll runs one frame, which moves the routine and the completion callback
            // forward; without it the condition could not become true.
            _player.RunFrames(1);
            // Both signals are awaited because the routine's result and the Completed callback
            // need not arrive in the same frame.
            return fetcher.Result != null && fetcher.CompletedOnMainThread;
        }, "the routine's result");
        Assert.Equal("done", fetcher.Result);
    }
}

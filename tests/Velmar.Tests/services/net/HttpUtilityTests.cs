/*
 * Checks Api.Client, HttpUtilityRQ, HttpLoader and Toast, mostly against the sample server, whose
 * echo and header routes return what they received inside a result envelope. Where the method, raw
 * body or exact headers matter, a test opens its own TcpListener and lets Answer serve it from a
 * background thread, because the calls under test block the test's thread. Such a test joins that
 * thread before it reads what was recorded. The loader and toast tests instead advance the
 * headless player's frames, as their results appear only with time.
 */
using System.Text;
using Platform.Engine;
using Platform.Json;
using Platform.Overlay;

namespace Velmar.Tests.services.net;

/// <summary>The blocking HTTP helpers, the web picture loader and the toast, against the sample server.</summary>
public sealed class HttpUtilityTests(GameServerFixture server) : NetFixture(server), IClassFixture<GameServerFixture>
{
    private static JsonData Result(string envelope, string member) => JsonData.Parse(envelope)!["result"]![member]!;

    private static string Body(HttpResponseMessage? response)
    {
        using var reader = new StreamReader(response!.Content.ReadAsStream());
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("tok-1", true)]
    public void The_client_always_names_itself_and_sends_a_token_only_when_it_has_one(string token, bool sent)
    {
        using var client = new Api.Client(token);
        var headers = Result(client.GetContent(Server.Url + "/test/headers"), "headersChange");
        Assert.Equal("game", headers.GetValueString("user-agent"));
        Assert.Equal(sent, headers.ContainsKey("token"));
        if (sent) Assert.Equal(token, headers.GetValueString("token"));
    }

    [Fact]
    public void The_client_posts_forms_and_reads_bytes()
    {
        using var client = new Api.Client();
        // The value 1&b=2 would arrive as two fields if it were not escaped; the echo shows a
        // single field a.
        var echoed = Result(client.PostContent(Server.Url + "/test/echo", [new("a", "1&b=2"), new("名", "值 +")]), "echoChange");
        Assert.Equal("""{"a":"1&b=2","名":"值 +"}""", echoed.ToString());
        Assert.Equal(Encoding.UTF8.GetBytes(Server.State.Config.Md5), client.GetBytes(Server.Url + "/config/md5"));
    }

    [Fact]
    public void The_client_puts_forms_and_deletes_with_their_own_methods()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/items/7";
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string Method, string Body)>();
        var server = new Thread(() =>
        {
            try
            {
                // One reply for each call below, in the same order: PutContent, DelContent, Del. A
                // further request would find nobody accepting.
                foreach (var reply in new[] { "put done", "gone", "again" }) seen.Enqueue(Answer(listener, reply));
            }
            catch (Exception ex) when (ex is System.Net.Sockets.SocketException or IOException or ObjectDisposedException)
            {
                // The test has already failed and closed the listener.
            }
        })
        { IsBackground = true };
        // Has to run before the first call, which blocks until it is answered.
        server.Start();
        using var client = new Api.Client("tok-9");

        Assert.Equal("put done", client.PutContent(url, [new("a", "1"), new("b", "二")]));
        Assert.Equal("gone", client.DelContent(url));
        using (var response = client.Del(url)) Assert.True(response.IsSuccessStatusCode);

        // After the join all three requests are in the queue, so the comparison cannot run early.
        Assert.True(server.Join(TimeSpan.FromSeconds(30)));
        // The character 二 is E4 BA 8C in UTF-8, hence %E4%BA%8C. The deletes carry no body.
        Assert.Equal([("PUT", "a=1&b=%E4%BA%8C"), ("DELETE", ""), ("DELETE", "")], seen);
    }

    /// <summary>
    /// Reads one request on the listener (its method and body, and its headers into <paramref name="headers"/>
    /// when given) and answers it with <paramref name="reply"/>.
    /// </summary>
    private static (string Method, string Body) Answer(System.Net.Sockets.TcpListener listener, string reply,
        Dictionary<string, string>? headers = null)
    {
        // Takes one connection for one request and closes it on return, matching the Connection:
        // close it sends.
        using var socket = listener.AcceptTcpClient();
        var stream = socket.GetStream();
        // The reader buffers ahead and may already hold part of the body, so the body must come
        // from it and not from the stream. ASCII gives one character per byte, which lets
        // Content-Length count characters; percent-encoded forms fit this.
        var reader = new StreamReader(stream, Encoding.ASCII);
        // "PUT /items/7 HTTP/1.1" gives "PUT".
        var method = reader.ReadLine()!.Split(' ')[0];
        var length = 0;
        // The blank line ends the headers; null means that the peer closed early.
        for (var line = reader.ReadLine(); !string.IsNullOrEmpty(line); line = reader.ReadLine())
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Splits at the first colon only, so a Host value keeps its port. Add throws if a
            // header name comes twice.
            headers?.Add(line[..colon], line[(colon + 1)..].Trim());
            // The name with its colon is 15 characters long, so the number starts after them.
            // Without this header the length stays 0 and no body is read.
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        var body = new char[length];
        // A read may return fewer characters than asked for, so it repeats until the whole length
        // is in.
        for (var read = 0; read < length;) read += reader.Read(body, read, length - read);
        var bytes = Encoding.UTF8.GetBytes(reply);
        // The length is that of the encoded bytes, not of the string, as a reply may hold
        // characters of several bytes.
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
        stream.Write(bytes);
        return (method, new string(body));
    }

    [Fact]
    public void A_form_post_keeps_the_map_order_and_every_value_whole()
    {
        // The keys are not in alphabetical order, so sorting would show. The values hold
        // characters with a meaning in forms: a bare + would be decoded as a space, and a bare &
        // would start a new field.
        var parameters = new Dictionary<string, string> { ["z"] = "a&b=c", ["a"] = "50% 满", ["m"] = "+" };
        using var response = HttpUtilityRQ.CreatePostHttpResponse(Server.Url + "/test/echo", parameters, 5000, null, Encoding.UTF8);
        var echoed = Result(Body(response), "echoChange");
        Assert.Equal("""{"z":"a&b=c","a":"50% 满","m":"+"}""", echoed.ToString());

        // A null map posts an empty form, and a null time-out is accepted too.
        using var empty = HttpUtilityRQ.CreatePostHttpResponse(Server.Url + "/test/echo", null, null, "agent", Encoding.UTF8);
        Assert.Equal("{}", Result(Body(empty), "echoChange").ToString());
    }

    [Theory]
    [InlineData("GET", "Tester/2.0 (probe)")]
    [InlineData("GET", null)]
    [InlineData("POST", "Tester/2.0 (probe)")]
    [InlineData("POST", "")]
    public void Blocking_requests_send_the_callers_user_agent_and_the_default_one_only_without_it(string method, string? agent)
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/agent";
        // Ignores case because header names do, so the lookup of User-Agent works however the
        // client spells it.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // A thread of its own, so that a busy pool cannot keep the listener from answering the blocked call,
        // joined rather than awaited: the player's main-thread context would hold an await's continuation
        // until a frame that this test never runs.
        string? seenMethod = null;
        var server = new Thread(() => seenMethod = Answer(listener, "seen", headers).Method) { IsBackground = true };
        server.Start();

        using var response = method == "GET"
            ? HttpUtilityRQ.CreateGetHttpResponse(url, 30000, agent)
            : HttpUtilityRQ.CreatePostHttpResponse(url, new Dictionary<string, string> { ["a"] = "1" }, 30000, agent, Encoding.UTF8);

        Assert.Equal("seen", Body(response));
        // Until the thread has ended, seenMethod and headers may still be changing.
        Assert.True(server.Join(TimeSpan.FromSeconds(30)), "The listener did not answer.");
        Assert.Equal(method, seenMethod);
        // Null and the empty string both count as no agent and get the default text.
        var expected = string.IsNullOrEmpty(agent)
            ? "Mozilla/4.0 (compatible; MSIE 6.0; Windows NT 5.2; SV1; .NET CLR 1.1.4322; .NET CLR 2.0.50727)"
            : agent;
        Assert.Equal(expected, headers["User-Agent"]);
    }

    [Fact]
    public void Blocking_requests_name_a_missing_url_or_encoding()
    {
        // An empty URL is reported with the same exception type as a null one.
        Assert.Equal("url", Assert.Throws<ArgumentNullException>(() => HttpUtilityRQ.CreateGetHttpResponse("")).ParamName);
        Assert.Equal("requestEncoding", Assert.Throws<ArgumentNullException>(() =>
            HttpUtilityRQ.CreatePostHttpResponse("http://127.0.0.1/", null, null, null, null!)).ParamName);
        using var response = HttpUtilityRQ.CreateGetHttpResponse(Server.Url + "/config/md5", 5000, "agent");
        Assert.Equal(Server.State.Config.Md5, Body(response));
    }

    [Fact]
    public void The_loader_fetches_web_pictures_and_leaves_package_urls_to_the_toolkit()
    {
        var loader = new HttpLoader { Url = Server.ContentUrl + "dot.png" };
        // The picture arrives in a later frame, so frames are pumped until it does.
        Assert.True(Pump(() => loader.Texture != null));
        Assert.Equal((3f, 2f), (loader.Texture!.Width, loader.Texture.Height));
        // Held separately, since the loader drops its reference on the next URL and the test still
        // has to see that the old texture was destroyed.
        var shown = loader.Texture.Texture;

        loader.Url = "ui://nopackage/none";
        Assert.Null(loader.Texture);
        Assert.False(shown.IsAlive());

        loader.Url = Server.ContentUrl + "missing.png";
        // A failed load gives no sign to wait for, so a fixed half second is allowed for it.
        RunSeconds(0.5f);
        Assert.Null(loader.Texture);
    }

    [Fact]
    public void A_toast_shows_one_line_for_two_seconds_and_is_recorded()
    {
        Toast.Show("网络出错了:x");
        Player.Step(0.1f);
        Assert.Equal("网络出错了:x", Toast.Current);
        // Replaces the first line at once and starts its own two seconds. After 0.1 + 1.8 = 1.9
        // seconds it is still shown, and after 0.3 more, at 2.2, it is gone. History keeps both
        // lines.
        Toast.Show("second");
        Player.Step(0.1f);
        Assert.Equal("second", Toast.Current);
        RunSeconds(1.8f);
        Assert.Equal("second", Toast.Current);
        RunSeconds(0.3f);
        Assert.Null(Toast.Current);
        Assert.Equal(["网络出错了:x", "second"], Toast.History);
    }
}

// The client's connect blocks by design; the tests wait on it with a bound.
#pragma warning disable xUnit1031

using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Net;
using static Platform.Tests.Net.LoopbackPeer;

namespace Platform.Tests.Net;

/// <summary>
/// Runs a real client against a scripted peer over loopback TCP. The test thread plays the server:
/// it accepts, answers the handshake, then reads and sends packages itself. Client callbacks and
/// state events arrive on other threads, so results are awaited with Eventually or a bounded Wait.
/// In the packages used here type 1 is the handshake, 2 the ack, 3 a heartbeat, 4 data and 5 a
/// kick, followed by a three-byte length, high byte first, and the body.
/// </summary>
public sealed class LongConnectionClientTests : IDisposable
{
    private readonly LoopbackPeer _peer = new();
    private readonly LongConnectionClient _client = new() { ClientType = "test-kind", ClientVersion = "9.9.9" };
    /// <summary>
    /// Holds the states in the order they were raised. It is concurrent because the client raises
    /// them on its own threads while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<NetWorkState> _states = new();

    public LongConnectionClientTests()
    {
        // Subscribed before any connect, so that CONNECTING is recorded too.
        _client.NetWorkStateChanged += _states.Enqueue;
    }

    public void Dispose()
    {
        // The client goes first, so it ends by its own call and not by losing its peer.
        _client.Dispose();
        _peer.Dispose();
    }

    /// <summary>
    /// Connect blocks until the handshake is settled, and the test thread must answer that
    /// handshake. Called directly, it would wait for a reply that nobody is there to send.
    /// </summary>
    private Task<bool> StartConnect(Action<MessageBody>? onHandshake = null) =>
        Task.Run(() => _client.Connect("127.0.0.1", _peer.Port, onHandshake));

    /// <summary>Connects and completes the handshake, ack included.</summary>
    private void Connected(double heartbeat = 0, string dict = "{}")
    {
        // The order follows the protocol: the reply can go out only after the accept, and the ack
        // only after the reply. Reading the ack here means the next ExpectPackage of a test sees
        // what that test caused. With a heartbeat of 0 no heartbeat packages get in between.
        var connect = StartConnect();
        _peer.Accept();
        _peer.Handshake(HandshakeReply(heartbeat, dict));
        Assert.Equal(2, _peer.ExpectPackage().Type);
        Assert.True(connect.Wait(Patience) && connect.Result, _client.LastError);
    }

    /// <summary>
    /// Checks the full outcome of a close: the state, its event as the last one raised, the reason
    /// in LastError, and the socket end as the peer sees it.
    /// </summary>
    private void AssertClosedWith(NetWorkState state, string errorPart)
    {
        // The state event follows the state change on the closing thread.
        Eventually(() => _client.State == state && _states.LastOrDefault() == state, $"state {state}");
        Assert.Contains(errorPart, _client.LastError);
        Assert.False(_client.IsReady);
        Assert.True(_peer.SeesClose());
    }

    [Fact]
    public void Handshake_sends_client_facts_acks_and_hands_over_the_reply()
    {
        // Set before the connect, since it travels in the handshake as the "user" member.
        _client.HandshakeUser = new JsonObject { ["who"] = "me" };
        MessageBody? handshake = null;
        var connect = StartConnect(b => handshake = b);
        _peer.Accept();

        var sent = JsonNode.Parse(_peer.Handshake(HandshakeReply(0, "{\"a.b.c\":3}")))!;
        Assert.Equal("test-kind", (string?)sent["sys"]!["type"]);
        Assert.Equal("9.9.9", (string?)sent["sys"]!["version"]);
        Assert.IsType<JsonObject>(sent["sys"]!["rsa"]);
        Assert.Equal("me", (string?)sent["user"]!["who"]);

        var ack = _peer.ExpectPackage();
        Assert.Equal((2, 0), (ack.Type, ack.Body.Length));
        Assert.True(connect.Wait(Patience) && connect.Result);
        // The callback has already run when Connect returns, so the reply can be read here without
        // waiting.
        Assert.Equal("peer", (string?)handshake!.ParseJson()!["user"]!["name"]);
        Assert.Equal([NetWorkState.CONNECTING, NetWorkState.CONNECTED], _states);
        Assert.True(_client.IsReady);
        Assert.Equal((ushort)3, _client.RouteCodes["a.b.c"]);
    }

    [Theory]
    [InlineData("{\"code\":500}", "code 500")]
    [InlineData("{\"code\":501}", "upgraded")]
    [InlineData("{\"sys\":{}}", "code none")]
    [InlineData("not json", "not a JSON object")]
    [InlineData("{\"code\":200,\"sys\":{\"heartbeat\":\"soon\"}}", "heartbeat")]
    [InlineData("{\"code\":404}", "code 404: unexpected")]
    [InlineData("{\"code\":200,\"sys\":{\"heartbeat\":-1}}", "heartbeat")]
    [InlineData("{\"code\":200,\"sys\":{\"dict\":{\"r\":70000}}}", "route code")]
    [InlineData("{\"code\":200,\"sys\":{\"dict\":{\"r\":-1}}}", "route code")]
    [InlineData("{\"code\":200,\"sys\":{\"dict\":[1]}}", "not an object")]
    [InlineData("{\"code\":200,\"code\":200}", "not a JSON object")]
    [InlineData("{\"code\":\"\\ud800\"}", "not a JSON object")]
    public void Refused_or_malformed_handshake_fails_the_connect(string reply, string errorPart)
    {
        var called = false;
        var connect = StartConnect(_ => called = true);
        _peer.Accept();
        _peer.Handshake(reply);

        Assert.True(connect.Wait(Patience));
        Assert.False(connect.Result);
        Assert.False(called);
        AssertClosedWith(NetWorkState.ERROR, errorPart);
        // After a failed handshake, sending throws instead of silently dropping the message.
        Assert.Throws<InvalidOperationException>(() => _client.Notify("r", "{}"));
    }

    [Fact]
    public void Replies_find_their_requests_by_id_whatever_their_order()
    {
        Connected(dict: "{\"area.h.coded\":7}");
        var replies = new ConcurrentDictionary<int, string>();
        const int count = 300; // ids past 127 and 16383 take 2 and 3 varint bytes
        for (var i = 0; i < count; i++)
        {
            // A for loop has one variable for all its rounds, and the callback runs later, so each
            // callback needs its own copy.
            var n = i;
            var route = i % 2 == 0 ? "area.h.coded" : "area.h.plain";
            _client.Request(route, $"{{\"n\":{n}}}", b => replies[n] = b.Text);
        }

        // All requests are read before any is answered, so the whole set is pending at once. Ids
        // start at 1 and follow the order of sending; those from 128 to 300 need two varint bytes.
        var received = new List<(uint Id, string Route, string Body)>();
        for (var i = 0; i < count; i++)
        {
            var (type, body) = _peer.ExpectPackage();
            Assert.Equal(4, type);
            var m = ParseClientMessage(body);
            Assert.Equal(0, m.Type);
            received.Add((m.Id, m.Route, m.Body));
        }
        Assert.Equal(Enumerable.Range(1, count).Select(i => (uint)i), received.Select(r => r.Id));
        // The parser shows a route sent as a number with a leading #. Only routes in the
        // handshake's dict are shortened that way; the others go out as text.
        Assert.All(received.Where((_, i) => i % 2 == 0), r => Assert.Equal("#7", r.Route));
        Assert.All(received.Where((_, i) => i % 2 == 1), r => Assert.Equal("area.h.plain", r.Route));

        // Answering backwards means that matching replies by arrival order would give nearly every
        // callback a wrong body. The static call is needed because List has its own Reverse, which
        // works in place and returns nothing.
        foreach (var r in Enumerable.Reverse(received))
            _peer.Send(Response(r.Id, $"{{\"echo\":{r.Body}}}"));
        _peer.Send(Response(99999, "{\"stray\":1}")); // unknown id: dropped, link stays

        Eventually(() => replies.Count == count, "every reply");
        for (var i = 0; i < count; i++) Assert.Equal($"{{\"echo\":{{\"n\":{i}}}}}", replies[i]);
        // An answered request leaves the table, and the stray reply neither adds to it nor
        // disturbs the link.
        Assert.Equal(0, _client.PendingRequests);
        Assert.Equal(NetWorkState.CONNECTED, _client.State);
    }

    /// <summary>
    /// A varint byte carries 7 bits, so two bytes reach 16383. 20000 is 1 × 16384 + 28 × 128 + 32
    /// and takes three.
    /// </summary>
    [Fact]
    public void Large_request_ids_are_encoded_as_multi_byte_varints()
    {
        Connected();
        for (var i = 0; i < 20000; i++) _client.Request("r", "", _ => { });
        (int Type, uint Id, string Route, string Body) last = default;
        for (var i = 0; i < 20000; i++) last = ParseClientMessage(_peer.ExpectPackage().Body);
        Assert.Equal(20000u, last.Id);

        // The reply checks the other direction: the client must also decode a three-byte id to
        // find this request.
        MessageBody? reply = null;
        _client.Request("r", "x", b => reply = b);
        var m = ParseClientMessage(_peer.ExpectPackage().Body);
        Assert.Equal((20001u, "r", "x"), (m.Id, m.Route, m.Body));
        _peer.Send(Response(20001, "\"ok\""));
        Eventually(() => reply != null, "the reply");
        Assert.Equal("\"ok\"", reply!.Text);
    }

    [Fact]
    public void Notify_carries_route_and_body_without_an_id()
    {
        // 258 is 1 × 256 + 2, so its two bytes differ and swapped ones would read as 513.
        Connected(dict: "{\"coded\":258}");
        _client.Notify("chat.send", new JsonObject { ["t"] = "你好" });
        _client.Notify("coded", "{}");

        // Texts go as UTF-8, not as \uXXXX escapes.
        var plain = ParseClientMessage(_peer.ExpectPackage().Body);
        // A notify carries no id on the wire; the parser reports 0 for it.
        Assert.Equal((1, 0u, "chat.send", "{\"t\":\"你好\"}"), plain);
        var coded = ParseClientMessage(_peer.ExpectPackage().Body);
        Assert.Equal((1, 0u, "#258", "{}"), coded);
    }

    [Fact]
    public void Pushes_reach_the_handlers_of_their_route()
    {
        Connected(dict: "{\"onAdd\":12}");
        var seen = new ConcurrentQueue<string>();
        _client.On("onChat", b => seen.Enqueue("chat:" + b.Text));
        _client.On("onChat", _ => throw new InvalidOperationException("a bad handler stops no one"));
        _client.On("onAdd", b => seen.Enqueue("add:" + b.Text));

        // A push with no handler is dropped without closing the link, which the last assertion
        // confirms.
        _peer.Send(Push("onNobody", "{}"));
        _peer.Send(Push("onChat", "{\"m\":1}"));
        _peer.Send(PushByCode(12, "{\"m\":2}"));
        using (var zipped = new MemoryStream())
        {
            // The gzip stream must be disposed before the bytes are taken, because only then is
            // its last block and trailer written. leaveOpen keeps the memory stream usable
            // afterwards.
            using (var gz = new GZipStream(zipped, CompressionLevel.Fastest, leaveOpen: true))
                gz.Write(Encoding.UTF8.GetBytes("{\"m\":3}"));
            var r = Encoding.UTF8.GetBytes("onChat");
            // Built by hand as a compressed push: the flag byte, the route length, the route, then
            // the gzip body. The handler must receive the unpacked text.
            _peer.Send(Pkg(4, [0x16, (byte)r.Length, .. r, .. zipped.ToArray()]));
        }

        Eventually(() => seen.Count == 3, "three pushes");
        Assert.Equal(["chat:{\"m\":1}", "add:{\"m\":2}", "chat:{\"m\":3}"], seen);
        Assert.Equal(NetWorkState.CONNECTED, _client.State);
    }

    [Fact]
    public void Packages_split_over_many_reads_or_sharing_one_read_are_framed()
    {
        Connected();
        var seen = new ConcurrentQueue<string>();
        _client.On("p", b => seen.Enqueue(b.Text));

        // Four packages in one write, with a bodiless heartbeat among them, so one read may hold
        // several packages and the reader must go on after an empty one.
        _peer.Send([.. Push("p", "1"), .. Pkg(3, []), .. Push("p", "2"), .. Push("p", "3")]);
        // Here even the four header bytes arrive apart. The body of over 300 bytes also needs the
        // second length byte, which short bodies leave at 0.
        _peer.SendByteByByte([.. Push("p", "\"" + new string('x', 300) + "\""), .. Push("p", "5")]);

        Eventually(() => seen.Count == 5, "five pushes");
        Assert.Equal(["1", "2", "3", "\"" + new string('x', 300) + "\"", "5"], seen);
    }

    /// <summary>
    /// The peer starts the exchange and answers each heartbeat before waiting for the next, so it
    /// is not silent for the 1 s, twice the interval, that would end the link.
    /// </summary>
    [Fact]
    public void Heartbeats_are_answered_and_keep_the_link_alive()
    {
        Connected(heartbeat: 0.5);
        _peer.Send(Pkg(3, []));
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(3, _peer.ExpectPackage().Type);
            _peer.Send(Pkg(3, []));
        }
        Assert.Equal(NetWorkState.CONNECTED, _client.State);
        Assert.True(_client.IsReady);
    }

    [Fact]
    public void The_client_heartbeats_of_its_own_accord_from_the_ack_on()
    {
        // A server that waits for the client's first heartbeat: it only answers, and the link holds. Six take
        // four intervals at the least (the client's own every interval, besides an answer an interval after
        // each of the server's), timed from before the connect so that a busy machine can only make it longer;
        // a runtime timer may end a few milliseconds early.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Connected(heartbeat: 0.2);
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(3, _peer.ExpectPackage().Type);
            _peer.Send(Pkg(3, []));
        }
        // Four intervals of 0.2 s make 0.8 s; the lower bound gives 20 ms away for early timers. A
        // client that sent heartbeats too often would finish below it.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.78, 3);
        Assert.Equal(NetWorkState.CONNECTED, _client.State);
        Assert.True(_client.IsReady);
    }

    /// <summary>
    /// The peer sends nothing after the handshake, so the limit is reached after about 0.4 s.
    /// </summary>
    [Fact]
    public void Silence_for_twice_the_heartbeat_times_the_link_out()
    {
        Connected(heartbeat: 0.2);
        AssertClosedWith(NetWorkState.TIMEOUT, "Heartbeat");
    }

    [Fact]
    public void Silence_between_one_and_two_heartbeats_keeps_the_link()
    {
        // Wide margins on both sides: the link times out only after two intervals of silence.
        Connected(heartbeat: 2);
        // 3 s lies midway between one interval of 2 s and the limit of 4 s, leaving a second on
        // each side.
        Thread.Sleep(3000);
        Assert.Equal(NetWorkState.CONNECTED, _client.State);
        Assert.True(_client.IsReady);
    }

    [Fact]
    public void Kick_is_handed_over_then_the_link_is_closed()
    {
        Connected();
        MessageBody? kick = null;
        _client.Kicked += b => kick = b;
        var replied = false;
        _client.Request("r", "{}", _ => replied = true);
        // Reading the request proves that it was sent and is pending when the kick arrives.
        _peer.ExpectPackage();

        _peer.Send(Pkg(5, Encoding.UTF8.GetBytes("{\"reason\":\"kick\"}")));
        AssertClosedWith(NetWorkState.DISCONNECTED, "Kicked");
        // Read without waiting, as the Kicked handler has to run before the link is reported as
        // closed.
        Assert.Equal("kick", (string?)kick!.ParseJson()!["reason"]);
        Assert.False(replied);
        Assert.Equal(0, _client.PendingRequests);
    }

    /// <summary>
    /// Raw bytes that each break one rule of the protocol, with a label for the failure message.
    /// The truncated id is 0x80, a varint byte that announces another which never comes. Route code
    /// 40 is unknown because the default handshake dict is empty, and the second handshake is well
    /// formed but comes after the link is up.
    /// </summary>
    public static TheoryData<string, byte[]> BadPackages => new()
    {
        { "oversized", [4, 0x00, 0x10, 0x00] }, // 4096 bytes announced, limit 1024, body never sent
        { "unknown package type", Pkg(9, []) },
        { "unknown message type", Pkg(4, [0x0A, .. "{}"u8]) },
        { "truncated id", Pkg(4, [0x04, 0x80]) },
        { "unknown route code", PushByCode(40, "{}") },
        { "request from the server", Pkg(4, [0x00, 0x01, 0x01, (byte)'r']) },
        { "bad gzip", Pkg(4, [0x16, 0x01, (byte)'p', 1, 2, 3]) },
        { "empty data", Pkg(4, []) },
        { "second handshake", Pkg(1, "{\"code\":200}"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_bad_package_closes_the_link_with_an_error(string why, byte[] bytes)
    {
        // Lowered before the connect so that a four-byte header announcing 4096 is already too
        // much. The client must refuse on the header alone, since waiting for the body would hang.
        _client.MaxPackageBytes = 1024;
        Connected();
        // A pending request must be dropped by the close, not answered with the bad data.
        var replied = false;
        _client.Request("r", "{}", _ => replied = true);
        _peer.ExpectPackage();

        _peer.Send(bytes);
        AssertClosedWith(NetWorkState.ERROR, "Malformed");
        Assert.False(replied, why);
    }

    [Fact]
    public void The_peer_dying_mid_package_is_an_error_and_a_clean_close_a_disconnect()
    {
        Connected();
        // The header announces 100 bytes and only 5 follow, so the close falls inside a package.
        // That is an error, while the close further down falls between packages and counts as a
        // normal disconnect.
        _peer.Send([4, 0, 0, 100, 1, 2, 3, 4, 5]);
        Thread.Sleep(50); // let the partial package land before the close
        _peer.Close();
        Eventually(() => _client.State == NetWorkState.ERROR, "error state");
        Assert.Contains("middle of a package", _client.LastError);

        // A closed link cannot show the second case, so it gets a peer and a client of its own.
        using var peer = new LoopbackPeer();
        using var client = new LongConnectionClient();
        var connect = Task.Run(() => client.Connect("127.0.0.1", peer.Port));
        peer.Accept();
        peer.Handshake(HandshakeReply());
        // Takes the ack, so that the close comes after a finished handshake.
        peer.ExpectPackage();
        Assert.True(connect.Wait(Patience) && connect.Result);
        peer.Close();
        Eventually(() => client.State == NetWorkState.DISCONNECTED, "disconnected state");
    }

    [Fact]
    public void Disconnect_with_a_pending_request_closes_at_once_and_drops_the_reply()
    {
        Connected();
        var replied = false;
        _client.Request("r", "{}", _ => replied = true);
        var id = ParseClientMessage(_peer.ExpectPackage().Body).Id;

        _client.Disconnect();
        // Checked without waiting: Disconnect has set the state and emptied the pending table by
        // the time it returns.
        Assert.Equal(NetWorkState.CLOSED, _client.State);
        Assert.Equal(0, _client.PendingRequests);
        // The client has already closed its end, so this send may fail or not depending on timing;
        // either way the reply must not reach the callback.
        try { _peer.Send(Response(id, "{}")); } catch (System.Net.Sockets.SocketException) { }
        Assert.True(_peer.SeesClose());
        Assert.False(replied);
        Assert.Throws<InvalidOperationException>(() => _client.Request("r", "{}", _ => { }));
        Assert.Equal(NetWorkState.CLOSED, _states.Last());
    }

    [Fact]
    public void Connect_failures_are_states_not_exceptions()
    {
        // A refused port.
        var port = _peer.Port;
        // Frees the port so that nothing listens on it. The test's own Dispose disposes the peer
        // again, so it has to bear a second call.
        _peer.Dispose();
        using (var refused = new LongConnectionClient())
        {
            var states = new ConcurrentQueue<NetWorkState>();
            refused.NetWorkStateChanged += states.Enqueue;
            // A refused connection makes Connect return false and raises ERROR; it does not throw.
            Assert.False(refused.Connect("127.0.0.1", port));
            Assert.Equal([NetWorkState.CONNECTING, NetWorkState.ERROR], states);
        }

        // Names are never looked up; only dotted IPv4 literals connect.
        foreach (var host in new[] { "localhost", "127.1", "::1", "", "127.0..1", "127.0.0.0001", "127.0.0.+1", "127.0.0.256" })
        {
            // Several of these would pass a looser parser: 127.1 is an accepted short form in
            // many, and +1 and 0001 parse as the number 1. The client wants four parts of plain
            // digits, none above 255.
            using var named = new LongConnectionClient();
            Assert.False(named.Connect(host, port));
            Assert.Equal(NetWorkState.ERROR, named.State);
            Assert.Contains("IPv4", named.LastError);
        }
        // The highest values are in range: only the connect itself fails.
        using (var top = new LongConnectionClient())
        {
            Assert.False(top.Connect("127.0.0.255", port));
            Assert.StartsWith("Cannot connect", top.LastError);
        }
        // The short timeout bounds the wait if nothing refuses the connection at once.
        using (var topPort = new LongConnectionClient { ConnectTimeout = TimeSpan.FromMilliseconds(500) })
        {
            Assert.False(topPort.Connect("127.0.0.1", 65535));
            Assert.DoesNotContain("Bad port", topPort.LastError);
        }
        // Just outside the valid range on either side; cut to 16 bits, 65536 would turn into 0.
        foreach (var badPort in new[] { 0, 65536 })
        {
            using var outOfRange = new LongConnectionClient();
            Assert.False(outOfRange.Connect("127.0.0.1", badPort));
            Assert.Equal(NetWorkState.ERROR, outOfRange.State);
            Assert.Contains("Bad port", outOfRange.LastError);
        }
    }

    [Fact]
    public void A_handshake_never_answered_times_out()
    {
        // The limit covers the wait for the handshake reply as well as the TCP connect, which
        // succeeds here. The result is TIMEOUT, not ERROR.
        _client.ConnectTimeout = TimeSpan.FromMilliseconds(300);
        var connect = StartConnect();
        _peer.Accept();
        _peer.ExpectPackage();
        Assert.True(connect.Wait(Patience));
        Assert.False(connect.Result);
        AssertClosedWith(NetWorkState.TIMEOUT, "Handshake timed out");
    }

    [Fact]
    public void Requests_before_the_handshake_or_a_second_connect_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => _client.Request("r", "{}", _ => { }));
        Connected();
        // Calling out of turn throws, unlike a connection failure, which Connect reports by
        // returning false.
        Assert.Throws<InvalidOperationException>(() => _client.Connect("127.0.0.1", _peer.Port));
    }
}

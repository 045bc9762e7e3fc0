using GameServer;
using Platform.Net;

namespace Velmar.Tests.services.net;

/// <summary>
/// The sample connector keeping and ending links as a server of its protocol must: heartbeats with clients
/// of either kind, the time-out of a silent one, and sockets that never finish the handshake. Each case has
/// a connector of its own, heartbeating every 0.8 s: time enough for a loaded machine.
/// </summary>
public sealed class ConnectorLinkTests : IDisposable
{
    private const double IntervalSeconds = 0.8;
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(IntervalSeconds);

    // The handshake wait is a timer of the runtime's, which counts coarse milliseconds and can end a few of them early.
    private static readonly TimeSpan TimerTick = TimeSpan.FromMilliseconds(10);

    private readonly ConnectorServer _connector = new(new ServerState(), heartbeatSeconds: IntervalSeconds);
    private readonly List<ConnectorPeer> _peers = [];

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        _connector.Dispose();
    }

    private ConnectorPeer Peer(PeerHeartbeats heartbeats, byte[]? opening = null, bool ack = true)
    {
        var peer = new ConnectorPeer(_connector.Port, Interval, heartbeats, opening, ack);
        _peers.Add(peer);
        return peer;
    }

    private List<ConnectorPeer> AckedPeers(int count, PeerHeartbeats heartbeats)
    {
        var peers = Enumerable.Range(0, count).Select(_ => Peer(heartbeats)).ToList();
        Assert.All(peers, p => Assert.True(p.WaitAcked(TimeSpan.FromSeconds(10)), "no handshake reply"));
        return peers;
    }

    // Several at once: a server timing out from the last package closed about two in three late answerers.
    [Theory]
    [InlineData(PeerHeartbeats.Starts)]
    [InlineData(PeerHeartbeats.AnswersLate)]
    public void A_client_that_starts_heartbeats_or_only_answers_late_keeps_a_quiet_link(PeerHeartbeats heartbeats)
    {
        var peers = AckedPeers(4, heartbeats);

        Thread.Sleep(Interval * 5);

        Assert.All(peers, p => Assert.False(p.IsClosed, heartbeats + " client closed"));
        Assert.Equal(4, _connector.Clients);
        // The server heartbeats of its own accord, or answers, every interval.
        Assert.All(peers, p => Assert.InRange(p.HeartbeatsReceived, 3, 12));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_client_that_goes_silent_is_closed_two_intervals_after_the_heartbeat_it_left_unanswered(bool serverStarts)
    {
        _connector.ServerStartsHeartbeat = serverStarts;
        var peer = AckedPeers(1, PeerHeartbeats.Starts)[0];
        Assert.False(peer.WaitClosed(Interval * 2.5), "closed while heartbeating");

        peer.GoSilent();

        Assert.True(peer.WaitClosed(Interval * 8), "a silent client kept its link");
        // The server's next heartbeat, or its answer to the last one, goes unanswered for two intervals.
        Assert.InRange(peer.ClosedAfterLastSent, Interval * 2, Interval * 5);
    }

    [Fact]
    public void A_client_answering_at_once_starts_no_storm_of_heartbeats()
    {
        var peer = AckedPeers(1, PeerHeartbeats.AnswersAtOnce)[0];

        Thread.Sleep(Interval * 4);

        Assert.False(peer.IsClosed);
        // The server's own, one per interval, and an answer at most every half interval.
        Assert.InRange(peer.HeartbeatsReceived, 2, 10);
    }

    public static TheoryData<string, byte[]?, bool> Stalls => new()
    {
        { "sends nothing", [], true },
        { "sends half a header", [1, 0], true },
        { "sends part of the handshake", ConnectorPeer.Handshake[..12], true },
        { "never acknowledges the reply", null, false },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void Sockets_that_never_finish_the_handshake_are_closed_after_one_interval(string why, byte[]? opening, bool ack)
    {
        var stalled = Enumerable.Range(0, 40).Select(_ => Peer(PeerHeartbeats.Silent, opening, ack)).ToList();

        // They hold up nobody meanwhile.
        using (var client = new LongConnectionClient())
        {
            Assert.True(client.Connect("127.0.0.1", _connector.Port), "a real client could not connect past the stalled sockets");
        }

        var end = DateTime.UtcNow + Interval * 8;
        Assert.All(stalled, p => Assert.True(p.WaitClosed(Max(end - DateTime.UtcNow, TimeSpan.Zero)), why + ": still open"));
        // The interval runs from the server's accept, which comes after the peer began to connect.
        Assert.All(stalled, p => Assert.InRange(p.ClosedAfterConnecting, Interval - TimerTick, Interval * 8));
        Assert.True(SpinWait.SpinUntil(() => _connector.Connections == 0, TimeSpan.FromSeconds(5)), why + ": sockets left on the server");
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    [Fact]
    public void Without_heartbeats_a_stalled_socket_is_closed_after_ten_seconds()
    {
        _connector.HeartbeatSeconds = 0;
        var stalled = Peer(PeerHeartbeats.Silent, opening: []);

        Assert.True(stalled.WaitClosed(TimeSpan.FromSeconds(25)), "still open");
        Assert.InRange(stalled.ClosedAfterConnecting, TimeSpan.FromSeconds(10) - TimerTick, TimeSpan.FromSeconds(25));
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Net;

namespace Velmar.Tests.services.net;

/// <summary>How a <see cref="ConnectorPeer"/> keeps its link once past the handshake.</summary>
public enum PeerHeartbeats
{
    /// <summary>Sends its own every interval from the ack on, and answers none.</summary>
    Starts,

    /// <summary>Answers each heartbeat one interval after it came, one waiting at a time, as the common client libraries do.</summary>
    AnswersLate,

    /// <summary>Answers each heartbeat the moment it comes.</summary>
    AnswersAtOnce,

    /// <summary>Sends nothing after the ack.</summary>
    Silent,
}

/// <summary>
/// A client of the connector built by hand on a raw socket, so that a test chooses exactly what it sends and
/// when: the whole handshake and its ack, part of it, or nothing; then heartbeats in one of the
/// <see cref="PeerHeartbeats"/> ways. It records the heartbeats it gets and when the server closed it.
/// <para>Threads: a reader thread of its own and a timer; the members may be called from any thread.</para>
/// </summary>
public sealed class ConnectorPeer : IDisposable
{
    private static readonly byte[] Heartbeat = PomeloCodec.EncodePackage(PackageType.Heartbeat, []);

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly object _sendGate = new();
    private readonly TimeSpan _interval;
    private readonly PeerHeartbeats _heartbeats;
    private readonly bool _ack;
    private readonly ManualResetEventSlim _closed = new();
    private readonly ManualResetEventSlim _acked = new();
    private readonly System.Threading.Timer _timer;
    private int _answerWaiting;
    private int _heartbeatsReceived;
    private readonly long _connecting;
    private long _lastSent = Stopwatch.GetTimestamp();
    private long _closedAt;
    private volatile bool _silent;

    /// <param name="port">The connector's port on 127.0.0.1.</param>
    /// <param name="interval">The connector's heartbeat interval.</param>
    /// <param name="heartbeats">What the peer does after the ack.</param>
    /// <param name="opening">Bytes sent first; null sends the whole handshake.</param>
    /// <param name="ack">False never acknowledges the handshake reply.</param>
    public ConnectorPeer(int port, TimeSpan interval, PeerHeartbeats heartbeats, byte[]? opening = null, bool ack = true)
    {
        _interval = interval;
        _heartbeats = heartbeats;
        _ack = ack;
        _timer = new System.Threading.Timer(_ => OnTimer());
        // Taken before the connect: the server can only accept, and start timing the socket, after it.
        _connecting = Stopwatch.GetTimestamp();
        _socket.Connect(IPAddress.Loopback, port);
        new Thread(ReadLoop) { IsBackground = true, Name = "connector peer" }.Start();
        Send(opening ?? Handshake);
    }

    /// <summary>A whole handshake package, as a client opens with it.</summary>
    public static byte[] Handshake { get; } = PomeloCodec.EncodePackage(PackageType.Handshake,
        Encoding.UTF8.GetBytes("""{"sys":{"type":"test-peer","version":"0.1.0","rsa":{}},"user":{}}"""));

    public int HeartbeatsReceived => Volatile.Read(ref _heartbeatsReceived);

    public bool IsClosed => _closed.IsSet;

    /// <summary>Waits for the handshake reply to have been acknowledged; false after the bound.</summary>
    public bool WaitAcked(TimeSpan bound) => _acked.Wait(bound);

    /// <summary>Waits for the server to close the link; false when it is still open after the bound.</summary>
    public bool WaitClosed(TimeSpan bound) => _closed.Wait(bound);

    /// <summary>
    /// Time from the start of the last send of this peer to the server's close; valid once closed. The server
    /// can only have the package after that start, so a busy machine can only make this longer.
    /// </summary>
    public TimeSpan ClosedAfterLastSent =>
        Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastSent), Interlocked.Read(ref _closedAt));

    /// <summary>Time from just before the connect to the server's close; valid once closed.</summary>
    public TimeSpan ClosedAfterConnecting => Stopwatch.GetElapsedTime(_connecting, Interlocked.Read(ref _closedAt));

    /// <summary>From now on the peer sends nothing at all.</summary>
    public void GoSilent() => _silent = true;

    public void Dispose()
    {
        _silent = true;
        _timer.Dispose();
        // Shut down first: that ends the reader's blocking receive.
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException) { }
        _socket.Dispose();
        _closed.Wait(TimeSpan.FromSeconds(5));
    }

    private void ReadLoop()
    {
        var framer = new PackageFramer();
        var buffer = new byte[4096];
        var packages = new List<Package>();
        try
        {
            while (true)
            {
                var n = _socket.Receive(buffer);
                if (n == 0 || !framer.Feed(buffer.AsSpan(0, n), packages)) break;
                foreach (var package in packages) OnPackage(package);
                packages.Clear();
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        Interlocked.Exchange(ref _closedAt, Stopwatch.GetTimestamp());
        _closed.Set();
    }

    private void OnPackage(Package package)
    {
        switch (package.Type)
        {
            case PackageType.Handshake when _ack:
                Send(PomeloCodec.EncodePackage(PackageType.HandshakeAck, []));
                _acked.Set();
                if (_heartbeats == PeerHeartbeats.Starts) _timer.Change(_interval, _interval);
                break;
            case PackageType.Heartbeat:
                Interlocked.Increment(ref _heartbeatsReceived);
                if (_heartbeats == PeerHeartbeats.AnswersAtOnce) Send(Heartbeat);
                else if (_heartbeats == PeerHeartbeats.AnswersLate && Interlocked.Exchange(ref _answerWaiting, 1) == 0)
                    _timer.Change(_interval, Timeout.InfiniteTimeSpan);
                break;
        }
    }

    private void OnTimer()
    {
        Interlocked.Exchange(ref _answerWaiting, 0);
        Send(Heartbeat);
    }

    private void Send(byte[] bytes)
    {
        if (_silent) return;
        try
        {
            lock (_sendGate)
            {
                Interlocked.Exchange(ref _lastSent, Stopwatch.GetTimestamp());
                _socket.Send(bytes);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
    }
}

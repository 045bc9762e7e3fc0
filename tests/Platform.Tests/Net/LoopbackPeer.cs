using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>
/// The server end of one long connection on 127.0.0.1. It builds and parses packages by hand, apart from
/// the client's codec, so a fault there cannot hide itself.
/// </summary>
internal sealed class LoopbackPeer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private Socket? _socket;

    public LoopbackPeer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public void Accept()
    {
        var accept = _listener.AcceptSocketAsync();
        Assert.True(accept.Wait(Patience), "the client never connected");
        _socket = accept.Result;
        _socket.NoDelay = true;
        _socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
    }

    public void Send(byte[] bytes) => _socket!.Send(bytes);

    /// <summary>Sends each byte on its own, so the client reads a package in many pieces.</summary>
    public void SendByteByByte(byte[] bytes)
    {
        foreach (var b in bytes)
        {
            _socket!.Send([b]);
            Thread.Sleep(1);
        }
    }

    /// <summary>The next package, or null once the client has closed the connection.</summary>
    public (byte Type, byte[] Body)? ReadPackage()
    {
        var header = new byte[4];
        if (!ReadExactly(header)) return null;
        var body = new byte[(header[1] << 16) | (header[2] << 8) | header[3]];
        if (!ReadExactly(body)) return null;
        return (header[0], body);
    }

    public (byte Type, byte[] Body) ExpectPackage()
    {
        var package = ReadPackage();
        Assert.True(package.HasValue, "the client closed the connection");
        return package.Value;
    }

    /// <summary>True when the client closed its end; heartbeats it sent before closing are skipped.</summary>
    public bool SeesClose()
    {
        try
        {
            while (ReadPackage() is { } package)
                if (package.Type != 3) return false;
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>Reads the client's handshake, answers it and, on success, reads the ack.</summary>
    public string Handshake(string reply)
    {
        var (type, body) = ExpectPackage();
        Assert.Equal(1, type);
        Send(Pkg(1, Encoding.UTF8.GetBytes(reply)));
        return Encoding.UTF8.GetString(body);
    }

    public void Close()
    {
        _socket?.Shutdown(SocketShutdown.Both);
        _socket?.Close();
    }

    public void Dispose()
    {
        _socket?.Dispose();
        _listener.Stop();
    }

    private bool ReadExactly(byte[] buffer)
    {
        var fill = 0;
        while (fill < buffer.Length)
        {
            var n = _socket!.Receive(buffer, fill, buffer.Length - fill, SocketFlags.None);
            if (n == 0) return false;
            fill += n;
        }
        return true;
    }

    // ---- hand-built wire bytes ----

    public static string HandshakeReply(double heartbeat = 0, string dict = "{}") =>
        $"{{\"code\":200,\"sys\":{{\"heartbeat\":{heartbeat.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"dict\":{dict}}},\"user\":{{\"name\":\"peer\"}}}}";

    public static byte[] Pkg(byte type, byte[] body)
    {
        var bytes = new byte[4 + body.Length];
        bytes[0] = type;
        bytes[1] = (byte)(body.Length >> 16);
        bytes[2] = (byte)(body.Length >> 8);
        bytes[3] = (byte)body.Length;
        body.CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Varint(uint value)
    {
        var bytes = new List<byte>();
        do
        {
            var b = (byte)(value & 0x7F);
            value >>= 7;
            if (value != 0) b |= 0x80;
            bytes.Add(b);
        } while (value != 0);
        return bytes.ToArray();
    }

    public static byte[] Response(uint id, string json) =>
        Pkg(4, [0x04, .. Varint(id), .. Encoding.UTF8.GetBytes(json)]);

    public static byte[] Push(string route, string json)
    {
        var r = Encoding.UTF8.GetBytes(route);
        return Pkg(4, [0x06, (byte)r.Length, .. r, .. Encoding.UTF8.GetBytes(json)]);
    }

    public static byte[] PushByCode(ushort code, string json) =>
        Pkg(4, [0x07, (byte)(code >> 8), (byte)code, .. Encoding.UTF8.GetBytes(json)]);

    /// <summary>A client message: type, id (requests), route text or "#code" when compressed, body text.</summary>
    public static (int Type, uint Id, string Route, string Body) ParseClientMessage(byte[] data)
    {
        var flag = data[0];
        var type = (flag >> 1) & 0x07;
        var pos = 1;
        uint id = 0;
        if (type == 0)
        {
            var shift = 0;
            byte b;
            do
            {
                b = data[pos++];
                id |= (uint)(b & 0x7F) << shift;
                shift += 7;
            } while ((b & 0x80) != 0);
        }
        string route;
        if ((flag & 1) != 0)
        {
            route = "#" + ((data[pos] << 8) | data[pos + 1]);
            pos += 2;
        }
        else
        {
            int len = data[pos++];
            route = Encoding.UTF8.GetString(data, pos, len);
            pos += len;
        }
        return (type, id, route, Encoding.UTF8.GetString(data, pos, data.Length - pos));
    }

    /// <summary>Waits (with a generous bound) for a condition set by another thread.</summary>
    public static void Eventually(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "never happened: " + what);
            Thread.Sleep(5);
        }
    }
}

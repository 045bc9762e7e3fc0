using System.Net;
using System.Net.Sockets;

namespace Platform.Net;

/// <summary>Reachability probe: does a TCP connect to an IPv4 address finish within a wait?</summary>
public static class TcpProbe
{
    /// <summary>
    /// Connects, waits at most <paramref name="timeoutMs"/> milliseconds, then disconnects and closes.
    /// Any failure (bad address, refusal, time-out) answers false; nothing throws.
    /// </summary>
    public static bool TryConnect(string address, int port, int timeoutMs)
    {
        if (!IPAddress.TryParse(address ?? "", out var ip) || ip.AddressFamily != AddressFamily.InterNetwork) return false;
        if (port is < 1 or > 65535) return false;
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.DontLinger, false);
            }
            catch (SocketException)
            {
                // Not every system supports the option; the probe works without it.
            }
            var connect = socket.ConnectAsync(new IPEndPoint(ip, port));
            // A connect still running when the socket closes faults; nobody waits for it any more.
            connect.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            var finished = connect.Wait(Math.Max(0, timeoutMs)) && connect.IsCompletedSuccessfully;
            if (!finished || !socket.Connected) return false;
            try
            {
                socket.Shutdown(SocketShutdown.Both);
                socket.Disconnect(false);
            }
            catch (Exception ex) when (ex is SocketException or PlatformNotSupportedException)
            {
                // Connected is the answer; closing below releases the socket either way.
            }
            return true;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }
}

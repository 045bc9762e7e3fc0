/*
 * Checks that TcpProbe reports whether a loopback port accepts connections, and that it closes the
 * connection it opened. Both tests let the system choose a port: one keeps its listener running,
 * the other stops it first so that the port is closed.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Net;
using static Platform.Tests.Net.LoopbackPeer;

namespace Platform.Tests.Net;

public sealed class TcpProbeTests
{
    [Fact]
    public void An_open_port_answers_true_and_leaves_no_connection_open()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            Assert.True(TcpProbe.TryConnect("127.0.0.1", port, 5000));

            using var socket = listener.AcceptSocket(); // the probe's connection waits in the backlog
            // If the probe left its connection open, Receive would throw at this bound instead of
            // hanging; a closed peer makes it return 0.
            socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            Assert.Equal(0, socket.Receive(new byte[1])); // the probe closed its end
        }
        finally
        {
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("127.0.0.1")] // nothing listens there
    [InlineData("not an address")]
    [InlineData("300.1.1.1")]
    [InlineData("::1")]
    public void Closed_ports_and_bad_addresses_answer_false(string address)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Assert.False(TcpProbe.TryConnect(address, port, 2000));
        // Port 0 must be answered with false too, not with an exception.
        Assert.False(TcpProbe.TryConnect(address, 0, 2000));
    }
}

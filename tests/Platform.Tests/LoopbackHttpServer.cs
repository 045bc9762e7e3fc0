using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests;

/// <summary>
/// An HTTP/1.1 test server on 127.0.0.1, one request per connection: it accepts, reads the request head
/// and hands the head's lines and the stream to <see cref="Serve"/>.
/// </summary>
internal abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    protected LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    protected CancellationTokenSource Stop { get; } = new();

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public virtual void Dispose()
    {
        Stop.Cancel();
        _listener.Stop();
    }

    /// <summary>Answers one request; <paramref name="head"/> is the request line and the header lines.</summary>
    protected abstract Task Serve(NetworkStream stream, string[] head);

    protected Task Write(NetworkStream stream, string text) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), Stop.Token).AsTask();

    private async Task AcceptLoop()
    {
        while (!Stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(Stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(socket));
        }
    }

    private async Task Handle(Socket socket)
    {
        using var _ = socket;
        await using var stream = new NetworkStream(socket);
        try
        {
            var head = new List<byte>();
            var one = new byte[1];
            while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
            {
                if (await stream.ReadAsync(one, Stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            await Serve(stream, lines);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }
}

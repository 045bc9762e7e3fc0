using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Content;

/// <summary>
/// Serves a folder over HTTP/1.1 on 127.0.0.1, one request per connection, with byte ranges. A path can
/// be made to stall after some bytes (until <see cref="Unstall"/>) to catch a download in flight.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _folder;
    private volatile string? _stallPath;
    private long _stallAfter;
    private TaskCompletionSource _unstall = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ContentServer(string folder)
    {
        _folder = Path.GetFullPath(folder);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Requests seen: path and the Range header ("" when none).</summary>
    public ConcurrentQueue<(string Path, string Range)> Seen { get; } = new();

    public int Count(string pathEnd) => Seen.Count(s => s.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    public void StallAfter(string pathEnd, long bytes)
    {
        _stallAfter = bytes;
        _stallPath = pathEnd;
    }

    public void Unstall()
    {
        _stallPath = null;
        _unstall.TrySetResult();
    }

    /// <summary>Bytes of the stalled response already sent.</summary>
    public long StalledSent;

    public void Dispose()
    {
        _stop.Cancel();
        _unstall.TrySetResult();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(socket));
        }
    }

    private async Task Serve(Socket socket)
    {
        using var _ = socket;
        await using var stream = new NetworkStream(socket);
        try
        {
            var head = new List<byte>();
            var one = new byte[1];
            while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var path = Uri.UnescapeDataString(lines[0].Split(' ')[1]);
            var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?[6..].Trim() ?? "";
            Seen.Enqueue((path, range));

            var file = Path.GetFullPath(Path.Combine(_folder, path.TrimStart('/')));
            if (!file.StartsWith(_folder, StringComparison.Ordinal) || !File.Exists(file))
            {
                await Write(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                return;
            }
            var bytes = await File.ReadAllBytesAsync(file);
            long from = 0;
            var status = "200 OK";
            var extra = "";
            if (range.StartsWith("bytes=", StringComparison.Ordinal))
            {
                from = long.Parse(range[6..].Split('-')[0]);
                status = "206 Partial Content";
                extra = $"Content-Range: bytes {from}-{bytes.Length - 1}/{bytes.Length}\r\n";
            }
            var body = bytes.AsMemory((int)from);
            await Write(stream, $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\n{extra}Connection: close\r\n\r\n");
            var stall = _stallPath;
            if (stall != null && path.EndsWith(stall, StringComparison.Ordinal))
            {
                var first = (int)Math.Min(_stallAfter, body.Length);
                await stream.WriteAsync(body[..first], _stop.Token);
                await stream.FlushAsync(_stop.Token);
                Interlocked.Exchange(ref StalledSent, first);
                // Holds the rest back; the client gives up or the test lets go (the connection then closes short).
                await _unstall.Task.WaitAsync(_stop.Token);
                return;
            }
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception) { }
    }

    private Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token).AsTask();
}

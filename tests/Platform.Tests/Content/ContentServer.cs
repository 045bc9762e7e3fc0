using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Content;

/// <summary>
/// Serves a folder over HTTP/1.1 on 127.0.0.1, one request per connection, with byte ranges. A path can
/// be made to stall after some bytes (until <see cref="Unstall"/>) to catch a download in flight, to
/// hold its whole answer back until then, or to fail once; it can also answer every range with the whole file.
/// </summary>
internal sealed class ContentServer : LoopbackHttpServer
{
    private readonly string _folder;
    private volatile string? _stallPath;
    private volatile string? _holdPath;
    private volatile string? _failPath;
    private long _stallAfter;
    private TaskCompletionSource _unstall = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ContentServer(string folder)
    {
        _folder = Path.GetFullPath(folder);
    }

    /// <summary>Requests seen: path and the Range header ("" when none).</summary>
    public ConcurrentQueue<(string Path, string Range)> Seen { get; } = new();

    public int Count(string pathEnd) => Seen.Count(s => s.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    public void StallAfter(string pathEnd, long bytes)
    {
        _stallAfter = bytes;
        _stallPath = pathEnd;
    }

    /// <summary>Answers requests for the path only once <see cref="Unstall"/> is called, then in full.</summary>
    public void HoldUntilUnstalled(string pathEnd) => _holdPath = pathEnd;

    /// <summary>Answers the next request for the path with "503 Service Unavailable", as a server that is briefly down; later ones are served.</summary>
    public void FailOnce(string pathEnd) => _failPath = pathEnd;

    /// <summary>Answers a request for a range with "200 OK" and the whole file, as a server that does not take ranges.</summary>
    public bool IgnoreRanges { get; set; }

    /// <summary>The path of the request that failed, once one has.</summary>
    public volatile string? FailedPath;

    /// <summary>Requests held back so far.</summary>
    public int Held;

    public void Unstall()
    {
        _stallPath = null;
        _holdPath = null;
        _unstall.TrySetResult();
    }

    /// <summary>Bytes of the stalled response already sent.</summary>
    public long StalledSent;

    public override void Dispose()
    {
        _unstall.TrySetResult();
        base.Dispose();
    }

    protected override async Task Serve(NetworkStream stream, string[] lines)
    {
        var path = Uri.UnescapeDataString(lines[0].Split(' ')[1]);
        var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?[6..].Trim() ?? "";
        Seen.Enqueue((path, range));
        var fail = _failPath;
        if (fail != null && path.EndsWith(fail, StringComparison.Ordinal) && Interlocked.CompareExchange(ref _failPath, null, fail) == fail)
        {
            FailedPath = path;
            await Write(stream, "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            return;
        }
        var hold = _holdPath;
        if (hold != null && path.EndsWith(hold, StringComparison.Ordinal))
        {
            Interlocked.Increment(ref Held);
            await _unstall.Task.WaitAsync(Stop.Token);
        }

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
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && !IgnoreRanges)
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
            await stream.WriteAsync(body[..first], Stop.Token);
            await stream.FlushAsync(Stop.Token);
            Interlocked.Exchange(ref StalledSent, first);
            // Holds the rest back; the client gives up or the test lets go (the connection then closes short).
            await _unstall.Task.WaitAsync(Stop.Token);
            return;
        }
        await stream.WriteAsync(body, Stop.Token);
    }
}

/*
 * Answers HTTP requests from the code under test with whatever a test's delegate returns, and
 * records each request for later assertions. Serve parses the header lines, reads the body, queues
 * the request in Seen and only then asks the delegate for an answer. A null answer holds the
 * connection open until Stop is cancelled.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>A request as the test server saw it.</summary>
internal sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>An answer of the test server; a null answer keeps the client waiting until the server stops.</summary>
internal sealed record Answer(int Code, string Reason, string Body, params string[] Headers);

/// <summary>A one-request-per-connection HTTP/1.1 server on 127.0.0.1, enough to see what a client sends.</summary>
internal sealed class MiniHttpServer : LoopbackHttpServer
{
    /// <summary>
    /// Runs inside Serve, not on the test's own call path, so state it shares with the test needs
    /// care.
    /// </summary>
    private readonly Func<SeenRequest, Answer?> _answer;

    public MiniHttpServer(Func<SeenRequest, Answer?> answer) => _answer = answer;

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    protected override async Task Serve(NetworkStream stream, string[] lines)
    {
        var start = lines[0].Split(' ');
        // Header names ignore case; a repeated header keeps its last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is taken as empty, so the read below returns at once.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, Stop.Token);
        var seen = new SeenRequest(start[0], start[1], headers, body);
        Seen.Enqueue(seen);

        var answer = _answer(seen);
        if (answer == null)
        {
            // Cancellation makes the delay throw, which ends the exchange with no reply.
            await Task.Delay(Timeout.Infinite, Stop.Token);
            return;
        }
        // Content-Length counts UTF-8 bytes, not characters: "é" counts as 2.
        var bytes = Encoding.UTF8.GetBytes(answer.Body);
        var text = new StringBuilder($"HTTP/1.1 {answer.Code} {answer.Reason}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n");
        foreach (var h in answer.Headers) text.Append(h).Append("\r\n");
        text.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()));
        await stream.WriteAsync(bytes);
    }
}

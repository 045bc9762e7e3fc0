using System.Buffers;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using Platform.Engine;

namespace Platform.Net;

/// <summary>
/// One web exchange: an HTTP(S) GET or POST over the shared client, or a read of a <c>file://</c> URL or
/// plain path from disk. <see cref="Send"/> starts it, never waiting for it; routines can <c>yield return</c> it and
/// main-thread code can <c>await</c> it. Results are read once <see cref="IsDone"/> holds.
/// <para>
/// Threads: create, send and read on any thread. <see cref="Completed"/> is raised on the main thread
/// (posted when the exchange ends, so it needs the frame loop running).
/// </para>
/// </summary>
public sealed class WebRequest : IYieldOperation, IDisposable
{
    /// <summary>Error text of an exchange stopped by <see cref="Abort"/> or <see cref="Dispose"/>.</summary>
    public const string AbortedText = "Request aborted";

    private readonly CancellationTokenSource _cts = new();
    private readonly List<(string Name, string Value)> _headers = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private byte[]? _upload;
    private string? _uploadType;
    private byte[] _bytes = [];
    private string? _text;
    private long _received;
    private long _expected = -1;
    private volatile bool _isDone;
    private int _started;
    private volatile bool _aborted;
    private bool _disposed;

    public WebRequest(string url, string method = "GET")
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method ?? throw new ArgumentNullException(nameof(method));
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of the form's fields, URL-encoded in their order.</summary>
    public static WebRequest Post(string url, WebForm form, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = new WebRequest(url, "POST");
        request.SetBody(form.EncodeBytes(encoding), WebForm.ContentType);
        return request;
    }

    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Post(url, new WebForm(fields));

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds after which the exchange is cancelled as failed; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }

    /// <summary>Raised on the main thread once the exchange has ended, whatever the outcome.</summary>
    public event Action<WebRequest>? Completed;

    public bool IsDone => _isDone;

    /// <summary>The exchange did not produce a response: no connection, time-out, abort, unreadable file.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>A response arrived with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>Why the exchange failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>HTTP status; 200 for a file read; 0 when nothing answered.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The body received (also for an HTTP error status).</summary>
    public byte[] Bytes => _isDone ? _bytes : [];

    /// <summary>The body as text, decoded by the response's charset (UTF-8 when it names none).</summary>
    public string Text => _isDone ? _text ??= DecodeText() : "";

    /// <summary>Share of the body received, 0 to 1; 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_isDone) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>0 until the request body has been handed over, then 1.</summary>
    public float UploadProgress { get; private set; }

    /// <summary>A task that completes (never faults) when the exchange ends.</summary>
    public Task Completion => _done.Task;

    public TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    /// <summary>Adds a request header (HTTP only); call before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        EnsureNotStarted();
        _headers.Add((name, value));
    }

    /// <summary>Sets the request body and its content type; call before <see cref="Send"/>.</summary>
    public void SetBody(byte[] body, string contentType)
    {
        EnsureNotStarted();
        _upload = body ?? throw new ArgumentNullException(nameof(body));
        _uploadType = contentType;
    }

    /// <summary>A response header, or null.</summary>
    public string? GetResponseHeader(string name) =>
        _isDone && _responseHeaders.TryGetValue(name, out var value) ? value : null;

    public IReadOnlyDictionary<string, string> ResponseHeaders =>
        _isDone ? _responseHeaders : new Dictionary<string, string>();

    /// <summary>Starts the exchange once; later calls do nothing. Returns this request.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.Exchange(ref _started, 1) == 1) return this;
        // An HTTP exchange goes off this thread at its first wait, so it starts here and saves a hop to a
        // worker on every request; a file read may block while it opens, so it starts on a worker.
        if (Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            _ = RunAsync();
        else
            _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>
    /// Sends, and completes on the main thread once the exchange has ended: always at a later pump, never
    /// inside this call, however fast the reply. Main-thread code that awaits it goes on in a later turn, as
    /// it would when a reply comes in a later frame.
    /// </summary>
    public Task SendOnMainThread()
    {
        var ended = new TaskCompletionSource();
        // Completed is posted to the main thread, so the waiting code resumes inside that turn.
        Completed += _ => ended.TrySetResult();
        Send();
        return ended.Task;
    }

    /// <summary>Stops a running exchange; it ends as a network error with <see cref="AbortedText"/>.</summary>
    public void Abort()
    {
        if (_isDone) return;
        _aborted = true;
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        // Never sent: end it here, nothing else will.
        if (Interlocked.Exchange(ref _started, 1) == 0) Finish(0, AbortedText, network: true);
    }

    /// <summary>Aborts a running exchange and releases the body.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        _upload = null;
    }

    private void EnsureNotStarted()
    {
        if (Volatile.Read(ref _started) == 1) throw new InvalidOperationException("The request was already sent.");
    }

    private async Task RunAsync()
    {
        try
        {
            if (TryGetFilePath(Url, out var path, out var badUrl))
            {
                if (badUrl != null) Finish(0, badUrl, network: true);
                else await ReadFileAsync(path).ConfigureAwait(false);
            }
            else
            {
                await SendHttpAsync().ConfigureAwait(false);
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave a request hanging.
            Finish(0, $"Request failed: {ex.Message}", network: true);
        }
    }

    /// <summary>http and https go to the network; file URLs and everything without a scheme are paths.</summary>
    private static bool TryGetFilePath(string url, out string path, out string? error)
    {
        path = url;
        error = null;
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
            url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) path = uri.LocalPath;
            else error = $"Malformed file URL: {url}";
            return true;
        }
        // A Windows drive letter looks like a scheme; any other scheme is not ours.
        var colon = url.IndexOf(':');
        if (colon > 1 && url.IndexOf('/') is var slash && (slash < 0 || colon < slash) &&
            Uri.CheckSchemeName(url[..colon]))
        {
            error = $"Unsupported URL: {url}";
        }
        return true;
    }

    private async Task ReadFileAsync(string path)
    {
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(path, _cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Finish(0, AbortedText, network: true);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Finish(0, $"Cannot read file {path}: {ex.Message}", network: true);
            return;
        }
        _bytes = bytes;
        Interlocked.Exchange(ref _received, bytes.Length);
        Finish(200, null, network: false);
    }

    private async Task SendHttpAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            Finish(0, $"Malformed URL: {Url}", network: true);
            return;
        }

        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
                (message.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);
        }
        if (_upload != null)
        {
            var content = new ByteArrayContent(_upload);
            if (_uploadType != null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(_uploadType);
            message.Content = content;
        }
        if (!message.Headers.Contains("Cookie"))
        {
            var cookies = WebRequests.GetCookieHeader(uri);
            if (cookies.Length > 0) message.Headers.TryAddWithoutValidation("Cookie", cookies);
        }

        using var timeout = new CancellationTokenSource();
        if (Timeout > 0) timeout.CancelAfter(TimeSpan.FromSeconds(Timeout));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token, timeout.Token);
        var token = linked.Token;

        try
        {
            using var response = await WebRequests.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            UploadProgress = 1f;
            if (response.Headers.TryGetValues("Set-Cookie", out var setCookies))
                WebRequests.StoreCookies(uri, setCookies);

            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
            foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
            _responseHeaders = headers;
            Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var body = new MemoryStream();
            // Requests are many and small: the read buffer is borrowed, not made per request.
            var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
            try
            {
                int n;
                while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    body.Write(buffer, 0, n);
                    Interlocked.Add(ref _received, n);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            _bytes = body.ToArray();

            var code = (int)response.StatusCode;
            if (code >= 400)
            {
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                Finish(code, $"HTTP/{response.Version} {code}{reason}", network: false);
            }
            else
            {
                Finish(code, null, network: false);
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !_aborted)
        {
            Finish(0, $"Request timed out after {Timeout} s", network: true);
        }
        catch (OperationCanceledException)
        {
            Finish(0, AbortedText, network: true);
        }
        catch (HttpRequestException ex)
        {
            Finish(0, $"Cannot connect to destination host: {ex.Message}", network: true);
        }
        catch (IOException ex)
        {
            Finish(0, $"Connection lost: {ex.Message}", network: true);
        }
    }

    private void Finish(long code, string? error, bool network)
    {
        lock (_cts)
        {
            if (_isDone) return;
            ResponseCode = code;
            Error = error;
            IsNetworkError = network;
            IsHttpError = !network && code >= 400;
            if (network) _bytes = [];
            _isDone = true;
        }
        _done.TrySetResult();
        if (Completed != null)
            MainThread.Post(() => Completed?.Invoke(this));
    }

    private string DecodeText()
    {
        var encoding = Encoding.UTF8;
        var type = GetResponseHeader("Content-Type");
        if (type != null && MediaTypeHeaderValue.TryParse(type, out var media) && !string.IsNullOrEmpty(media.CharSet))
        {
            try { encoding = Encoding.GetEncoding(media.CharSet.Trim('"')); }
            catch (ArgumentException) { /* unknown charset: UTF-8 */ }
        }
        return encoding.GetString(_bytes);
    }
}

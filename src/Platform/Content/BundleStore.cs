using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Platform.Engine;
using Platform.Net;

namespace Platform.Content;

/// <summary>Where the files of one content root come from, and where their copies are cached.</summary>
internal sealed record RootContext(string Root, bool IsRemote, string CatalogCacheDir, string BundleCacheDir, int Generation)
{
    public string LocatorId => IsRemote ? Root + ContentCatalog.FileName : Path.Combine(Root, ContentCatalog.FileName);

    public string BundleSource(BundleInfo b) =>
        IsRemote ? Root + ContentCatalog.BundleFolder + "/" + Uri.EscapeDataString(b.Name) : Path.Combine(Root, ContentCatalog.BundleFolder, b.Name);

    // Cached by digest: a bundle that did not change between catalogues is fetched once.
    public string CachedBundle(BundleInfo b) => Path.Combine(BundleCacheDir, b.Sha256 + ".bundle");

    public string PartialBundle(BundleInfo b) => Path.Combine(BundleCacheDir, b.Sha256 + ".part");
}

/// <summary>A bundle being fetched into the cache: waiting in the queue, then running.</summary>
internal sealed class BundleDownload
{
    public BundleDownload(BundleInfo info) => Info = info;
    public BundleInfo Info { get; }
    public CancellationTokenSource Cancel { get; } = new();
    public Task<string> Task { get; set; } = null!;
    private long _received;
    public long Received { get => Interlocked.Read(ref _received); set => Interlocked.Exchange(ref _received, value); }
}

/// <summary>Bundle files: verification by digest, the download queue and the cache.</summary>
internal static class BundleStore
{
    /// <summary>Downloads running at once; the rest wait in the queue.</summary>
    public const int MaxConcurrentDownloads = 4;

    // Largest entry a bundle may unpack to; a larger one is refused as damaged or hostile.
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    private static SemaphoreSlim _queue = new(MaxConcurrentDownloads);
    private static readonly ConcurrentDictionary<string, BundleDownload> InFlight = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written)> Verified = new(StringComparer.Ordinal);

    public static bool IsCached(RootContext ctx, BundleInfo b)
    {
        if (!ctx.IsRemote) return true;
        var path = ctx.CachedBundle(b);
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != b.Size) return false;
        if (Verified.TryGetValue(path, out var seen) && seen == (file.Length, file.LastWriteTimeUtc)) return true;
        try
        {
            if (ContentCatalog.Hash(File.ReadAllBytes(path)) != b.Sha256) return false;
        }
        catch (IOException) { return false; }
        Verified[path] = (file.Length, file.LastWriteTimeUtc);
        return true;
    }

    /// <summary>The bundle's bytes, checked against its digest. A damaged cached copy is dropped and fetched again.</summary>
    public static async Task<byte[]> ReadVerifiedAsync(RootContext ctx, BundleInfo b)
    {
        for (var attempt = 0; ; attempt++)
        {
            var path = ctx.IsRemote ? await EnsureDownloadedAsync(ctx, b).Task.ConfigureAwait(false) : ctx.BundleSource(b);
            byte[] bytes;
            try
            {
                bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Bundle \"{b.Name}\" could not be read: {ex.Message}", ex);
            }
            if (bytes.Length == b.Size && ContentCatalog.Hash(bytes) == b.Sha256) return bytes;
            Verified.TryRemove(path, out _);
            if (!ctx.IsRemote || attempt > 0)
                throw new InvalidDataException($"Bundle \"{b.Name}\" does not match its size and SHA-256.");
            EngineLog.Warning($"Content: cached bundle \"{b.Name}\" is damaged; fetching it again.");
            TryDelete(path);
        }
    }

    /// <summary>
    /// Joins the running download of the bundle or queues a new one. An aborted download is never joined,
    /// even while it is still winding down: the new one starts once the aborted one has let go of its file.
    /// </summary>
    public static BundleDownload EnsureDownloadedAsync(RootContext ctx, BundleInfo b)
    {
        lock (InFlight)
        {
            Task? aborted = null;
            if (InFlight.TryGetValue(b.Sha256, out var running))
            {
                if (!running.Cancel.IsCancellationRequested) return running;
                aborted = running.Task;
            }
            if (IsCached(ctx, b))
            {
                var done = new BundleDownload(b) { Received = b.Size };
                done.Task = System.Threading.Tasks.Task.FromResult(ctx.CachedBundle(b));
                return done;
            }
            var created = new BundleDownload(b);
            InFlight[b.Sha256] = created;
            created.Task = aborted == null
                ? System.Threading.Tasks.Task.Run(() => DownloadAsync(ctx, created))
                : System.Threading.Tasks.Task.Run(async () =>
                {
                    // Its failure is its own callers'; this one only waits for it to end.
                    await aborted.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).ConfigureAwait(false);
                    return await DownloadAsync(ctx, created).ConfigureAwait(false);
                });
            created.Task.ContinueWith(_ =>
            {
                lock (InFlight) InFlight.TryRemove(new KeyValuePair<string, BundleDownload>(b.Sha256, created));
            }, TaskScheduler.Default);
            return created;
        }
    }

    /// <summary>Aborts every running and queued download; each fails with the aborted text.</summary>
    public static void CancelAll()
    {
        foreach (var d in InFlight.Values)
        {
            try { d.Cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }
    }

    public static int PendingDownloads => InFlight.Count;

    /// <summary>Opens a bundle's partial file for writing; tests wrap it to see when a download takes the file and lets it go.</summary>
    internal static Func<string, FileMode, FileStream> OpenPartial = OpenPartialFile;

    private static FileStream OpenPartialFile(string path, FileMode mode) => new(path, mode, FileAccess.Write, FileShare.None);

    private static async Task<string> DownloadAsync(RootContext ctx, BundleDownload d)
    {
        var b = d.Info;
        var token = d.Cancel.Token;
        var url = ctx.BundleSource(b);
        try
        {
            await _queue.WaitAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new IOException($"{Platform.Net.WebRequest.AbortedText}: {url}");
        }
        var queue = _queue;
        try
        {
            Directory.CreateDirectory(ctx.BundleCacheDir);
            var part = ctx.PartialBundle(b);
            long have = File.Exists(part) ? new FileInfo(part).Length : 0;
            if (have >= b.Size && b.Size > 0) { TryDelete(part); have = 0; }

            while (true)
            {
                var resumed = await FetchAsync(url, part, have, d, token).ConfigureAwait(false);
                var bytes = await File.ReadAllBytesAsync(part, token).ConfigureAwait(false);
                if (ContentCatalog.Hash(bytes) == b.Sha256) break;
                TryDelete(part);
                // What an earlier download left may itself be damaged: the whole bundle is fetched once more.
                if (!resumed) throw new InvalidDataException($"Downloaded bundle \"{b.Name}\" does not match its SHA-256.");
                EngineLog.Warning($"Content: bundle \"{b.Name}\" continued from byte {have} does not match its SHA-256; fetching it from the start.");
                have = 0;
            }
            var final = ctx.CachedBundle(b);
            File.Move(part, final, overwrite: true);
            var info = new FileInfo(final);
            Verified[final] = (info.Length, info.LastWriteTimeUtc);
            return final;
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            throw new IOException($"{Platform.Net.WebRequest.AbortedText}: {url}");
        }
        finally
        {
            queue.Release();
        }
    }

    /// <summary>
    /// Fetches the bundle into its partial file, continuing after the <paramref name="have"/> bytes already
    /// there when the server takes the range. True when it continued them, false when it wrote the whole file.
    /// </summary>
    private static async Task<bool> FetchAsync(string url, string part, long have, BundleDownload d, CancellationToken token)
    {
        var b = d.Info;
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // What an earlier, aborted download left behind is kept and continued.
        if (have > 0) request.Headers.Range = new RangeHeaderValue(have, null);
        using var response = await WebRequests.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.PartialContent || have == 0)
        {
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP {(int)response.StatusCode} for {url}");
            have = 0;
        }
        var resumed = have > 0;
        d.Received = have;
        await using (var file = OpenPartial(part, resumed ? FileMode.Append : FileMode.Create))
        await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        {
            var buffer = new byte[64 * 1024];
            while (true)
            {
                var n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                if (n == 0) break;
                if (have + n > b.Size) throw new InvalidDataException($"Bundle \"{b.Name}\" is longer than its catalogue says.");
                await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                have += n;
                d.Received = have;
            }
            await file.FlushAsync(token).ConfigureAwait(false);
            file.Flush(flushToDisk: true);
        }
        if (have != b.Size) throw new IOException($"Bundle \"{b.Name}\" ended after {have} of {b.Size} bytes.");
        return resumed;
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Reads a file of the content root (the catalogue and its digest).</summary>
    public static async Task<byte[]> ReadRootFileAsync(RootContext ctx, string name)
    {
        if (!ctx.IsRemote)
        {
            var path = Path.Combine(ctx.Root, name);
            try { return await File.ReadAllBytesAsync(path).ConfigureAwait(false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{path}: {ex.Message}", ex);
            }
        }
        var url = ctx.Root + name;
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        using var response = await WebRequests.Client.GetAsync(url, cancel.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode} for {url}");
        return await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
    }

    internal static void Reset()
    {
        CancelAll();
        InFlight.Clear();
        Verified.Clear();
        _queue = new SemaphoreSlim(MaxConcurrentDownloads);
        OpenPartial = OpenPartialFile;
    }
}

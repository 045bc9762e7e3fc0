using System.Text;
using System.Text.Unicode;
using Platform.Engine;

/// <summary>
/// The text codec of the wire and the caches: UTF-8 bytes, gzip, Base64. Compression runs on the
/// caller's thread; decompression runs on a worker and completes on the main thread.
/// </summary>
public static class ZipHelper
{
    private const int DecompressChunk = 1024;

    /// <summary>False passes text through both ways unchanged.</summary>
    public static bool isZip = true;

    public static string GZipCompressString(string rawString)
    {
        if (!isZip) return rawString;
        if (string.IsNullOrEmpty(rawString)) return "";
        return Convert.ToBase64String(Compress(Encoding.UTF8.GetBytes(rawString)));
    }

    /// <summary>
    /// Decodes on a worker thread and completes on the main thread. Text that is not Base64 or not a
    /// whole gzip member faults the task (after a log line); the awaiting caller receives the error.
    /// </summary>
    public static Task<string> GZipDecompressString(string zippedString)
    {
        if (!isZip) return Task.FromResult(zippedString);
        if (string.IsNullOrEmpty(zippedString)) return Task.FromResult("");
        return OnWorker(zippedString, DecompressText);
    }

    /// <summary>
    /// <see cref="GZipDecompressString"/> for a caller that parses the result: the same decoding, handing
    /// back the UTF-8 bytes of the text rather than the text, so that a large document is not turned into
    /// text and back. Invalid sequences are replaced as the text would have them.
    /// </summary>
    internal static Task<byte[]> GZipDecompressUtf8(string zippedString)
    {
        if (!isZip) return Task.FromResult(Encoding.UTF8.GetBytes(zippedString));
        if (string.IsNullOrEmpty(zippedString)) return Task.FromResult(Array.Empty<byte>());
        return OnWorker(zippedString, DecompressUtf8);
    }

    private static Task<T> OnWorker<T>(string zippedString, Func<string, T> decode)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Run(() =>
        {
            try
            {
                var result = decode(zippedString);
                MainThread.Post(() => done.TrySetResult(result));
            }
            catch (Exception ex)
            {
                EngineLog.Warning($"ZipHelper.GZipDecompressString: the text could not be decoded ({ex.GetType().Name}: {ex.Message})");
                MainThread.Post(() => done.TrySetException(ex));
            }
        });
        return done.Task;
    }

    public static byte[] Compress(byte[] rawData) => GzipMember.Compress(rawData);

    public static byte[] Decompress(byte[] zippedData) => GzipMember.Decompress(zippedData, DecompressChunk);

    /// <summary>The worker step: Base64, gunzip, UTF-8 (invalid sequences become replacement characters).</summary>
    internal static string DecompressText(string zippedString) =>
        Encoding.UTF8.GetString(Decompress(Convert.FromBase64String(zippedString)));

    /// <summary>The worker step for a parser: Base64, gunzip, and UTF-8 made valid where it is not.</summary>
    internal static byte[] DecompressUtf8(string zippedString)
    {
        var bytes = Decompress(Convert.FromBase64String(zippedString));
        return Utf8.IsValid(bytes) ? bytes : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes));
    }

    internal static void Reset() => isZip = true;
}

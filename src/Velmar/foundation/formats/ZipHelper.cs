using System.Text;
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

        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Run(() =>
        {
            try
            {
                var text = DecompressText(zippedString);
                MainThread.Post(() => done.TrySetResult(text));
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

    internal static void Reset() => isZip = true;
}

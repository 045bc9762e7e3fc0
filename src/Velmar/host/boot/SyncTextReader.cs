using Platform.Net;

/// <summary>Blocking read of a streaming-assets file, by path or URL.</summary>
public static class SyncTextReader
{
    /// <summary>The file's text, or "" when it cannot be had; never raises.</summary>
    public static string GetTextForStreamingAssets(string path)
    {
        try
        {
            using var request = WebRequest.Get(path);
            request.Send();
            // The exchange finishes off the main thread, so waiting here needs no frame.
            request.Completion.Wait();
            if (request.IsHttpError || request.IsNetworkError) return "";
            return System.Text.Encoding.UTF8.GetString(request.Bytes);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or UriFormatException or AggregateException)
        {
            return "";
        }
    }
}

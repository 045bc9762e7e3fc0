using System.Net;
using System.Net.Http;
using System.Text;
using Platform.Net;

/// <summary>Blocking GET and form POST for the script module; the caller disposes the response.</summary>
public static class HttpUtilityRQ
{
    public const string DefaultUserAgent = "Mozilla/4.0 (compatible; MSIE 6.0; Windows NT 5.2; SV1; .NET CLR 1.1.4322; .NET CLR 2.0.50727)";

    /// <summary>A GET of <paramref name="url"/>; <paramref name="timeout"/> in milliseconds.</summary>
    public static HttpResponseMessage? CreateGetHttpResponse(string url, int? timeout = null, string? userAgent = null, CookieCollection? cookies = null)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentNullException(nameof(url));
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        return Send(request, timeout, userAgent, cookies);
    }

    /// <summary>
    /// A POST of <paramref name="parameters"/> as "key=value" pairs joined by "&amp;" in the map's order, encoded
    /// with <paramref name="requestEncoding"/>. Keys and values are percent-encoded, so that a value holding
    /// "&amp;" or "=" stays one value.
    /// </summary>
    public static HttpResponseMessage? CreatePostHttpResponse(string url, IDictionary<string, string>? parameters, int? timeout,
        string? userAgent, Encoding requestEncoding, CookieCollection? cookies = null)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentNullException(nameof(url));
        ArgumentNullException.ThrowIfNull(requestEncoding);
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        if (url.StartsWith("https", StringComparison.OrdinalIgnoreCase))
        {
            request.Version = HttpVersion.Version10;
            request.VersionPolicy = HttpVersionPolicy.RequestVersionExact;
        }
        var body = parameters is { Count: > 0 } ? new WebForm(parameters).EncodeBytes(requestEncoding) : [];
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.TryAddWithoutValidation("Content-Type", WebForm.ContentType);
        return Send(request, timeout, userAgent, cookies);
    }

    private static HttpResponseMessage Send(HttpRequestMessage request, int? timeout, string? userAgent, CookieCollection? cookies)
    {
        var handler = new HttpClientHandler { UseCookies = cookies != null };
        if (cookies != null)
        {
            handler.CookieContainer = new CookieContainer();
            handler.CookieContainer.Add(cookies);
        }
        // The body is read in full before the response returns, so the client can go at once.
        using var client = new HttpClient(handler);
        if (timeout is { } ms) client.Timeout = TimeSpan.FromMilliseconds(ms);
        request.Headers.TryAddWithoutValidation("User-Agent", string.IsNullOrEmpty(userAgent) ? DefaultUserAgent : userAgent);
        return client.Send(request, HttpCompletionOption.ResponseContentRead);
    }
}

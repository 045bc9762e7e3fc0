using System.Net;
using System.Net.Http;
using Platform.Engine;

namespace Platform.Net;

/// <summary>
/// What every <see cref="WebRequest"/> shares: one HTTP client for the process and one cookie store.
/// Cookies are handled here rather than by the client's handler so that they can be cleared at any time.
/// </summary>
public static class WebRequests
{
    private static readonly object Gate = new();
    private static HttpClient? _client;
    private static CookieContainer _cookies = new();

    static WebRequests()
    {
        Player.RegisterReset(Reset);
    }

    /// <summary>The shared client; no time-out of its own (each request has one), no automatic cookies.</summary>
    public static HttpClient Client
    {
        get
        {
            lock (Gate)
            {
                return _client ??= new HttpClient(new SocketsHttpHandler
                {
                    UseCookies = false,
                    AutomaticDecompression = DecompressionMethods.All,
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    ConnectTimeout = TimeSpan.FromSeconds(30),
                })
                {
                    Timeout = Timeout.InfiniteTimeSpan,
                };
            }
        }
    }

    /// <summary>Forgets every stored cookie.</summary>
    public static void ClearCookies()
    {
        lock (Gate)
        {
            // The request layer clears before every post; most of the time there is nothing to clear.
            if (_cookies.Count > 0) _cookies = new CookieContainer();
        }
    }

    /// <summary>The cookie header to send to <paramref name="uri"/>; empty when there is none.</summary>
    public static string GetCookieHeader(Uri uri)
    {
        lock (Gate) return _cookies.GetCookieHeader(uri);
    }

    internal static void StoreCookies(Uri uri, IEnumerable<string> setCookieHeaders)
    {
        lock (Gate)
        {
            foreach (var header in setCookieHeaders)
            {
                try
                {
                    _cookies.SetCookies(uri, header);
                }
                catch (CookieException)
                {
                    EngineLog.Warning($"Web request: bad cookie from {uri.Host} ignored");
                }
            }
        }
    }

    /// <summary>Drops cookies; the client and its connection pool stay.</summary>
    internal static void Reset() => ClearCookies();
}

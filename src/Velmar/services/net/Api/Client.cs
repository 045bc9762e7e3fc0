using System.Net.Http;

namespace Api;

/// <summary>
/// A blocking HTTP client for the script module: every call returns once the response (or its body) is
/// complete. Sends "user-agent: game" and, when made with a token, "token". Dispose it to release its
/// connections. Errors of the exchange reach the caller.
/// </summary>
public class Client : HttpClient
{
    public Client() : this("")
    {
    }

    public Client(string? token)
    {
        DefaultRequestHeaders.TryAddWithoutValidation("user-agent", "game");
        if (!string.IsNullOrEmpty(token)) DefaultRequestHeaders.TryAddWithoutValidation("token", token);
    }

    public HttpResponseMessage Get(string url) => Send(new HttpRequestMessage(HttpMethod.Get, url));

    public string GetContent(string url) => Text(Get(url));

    public byte[] GetBytes(string url)
    {
        using var response = Get(url);
        using var body = new MemoryStream();
        response.Content.ReadAsStream().CopyTo(body);
        return body.ToArray();
    }

    public HttpResponseMessage Post(string url, IEnumerable<KeyValuePair<string, string>> pairs) =>
        Send(new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(pairs) });

    public string PostContent(string url, IEnumerable<KeyValuePair<string, string>> pairs) => Text(Post(url, pairs));

    public HttpResponseMessage Put(string url, IEnumerable<KeyValuePair<string, string>> pairs) =>
        Send(new HttpRequestMessage(HttpMethod.Put, url) { Content = new FormUrlEncodedContent(pairs) });

    public string PutContent(string url, IEnumerable<KeyValuePair<string, string>> pairs) => Text(Put(url, pairs));

    public HttpResponseMessage Del(string url) => Send(new HttpRequestMessage(HttpMethod.Delete, url));

    public string DelContent(string url) => Text(Del(url));

    private static string Text(HttpResponseMessage response)
    {
        using (response)
        {
            using var reader = new StreamReader(response.Content.ReadAsStream());
            return reader.ReadToEnd();
        }
    }
}

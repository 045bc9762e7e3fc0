using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Velmar.Tests.services.net;

/// <summary>The sample server's routes that read a form, sent bodies that are none: each says so in an envelope.</summary>
public sealed class SampleServerFormTests(GameServerFixture server) : IClassFixture<GameServerFixture>
{
    private static readonly string[] FormRoutes = ["/test/code/Fine", "/test/reply", "/test/echo", "/test/again/0", "/test/drop/0"];

    /// <summary>The web server's limit on a request body, which the sample server leaves at its default.</summary>
    private const int MaxRequestBodySize = 30_000_000;

    private static HttpContent Body(string kind)
    {
        switch (kind)
        {
            case "json":
                return new StringContent("""{"queryKey":"k","result":"{}"}""", Encoding.UTF8, "application/json");
            case "no content type":
                return new ByteArrayContent("queryKey=k"u8.ToArray());
            case "broken multipart":
                var broken = new ByteArrayContent("--b\r\nContent-Disposition: form-data; name=\"queryKey\"\r\n\r\nk\r\n--b"u8.ToArray());
                broken.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
                return broken;
            case "multipart without boundary":
                var bare = new ByteArrayContent("--b\r\n\r\n"u8.ToArray());
                bare.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data");
                return bare;
            case "thousands of fields":
                return new StringContent(string.Join('&', Enumerable.Range(0, 5000).Select(i => $"f{i}={i}")),
                    Encoding.UTF8, "application/x-www-form-urlencoded");
            case "over the server's limit":
                // One byte past the server's request body limit, in fields of a million bytes: under
                // the form reader's own limits on a field and on their count, so only the body's size is at fault.
                var over = new byte[MaxRequestBodySize + 1];
                Array.Fill(over, (byte)'a');
                for (var at = 0; at < MaxRequestBodySize; at += 1_000_000)
                {
                    if (at > 0) over[at - 1] = (byte)'&';
                    Encoding.ASCII.GetBytes($"f{at / 1_000_000}=").CopyTo(over, at);
                }
                return new ByteArrayContent(over) { Headers = { ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") } };
            default:
                throw new ArgumentException(kind, nameof(kind));
        }
    }

    public static TheoryData<string, string, int> NotForms()
    {
        var cases = new TheoryData<string, string, int>();
        foreach (var route in FormRoutes)
        {
            cases.Add(route, "json", 415);
            cases.Add(route, "no content type", 415);
            cases.Add(route, "broken multipart", 400);
            cases.Add(route, "multipart without boundary", 400);
            cases.Add(route, "thousands of fields", 400);
            cases.Add(route, "over the server's limit", 413);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotForms))]
    public async Task A_body_that_is_no_form_gets_an_error_envelope_and_a_4xx_status(string route, string body, int status)
    {
        // A server that turns a body away by its length answers before reading it and then drops the connection,
        // which a client still sending sees as a reset; so a body that long waits for the server's word first.
        using var http = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromSeconds(30) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Server.Url + route) { Content = Body(body) };
        request.Headers.ExpectContinue = request.Content.Headers.ContentLength > MaxRequestBodySize;
        using var reply = await http.SendAsync(request);

        Assert.Equal(status, (int)reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        var envelope = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal("FormError", (string?)envelope["code"]);
        Assert.False(string.IsNullOrEmpty((string?)envelope["message"]));
        Assert.True(envelope.ContainsKey("result") && envelope["result"] == null);
        Assert.NotNull(envelope["t"]);
    }

    [Fact]
    public async Task A_multipart_form_is_read_like_a_url_encoded_one()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var form = new MultipartFormDataContent { { new StringContent("值"), "名" }, { new StringContent("7"), "n" } };
        using var reply = await http.PostAsync(server.Server.Url + "/test/echo", form);

        Assert.Equal(200, (int)reply.StatusCode);
        var echo = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["result"]!["echoChange"]!;
        Assert.Equal(("值", "7"), ((string?)echo["名"], (string?)echo["n"]));
    }
}

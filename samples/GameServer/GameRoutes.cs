using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace GameServer;

/// <summary>The routes of the sample server. Game routes take the host's URL-encoded form posts.</summary>
internal static class GameRoutes
{
    public static void Map(WebApplication app, ServerState state, Func<string> baseUrl, Func<string> contentUrl)
    {
        app.Use(async (context, next) =>
        {
            state.Count("path:" + context.Request.Path);
            await next(context);
        });

        app.MapPost("/login/checkUpdate", () => SampleGameServer.Envelope(state, CheckUpdateResult(state, contentUrl())));
        app.MapPost("/login/login", () => state.LoginRefusal is { } refusal
            ? SampleGameServer.Envelope(state, null, refusal.Code, refusal.Message)
            : SampleGameServer.Envelope(state, new JsonObject
            {
                ["serverDataChange"] = LoginData(state),
                ["configChange"] = new JsonObject
                {
                    ["mark"] = state.ConfigMark,
                    ["url"] = baseUrl() + "/config/data",
                    ["md5"] = state.Config.Md5,
                },
            }));
        app.MapPost("/user/dispatchConnectorServer", () =>
            SampleGameServer.Envelope(state, new JsonObject { ["serverDataChange"] = LoginData(state) }));
        app.MapGet("/config/md5", () => Results.Text(state.Config.Md5, "text/plain", Encoding.UTF8));
        app.MapGet("/config/data", () => Results.Text(state.Config.Text, "text/plain", Encoding.UTF8));

        MapTestRoutes(app.MapGroup("/test"), state);
    }

    private static JsonObject CheckUpdateResult(ServerState state, string contentUrl) => new()
    {
        ["sdkSwitchChange"] = state.SdkSwitches.DeepClone(),
        ["checkUpdateChange"] = new JsonObject
        {
            ["strongUpdate"] = new JsonObject
            {
                ["isUpdate"] = state.Update == UpdateOrder.App ? 1 : 0,
                ["desc"] = state.StrongUpdateDesc,
                ["url"] = state.StrongUpdateUrl,
            },
            ["hotUpdate"] = new JsonObject
            {
                ["isUpdate"] = state.Update == UpdateOrder.Content ? 1 : 0,
                ["isWhite"] = state.HotUpdateIsWhite,
                ["desc"] = state.HotUpdateDesc,
                ["url"] = state.ContentUrl ?? contentUrl,
            },
        },
    };

    private static JsonObject LoginData(ServerState state) => new()
    {
        ["channelId"] = state.ChannelId,
        ["host"] = "127.0.0.1",
        ["port"] = state.ConnectorPort,
        ["route"] = state.EnterRoute,
        ["param"] = new JsonObject(),
    };

    /// <summary>Replies on demand, for the request layer's tests and for trying the host against a bad server.</summary>
    private static void MapTestRoutes(RouteGroupBuilder test, ServerState state)
    {
        // Any code of the envelope; the form's "result" and "extra" (JSON texts) go into the reply.
        test.MapPost("/code/{code}", async (string code, HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            return SampleGameServer.Envelope(state, ParseOrNull(form["result"]), code, "服务器回答：" + code, ParseOrNull(form["extra"]));
        }).ReadsForm(state);

        // The envelope of the form field "envelope", as it stands.
        test.MapPost("/reply", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            return Results.Text(form["envelope"].ToString(), "application/json", Encoding.UTF8);
        }).ReadsForm(state);

        // Every form field back, as the event "echoChange".
        test.MapPost("/echo", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            var fields = new JsonObject();
            foreach (var (key, value) in form) fields[key] = value.ToString();
            return SampleGameServer.Envelope(state, new JsonObject { ["echoChange"] = fields });
        }).ReadsForm(state);

        // A "try again" code ("RequestAgain" unless the query names one) for the first n sends of one
        // queryKey, then success with the attempt number.
        test.MapPost("/again/{n:int}", async (int n, string? code, HttpRequest request) =>
        {
            var attempt = state.Count("again:" + (await request.ReadFormAsync())["queryKey"]);
            return attempt <= n
                ? SampleGameServer.Envelope(state, null, code ?? "RequestAgain", "请求过于频繁，正在重试")
                : SampleGameServer.Envelope(state, new JsonObject { ["attemptChange"] = attempt });
        }).ReadsForm(state);

        // The connection dropped without a reply for the first n sends of one queryKey, then success.
        test.MapPost("/drop/{n:int}", async (int n, HttpContext context) =>
        {
            var attempt = state.Count("drop:" + (await context.Request.ReadFormAsync())["queryKey"]);
            if (attempt <= n)
            {
                context.Abort();
                return Results.Empty;
            }
            return SampleGameServer.Envelope(state, new JsonObject { ["attemptChange"] = attempt });
        }).ReadsForm(state);

        // The result compressed: Base64 of gzip of its JSON text, with "isZip" 1.
        test.MapPost("/zip", () =>
        {
            var result = new JsonObject { ["zipChange"] = new JsonObject { ["text"] = "压缩的结果", ["n"] = 42 } };
            return SampleGameServer.Envelope(state, TextCodec.GZipBase64(result.ToJsonString(JsonText.Options)), isZip: 1);
        });

        // The request headers, as the event "headersChange".
        test.MapGet("/headers", (HttpRequest request) =>
        {
            var headers = new JsonObject();
            foreach (var (key, value) in request.Headers) headers[key.ToLowerInvariant()] = value.ToString();
            return SampleGameServer.Envelope(state, new JsonObject { ["headersChange"] = headers });
        });

        test.MapPost("/noresult", () => SampleGameServer.Envelope(state, null));
        test.MapPost("/status/{status:int}", (int status) => Results.Text("status " + status, "text/plain", Encoding.UTF8, status));
        test.MapPost("/notjson", () => Results.Text("<html>not json</html>", "text/html", Encoding.UTF8));

        // Never answers; ends when the client gives up or the server stops.
        test.MapMethods("/hang", ["GET", "POST"], async (HttpContext context) =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
            return Results.Empty;
        });

        // Starts a reply longer than what it sends, then drops the connection.
        test.MapPost("/close", async (HttpContext context) =>
        {
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = 4096;
            await context.Response.WriteAsync("{\"code\":\"\",\"result\":{\"half");
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
    }

    /// <summary>
    /// Reads the form before the route runs, which then gets it without reading again. A body that is no
    /// form (another content type or none, a broken multipart body, more fields than the form reader takes)
    /// gets an error envelope with code "FormError" and a 4xx status, and the route does not run.
    /// </summary>
    private static RouteHandlerBuilder ReadsForm(this RouteHandlerBuilder route, ServerState state) =>
        route.AddEndpointFilter(async (context, next) =>
        {
            var request = context.HttpContext.Request;
            if (!request.HasFormContentType)
            {
                return SampleGameServer.Envelope(state, null, FormError, "请求体不是表单，Content-Type: " + (request.ContentType ?? "无"),
                    status: StatusCodes.Status415UnsupportedMediaType);
            }
            try
            {
                await request.ReadFormAsync(context.HttpContext.RequestAborted);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                // A body over the server's limit says so with its own status (413).
                var status = ex is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest;
                return SampleGameServer.Envelope(state, null, FormError, "表单读不出：" + ex.Message, status: status);
            }
            return await next(context);
        });

    private const string FormError = "FormError";

    private static JsonNode? ParseOrNull(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return JsonValue.Create(text);
        }
    }
}

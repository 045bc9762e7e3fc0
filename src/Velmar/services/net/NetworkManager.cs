using System.Text.Json.Nodes;
using Platform.Engine;
using Platform.Json;
using Platform.Net;
using Platform.Overlay;
using Platform.Tasks;

/// <summary>
/// Every exchange with the game server goes through here. A request descriptor (a tree JSON object, changed
/// in place and reused by every resend) and a callback (isError, JSON value) go in; the layer rate-limits,
/// stamps an idempotency key, opens the loading panel, picks the long connection or an HTTP form post,
/// resends after transport failures and "try again" codes, reads the reply envelope
/// {"code","message","result","isZip","t","extra"}, raises the login, maintenance and membership events,
/// skips a reply it has already handled, dispatches the reply's event map and calls the callback once.
/// Main thread only; the HTTP exchange and the 1 s resend waits resume on it.
/// </summary>
public partial class NetworkManager : MonoSingleton<NetworkManager>
{
    /// <summary>Descriptor keys that are never sent.</summary>
    public static readonly string[] ignoreParamKeys = ["url", "times", "isShowLoading", "dQueueEvent", "queueStack", "addPushStepEgg", "http"];

    /// <summary>Codes after which the server wants the same request again.</summary>
    private static readonly string[] ResendCodes = ["RateLimit", "TimeoutError", "500", "RequestAgain"];

    public const string RateLimitCode = "CLIENT_REQUEST_RATE_LIMIT";
    public const string NetworkErrorCode = "NetworkError";
    public const string JsonErrorCode = "JsonError";
    private const string DefaultMessage = "正在重试，请稍后";
    private const string LoadingPanelClass = "UINetLoading";

    /// <summary>Seconds of game time an HTTP post may take: the update check has less.</summary>
    public const float CheckUpdateTimeout = 2f;
    public const float RequestTimeout = 5f;

    /// <summary>Seconds of real time before a resend or a configuration retry.</summary>
    public const float ResendDelay = 1f;

    /// <summary>URL to the local milliseconds of its last send that passed the rate limit.</summary>
    public readonly Dictionary<string, long> requestTimeDict = new(StringComparer.Ordinal);

    /// <summary>"queryKey" of the last reply handled as a success.</summary>
    public string lastQueryKey = "";

    /// <summary>Calls the script module's loading panel ("DoRequest" or "DoneRequest", name); replaceable for tests.</summary>
    internal static Action<string, string> LoadingPanel = DefaultLoadingPanel;

    /// <summary>Shows a text tip to the player; replaceable for tests.</summary>
    internal static Action<string> ShowTip = DefaultShowTip;

    // HTTP posts in flight, for the time-out counted in game time.
    private readonly List<PendingPost> posts = new();

    private sealed class PendingPost(WebRequest request, float limit)
    {
        public readonly WebRequest Request = request;
        public readonly float Limit = limit;
        public float Elapsed;
    }

    /// <summary>One request from its first send to its final outcome; resends reuse it.</summary>
    private sealed class RequestContext(JsonObject descriptor, Action<bool, JsonData?>? callback, bool isDispatch)
    {
        public readonly JsonObject Descriptor = descriptor;
        public readonly Action<bool, JsonData?>? Callback = callback;
        public readonly bool IsDispatch = isDispatch;
        public int PostTime;
        public string Url = "";
        public string LoadingName = "";
        public bool IsShowLoading;
        public bool IsResend;
    }

    /// <summary>
    /// Sends a request described by <paramref name="jsonNode"/>; <paramref name="callback"/> gets (false, "result")
    /// on success and (true, an object with "code" and "message") on failure. <paramref name="isInGame"/> has no effect.
    /// </summary>
    public void RequestGameServer(JsonObject jsonNode, Action<bool, JsonData?>? callback, bool isDispatch = true, bool isInGame = true)
    {
        ArgumentNullException.ThrowIfNull(jsonNode);
        Send(new RequestContext(jsonNode, callback, isDispatch));
    }

    private void Send(RequestContext ctx)
    {
        var descriptor = ctx.Descriptor;
        ctx.PostTime = Utility.ConvertDateTimeSecond();
        var now = Utility.ConvertDateTime();
        ctx.Url = descriptor.ReadText("url");

        // A resend is the same request: it neither meets nor moves the rate limit of its first send.
        if (!ctx.IsResend && descriptor.HasKey("interval"))
        {
            var interval = descriptor.ReadLong("interval");
            var stamp = requestTimeDict.TryGetValue(ctx.Url, out var s) ? s : -1;
            if (stamp > 0 && now - stamp < interval)
            {
                LogHelper.Log("接口调用频率限制！{0}ms {1}ms", interval, now - stamp);
                ctx.Callback?.Invoke(true, Failure("接口调用频率限制！", RateLimitCode));
                return;
            }
            requestTimeDict[ctx.Url] = now;
        }

        if (!descriptor.HasKey("queryKey"))
        {
            descriptor["requestT"] = now / 100;
            descriptor["queryKey"] = Utility.Md5(descriptor.ToText());
        }

        if (GameManager.isGuideMode)
        {
            var gm = GameManager.Instance;
            descriptor["leadEggId"] = gm?.curEggKey ?? "";
            descriptor["leadEvent"] = gm?.curGuideEventName ?? "";
        }

        ctx.IsShowLoading = descriptor.ReadBool("isShowLoading");
        ctx.LoadingName = ctx.IsShowLoading ? ctx.Url.Split('/')[^1] : "";
        if (ctx.IsShowLoading) LoadingPanel("DoRequest", ctx.LoadingName);

        Action<string?, string?> handler = (error, body) => OnReply(ctx, error, body);
        var http = descriptor.ReadInt("http");
        var route = descriptor.ReadText("route");
        var copy = descriptor.RemoveByIndex(ignoreParamKeys);

        if (http == 0 && PomeloManager.Instance.Request(copy, handler))
        {
            LogHelper.Log("<color=yellow>{0} {1}</color>", "发起socket请求 route:", route);
            return;
        }

        // An address the host may not talk to cannot become reachable by resending.
        if (!HGameConfig.IsAllowedAddress(ctx.Url, out var refused))
        {
            EngineLog.Warning("NetworkManager: address refused: " + refused);
            FinalFailure(ctx, "address refused: " + refused);
            return;
        }

        copy.Remove("route");
        if (copy["args"] is JsonObject args)
            copy["args"] = args.Count == 0 ? "" : ZipHelper.GZipCompressString(args.ToText());
        PostGameData(ctx.Url, copy, handler).Forget();
        LogHelper.Log("<color=yellow>{0} {1}</color>", "发起网络请求 url:", ctx.Url);
    }

    /// <summary>
    /// Posts the sending copy as a URL-encoded form; <paramref name="callback"/> gets (error, body) with an empty
    /// error on success. Gives up after 2 s of game time for "checkUpdate" and 5 s otherwise.
    /// </summary>
    public async Task PostGameData(string url, JsonObject sendData, Action<string?, string?>? callback)
    {
        ArgumentNullException.ThrowIfNull(sendData);
        if (!HGameConfig.IsAllowedAddress(url, out var refused))
        {
            callback?.Invoke(refused, null);
            return;
        }
        var form = new WebForm();
        foreach (var (key, value) in sendData)
        {
            var text = value.TextValue();
            if (text == null && key == "version")
            {
                LogHelper.LogWarning("version 错误");
                text = "1.0.0";
            }
            if (text != null) form.AddField(key, text);
        }

        WebRequests.ClearCookies();
        using var request = WebRequest.Post(url, form);
        var pending = new PendingPost(request, url.Contains("checkUpdate", StringComparison.Ordinal) ? CheckUpdateTimeout : RequestTimeout);
        posts.Add(pending);
        try
        {
            await request.SendOnMainThread();
        }
        finally
        {
            posts.Remove(pending);
        }

        if (request.IsNetworkError || request.IsHttpError)
        {
            var text = request.Text;
            callback?.Invoke(text.Length > 0 ? request.Error + "\n" + text : request.Error, null);
            return;
        }
        var body = request.Text;
        if (body.Length == 0) callback?.Invoke("重新请求  " + body, body);
        else callback?.Invoke("", body);
    }

    protected override void OnFrame()
    {
        // The time-out runs on game time: it stands still while the time scale is 0.
        var dt = FrameClock.DeltaTime;
        for (var i = posts.Count - 1; i >= 0; i--)
        {
            var post = posts[i];
            post.Elapsed += dt;
            if (post.Elapsed >= post.Limit) post.Request.Abort();
        }
    }

    private void OnReply(RequestContext ctx, string? error, string? body)
    {
        if (!string.IsNullOrEmpty(error))
        {
            OnTransportFailure(ctx, error);
            return;
        }
        HandleEnvelope(ctx, body ?? "").Forget();
    }

    private void OnTransportFailure(RequestContext ctx, string error)
    {
        var descriptor = ctx.Descriptor;
        var times = descriptor.ReadInt("times");
        if (descriptor.HasKey("times") && times > 0)
        {
            descriptor["times"] = times - 1;
            Resend(ctx);
            return;
        }
        FinalFailure(ctx, error);
    }

    private static void FinalFailure(RequestContext ctx, string error)
    {
        Toast.Show("网络出错了:" + error);
        if (ctx.IsShowLoading) LoadingPanel("DoneRequest", ctx.LoadingName);
        ctx.Callback?.Invoke(true, Failure(error, NetworkErrorCode));
    }

    private async Task HandleEnvelope(RequestContext ctx, string body)
    {
        var envelope = JsonData.NewObject();
        string? code = null;
        var message = DefaultMessage;
        JsonData? result = null;
        var serverTime = -1;
        var replyText = body;
        try
        {
            envelope = JsonData.Parse(body) is { IsObject: true } parsed
                ? parsed
                : throw new JsonParseException("The reply is not a JSON object.");
            if (envelope.TryGetValue("code", out var c) && c != null) code = c.ToString();
            if (envelope.TryGetValue("message", out var m) && m != null) message = m.ToString();
            envelope.TryGetValue("result", out result);
            if (envelope.GetValueInt("isZip") == 1)
            {
                replyText = await ZipHelper.GZipDecompressString(result?.ToString() ?? "");
                result = JsonData.Parse(replyText);
            }
            serverTime = envelope.GetValueInt("t", -1);
            envelope["result"] = result;
            // Replies can carry tokens: they are written only where the editor log writes.
            if (LogHelper.isEnable) LogHelper.Log("server back res: {0}", replyText);
        }
        catch (Exception ex)
        {
            LogHelper.LogError("NetworkException: {0}", ex.Message);
            envelope = JsonData.NewObject();
            envelope["message"] = replyText;
            envelope["code"] = JsonErrorCode;
            ctx.Callback?.Invoke(true, envelope);
            ShowTip("json格式错误");
            if (ctx.IsShowLoading) LoadingPanel("DoneRequest", ctx.LoadingName);
            return;
        }

        var isResendCode = code != null && Array.IndexOf(ResendCodes, code) >= 0;
        if (ctx.IsShowLoading && !isResendCode) LoadingPanel("DoneRequest", ctx.LoadingName);
        if (serverTime != -1) GameManager.SetTimeOffset(Utility.ConvertDateTimeSecond() + serverTime - ctx.PostTime);

        if (!string.IsNullOrEmpty(code))
        {
            OnErrorReply(ctx, envelope, code, message, result, isResendCode);
            return;
        }

        if (result == null)
        {
            ShowTip("没有 result 数据返回");
            envelope["message"] = message;
            envelope["code"] = code ?? "";
            ctx.Callback?.Invoke(true, envelope);
            return;
        }

        var queryKey = ctx.Descriptor.ReadText("queryKey");
        if (!ctx.Url.Contains("login", StringComparison.Ordinal) && queryKey == lastQueryKey)
        {
            envelope["message"] = "已经处理过，跳过！";
            envelope["code"] = code ?? "";
            ctx.Callback?.Invoke(true, envelope);
            return;
        }
        lastQueryKey = queryKey;
        if (ctx.IsDispatch)
        {
            var descriptor = ctx.Descriptor;
            DispatchEvent(result, (DequeueType)descriptor.ReadInt("dQueueEvent", 1),
                descriptor.ReadInt("queueStack", 1), descriptor.ReadInt("addPushStepEgg", 1));
        }
        ctx.Callback?.Invoke(false, result);
    }

    private void OnErrorReply(RequestContext ctx, JsonData envelope, string code, string message, JsonData? result, bool isResendCode)
    {
        if (result is { IsObject: true, Count: > 0 }) DispatchEvent(result, DequeueType.Dequeue, 1, 0);
        envelope["code"] = code;
        switch (code)
        {
            case "UserNotLogin":
                envelope["msg"] = message;
                NotiCenter.DispatchEvent(EventName.BackLoginViewChange, envelope);
                return;
            case "ServerMaintenance":
                envelope["msg"] = message;
                NotiCenter.DispatchEvent(EventName.ServerMaintenanceChange, envelope.GetValue("extra"));
                ctx.Callback?.Invoke(true, envelope);
                return;
            case "MissUnionData":
                // Every event of the network layer carries a JSON value, this one the message as a JSON text.
                NotiCenter.DispatchEvent(EventName.UserExitUnion, new JsonData(message));
                return;
        }
        ShowTip(message);
        if (isResendCode)
        {
            Resend(ctx);
            return;
        }
        envelope["message"] = message;
        ctx.Callback?.Invoke(true, envelope);
    }

    private void Resend(RequestContext ctx)
    {
        ctx.IsResend = true;
        After(ResendDelay, () => Send(ctx));
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of real time: through the game service
    /// object when the script module has given one, else on the host's own timer (the update check runs
    /// before there is any service object).
    /// </summary>
    private static void After(float seconds, Action action)
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.CanRunRoutines)
        {
            gm.DelayDoUnTimeScale(action, seconds);
            return;
        }
        FrameTasks.Run(async () =>
        {
            await FrameTasks.Delay(seconds, DelayClock.Realtime);
            action();
        });
    }

    internal static JsonData Failure(string message, string code)
    {
        var failure = JsonData.NewObject();
        failure["message"] = message;
        failure["code"] = code;
        return failure;
    }

    // Before the module is loaded this calls nothing.
    private static void DefaultLoadingPanel(string method, string name) =>
        ScriptModuleHost.Instance.InvokeStaticClass(LoadingPanelClass, method, name);

    private static void DefaultShowTip(string text) => UIManager.Instance.PopTip(text);

    internal static void ResetHooks()
    {
        LoadingPanel = DefaultLoadingPanel;
        ShowTip = DefaultShowTip;
    }
}

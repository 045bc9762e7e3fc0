using System.Text.Json.Nodes;
using Platform.Engine;
using Platform.Json;
using Platform.Net;

/// <summary>One socket event waiting for the main thread. Records are reused: a handled one goes to the spare list.</summary>
public sealed class PomeloEventInfo
{
    /// <summary>The body as received; none for a state change without one.</summary>
    public MessageBody? result;
    public string eventName = "";

    /// <summary>The request's callback (error, body) for "OnRequest"; none otherwise.</summary>
    public Action<string?, string?>? cb;
}

public partial class PomeloManager
{
    public const string OnConnectSuccEvent = "OnConnectSucc";
    public const string OnRequestEvent = "OnRequest";
    public const string OnNetStateChange = "OnNetStateChange";
    public const string OnSysPushEvent = "OnSysPush";
    public const string OnStepEvent = "OnStep";
    public const string OnChatEvent = "OnChat";
    public const string OnAddEvent = "OnAdd";
    public const string OnLeaveEvent = "OnLeave";
    public const string OnClosedEvent = "OnClosed";
    public const string OnDisconnectEvent = "OnDisconnect";
    public const string OnTimeOutEvent = "OnTimeOut";
    public const string OnErrorEvent = "OnError";

    private const string ReloginMessage = "网络重连错误，请在检测手机网络正常后，重新登陆！";

    // {"state": n} of each state, made once: a state change allocates no body.
    private static readonly MessageBody[] StateBodies =
        Enumerable.Range(0, 6).Select(n => MessageBody.FromText("{\"state\":" + n + "}")).ToArray();

    /// <summary>Socket events waiting for the main thread.</summary>
    public int QueuedEvents
    {
        get { lock (gate) return eventInfos.Count; }
    }

    private static string PushEventName(string route) => route switch
    {
        "onChat" => OnChatEvent,
        "onAdd" => OnAddEvent,
        "onLeave" => OnLeaveEvent,
        "onSysPush" => OnSysPushEvent,
        "onStep" => OnStepEvent,
        _ => route,
    };

    // ---- socket side (any thread) -------------------------------------------------------------------------

    /// <summary>
    /// State listener: every state but CONNECTED is queued (CONNECTED comes from the enter-channel reply).
    /// A client already replaced or dropped reports nothing.
    /// </summary>
    private void OnClientState(LongConnectionClient from, NetWorkState state)
    {
        if (state == NetWorkState.CONNECTED) return;
        Enqueue(from, OnNetStateChange, StateBodies[(int)state], null);
    }

    private void Enqueue(LongConnectionClient from, string eventName, MessageBody? body, Action<string?, string?>? cb)
    {
        lock (gate) EnqueueLocked(from, eventName, body, cb);
    }

    private void EnqueueLocked(LongConnectionClient? from, string eventName, MessageBody? body, Action<string?, string?>? cb)
    {
        // Replies keep their callbacks whatever client carried them; other events of a gone client are stale.
        if (cb == null && from != client) return;
        if (eventName == OnSysPushEvent) LogHelper.Log("on sockect onSysPush! {0} result:{1}", channelId, body?.Text);
        var info = eventCacheInfos.Count > 0 ? eventCacheInfos.Pop() : new PomeloEventInfo();
        info.eventName = eventName;
        info.result = body;
        info.cb = cb;
        eventInfos.Enqueue(info);
    }

    // ---- main thread ----------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!isActive) return;
        StepReconnect();
        DrainOne();
        StepTimeoutSweep();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            isActive = false;
            DisConnect();
            return;
        }
        isActive = true;
        if (!ConnectionWanted) return;
        isReconnect = true;
        // The first attempt comes after 1.5 of accumulated fixed steps.
        time = reconnecttime - 1.5f;
        timeoutTime = 0;
    }

    protected override void OnAppQuit() => DisConnect();

    private void StepReconnect()
    {
        if (!isReconnect || !ConnectionWanted || status is NetWorkState.CONNECTING or NetWorkState.CONNECTED) return;
        // Fixed steps, not the frame's time: the schedule follows the frame rate.
        time += FrameClock.FixedDeltaTime;
        if (time < reconnecttime) return;
        time -= reconnecttime;
        times++;
        if (times > reconnectTimes)
        {
            DisConnect();
            var data = JsonData.NewObject();
            data["msg"] = ReloginMessage;
            NotiCenter.DispatchEvent<JsonData?>("backLoginViewChange", data);
        }
        else if (times % reDispatchConnectorTimes != 0)
        {
            Connect(myToken, connectData);
        }
        else
        {
            RedispatchConnector();
        }
    }

    /// <summary>Asks the game server for a connector; a success connects to it, a failure waits for the next attempt.</summary>
    private void RedispatchConnector()
    {
        JsonObject descriptor;
        try
        {
            descriptor = new JsonObject
            {
                ["url"] = HGameConfig.serverUrlNew + "/user/dispatchConnectorServer",
                ["times"] = 1,
                ["isShowLoading"] = false,
                ["version"] = ResManager.GetGameVersion(),
                ["channelId"] = HGameConfig.channelId,
                ["token"] = myToken,
                ["http"] = 1,
            };
        }
        catch (Exception ex)
        {
            // No usable game server address (none configured, the network file missing or unreadable, an
            // address refused): this attempt fails like a failed request and the next one follows. Nothing
            // may escape here, or the frame's event drain and time-out sweep would be skipped.
            LogHelper.LogError("PomeloManager: connector re-dispatch attempt {0} failed, no game server to ask: {1}", times, ex.Message);
            return;
        }
        var token = myToken;
        NetworkManager.Instance.RequestGameServer(descriptor, (isError, result) =>
        {
            if (!isError) Connect(token, result.GetValue("serverDataChange"));
        }, isDispatch: true, isInGame: false);
    }

    private void DrainOne()
    {
        PomeloEventInfo info;
        lock (gate)
        {
            if (!eventInfos.TryDequeue(out info!)) return;
        }
        try
        {
            Handle(info);
        }
        catch (Exception ex)
        {
            LogHelper.LogError(ex.Message);
        }
        finally
        {
            lock (gate)
            {
                info.result = null;
                info.cb = null;
                eventCacheInfos.Push(info);
            }
        }
    }

    private void Handle(PomeloEventInfo info)
    {
        var body = info.result;
        switch (info.eventName)
        {
            case OnNetStateChange:
                if (body?.ParseJson() is JsonObject change && change["state"] is JsonValue state)
                    ChangeState((NetWorkState)state.GetValue<int>());
                break;
            case OnConnectSuccEvent:
                HandleReply(body, info.cb);
                if (status == NetWorkState.CONNECTING) ChangeState(NetWorkState.CONNECTED);
                break;
            case OnRequestEvent:
                if (info.cb != null && body != null) info.cb(null, body.Text);
                break;
            case OnSysPushEvent:
                if (body != null) NetworkManager.DispatchEvent(SysPushEvents(body), DequeueType.Dequeue, 1, 0);
                break;
            case OnStepEvent:
                if (body != null) onStep?.Invoke(body);
                break;
            default:
                NotiCenter.DispatchEvent<JsonData?>(info.eventName, body == null ? null : JsonData.Parse(body.Bytes.Span));
                break;
        }
    }

    /// <summary>The event map of a system push: its "msg" member (an object, or a text holding one) when it has one, else the body.</summary>
    private static JsonData? SysPushEvents(MessageBody body)
    {
        var push = JsonData.Parse(body.Bytes.Span);
        if (push is not { IsObject: true } || !push.TryGetValue("msg", out var msg) || msg == null) return push;
        return msg.Kind == JsonKind.String ? JsonData.Parse(msg.AsString()) : msg;
    }

    /// <summary>A state change on the main thread: the bus hears of it, and the loading panel opens or closes.</summary>
    private void ChangeState(NetWorkState state)
    {
        LogHelper.Log("NetWorkStateEvent {0}", state);
        NotiCenter.DispatchEvent<JsonData?>("netWorkStateChange", null);
        status = state;
        if (state is not (NetWorkState.CONNECTING or NetWorkState.CONNECTED))
        {
            if (ConnectionWanted) LoadingPanel("DoRequest");
            return;
        }
        if (state == NetWorkState.CONNECTED)
        {
            LoadingPanel("DoneRequest");
            times = 0;
        }
    }

    /// <summary>
    /// A reply read as an envelope {"code","message","result"}: the result's event map is dispatched, a
    /// failure shown as a tip; the callback, when there is one, gets (error text, reply text).
    /// </summary>
    private static void HandleReply(MessageBody? reply, Action<string?, string?>? cb)
    {
        var text = reply?.Text ?? "";
        string? error = null;
        string? code = null;
        string? message = null;
        try
        {
            var envelope = JsonData.Parse(text);
            code = envelope.GetValue("code")?.ToString();
            message = envelope.GetValueString("message", "错误码:" + code);
            var result = envelope.GetValue("result");
            if (result != null)
            {
                NetworkManager.DispatchEvent(result, DequeueType.DontDequeue, 1, 0);
            }
            else if (string.IsNullOrEmpty(code))
            {
                NetworkManager.ShowTip(message);
                error = "-------没有 resJsonData 数据返回------";
            }
            else
            {
                error = "-------服务端报错------:" + message;
                NetworkManager.ShowTip(message);
            }
        }
        catch (JsonParseException ex)
        {
            error = ex.Message + "\n--------json格式错误--------:" + text;
            if (message != null) NetworkManager.ShowTip(message);
        }
        cb?.Invoke(error, text);
        if (code == "UserNotLogin")
        {
            var data = JsonData.NewObject();
            data["code"] = code;
            data["msg"] = message;
            NotiCenter.DispatchEvent<JsonData?>("backLoginViewChange", data);
        }
    }

    /// <summary>Fails the requests older than <see cref="timeoutT"/> game seconds, once a second of unscaled time while connected.</summary>
    private void StepTimeoutSweep()
    {
        timeoutTime += FrameClock.UnscaledDeltaTime;
        if (timeoutTime < timeoutCheckT || status != NetWorkState.CONNECTED) return;
        timeoutTime = 0;
        var now = Utility.GetNowGameTime();
        List<PendingRequest>? expired = null;
        lock (gate)
        {
            foreach (var (id, pending) in methdCbDict)
            {
                if (now - MathF.Round(pending.RequestT) <= timeoutT) continue;
                (expired ??= []).Add(pending);
                methdCbDict.Remove(id);
            }
        }
        if (expired != null)
        {
            foreach (var pending in expired)
            {
                if (pending.Callback == null) continue;
                NetworkManager.ShowTip("请求超时，正在重试");
                pending.Callback("超时", null);
            }
        }
        LoadingPanel("DoneRequest");
    }

    /// <summary>The script module's loading panel under the channel's name; a failure there must not stop the connection.</summary>
    private void LoadingPanel(string method)
    {
        try
        {
            NetworkManager.LoadingPanel(method, channelId);
        }
        catch (Exception ex)
        {
            LogHelper.LogError("PomeloManager: loading panel: " + ex.Message);
        }
    }
}

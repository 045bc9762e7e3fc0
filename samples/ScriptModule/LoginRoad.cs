using System.Text.Json.Nodes;
using Platform.Engine;
using Platform.Json;
using Platform.Net;

/// <summary>
/// The sample's login, as a game's module drives it: the publisher SDK's account, the game server's
/// "/login/login" through the request layer, then the long connection into the channel the server names.
/// It ends once the connection is CONNECTED. Each step shows on the status line; a step that fails shows
/// a tip, and the next press starts over. Main thread: the host hands every reply over on it.
/// </summary>
internal sealed class LoginRoad(Action<string> status, Action connected)
{
    public const string LoginPath = "/login/login";

    public const string AccountText = "正在登录账号…";
    public const string ServerText = "正在登录服务器…";
    public const string ConnectText = "正在连接服务器…";
    public const string ReconnectText = "连接中断，正在重连…";
    public const string ServerDownText = "无法连接服务器，请稍后再试";

    // Replies of an attempt that has ended (failed, or left by a return to login) find another number here.
    private int _attempt;
    private string _token = "";
    private EventCallBack<JsonData?>? _stateListener;
    private EventCallBack<JsonData?>? _backListener;

    public bool Busy { get; private set; }

    public void Start()
    {
        if (Busy) return;
        Busy = true;
        var attempt = ++_attempt;
        Listen(attempt);
        status(AccountText);
        // The SDK drops a login while its flag says one is under way; an attempt that ended left it set.
        MVSDKManager.isInTheLogin = false;
        MVSDKManager.Login(0, (result, data) =>
        {
            if (attempt == _attempt) OnAccount(attempt, result, data);
        });
    }

    private void OnAccount(int attempt, int result, JsonData data)
    {
        if (result != MVSDKPucConst.ResultSuccess)
        {
            Fail("账号登录失败：" + data.GetValueString(MVSDKPucConst.kMessage, result.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        _token = data.GetValueString(MVSDKPucConst.kAccessToken);
        status(ServerText);
        JsonObject descriptor;
        try
        {
            descriptor = new JsonObject
            {
                ["url"] = HGameConfig.serverUrlNew + LoginPath,
                ["http"] = 1,
                ["times"] = 1,
                ["isShowLoading"] = true,
                ["userId"] = data.GetValueString(MVSDKPucConst.kUserId),
                ["token"] = _token,
                ["channel"] = data.GetValueString(MVSDKPucConst.kChannel),
                ["version"] = ResManager.GetGameVersion(),
            };
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or InvalidOperationException)
        {
            // No usable server address: the settings name none, or one this build may not use.
            Fail(ServerDownText);
            EngineLog.Warning($"LoginRoad: no game server to log in to: {ex.Message}");
            return;
        }
        NetworkManager.Instance.RequestGameServer(descriptor, (isError, reply) =>
        {
            if (attempt == _attempt) OnServer(isError, reply);
        });
    }

    private void OnServer(bool isError, JsonData? reply)
    {
        if (isError)
        {
            // The request layer shows a refusal's message as a tip of its own; a dead server only as a toast.
            Fail(reply.GetValueString("code") == "NetworkError" ? ServerDownText : reply.GetValueString("message", "登录失败"));
            return;
        }
        var loginData = reply.GetValue(EventName.ServerDataChange);
        if (loginData is not { Kind: JsonKind.Object })
        {
            Fail("服务器没有给出连接信息");
            return;
        }
        status(ConnectText);
        var pomelo = PomeloManager.Instance;
        pomelo.Connect(_token, loginData);
        if (pomelo.channelId == PomeloManager.OfflineChannelId) Fail("服务器没有给出频道");
    }

    private void Listen(int attempt)
    {
        Unlisten();
        // The state is set after its event is raised, so it is read on the next update.
        _stateListener = _ => TweenerManager.DelayDo(0f, () =>
        {
            if (attempt == _attempt && Busy) OnState();
        }, true);
        _backListener = data =>
        {
            if (attempt == _attempt && Busy) Fail(data.GetValueString("msg", "登录失败"));
        };
        NotiCenter.AddEventListener(EventName.NetWorkStateChange, _stateListener);
        NotiCenter.AddEventListener(EventName.BackLoginViewChange, _backListener);
    }

    private void OnState()
    {
        switch (PomeloManager.Instance.status)
        {
            case NetWorkState.CONNECTED:
                End();
                connected();
                break;
            case NetWorkState.CONNECTING:
                status(ConnectText);
                break;
            default:
                status(ReconnectText);
                break;
        }
    }

    private void Fail(string message)
    {
        End();
        MVSDKManager.isInTheLogin = false;
        PomeloManager.Instance.DisConnect(true);
        status(message);
        UIManager.Instance.PopTip(message);
    }

    private void End()
    {
        Busy = false;
        _attempt++;
        Unlisten();
    }

    private void Unlisten()
    {
        if (_stateListener != null) NotiCenter.RemoveEventListener(EventName.NetWorkStateChange, _stateListener);
        if (_backListener != null) NotiCenter.RemoveEventListener(EventName.BackLoginViewChange, _backListener);
        _stateListener = _backListener = null;
    }
}

/*
 * Tracks one login session, with logined deciding which requests go to Java. Login and Logout
 * store a callback and return at once; the hub later routes the user event to OnEventMsg, which
 * updates the state and calls back.
 */
using Platform.Android;

namespace Kelto;

/// <summary>Login and logout through the in-house SDK; results arrive as user events on the hub.</summary>
public class UserSdkManager
{
    private readonly JavaObject javaManager = SdkManager.JavaManager("userSdkManager");
    private LoginRet? mLoginRet;
    private Action<LoginRet>? mLoginCallBack;
    private Action? mLogoutCallBack;

    public bool logined { get; private set; }

    public void Login(LoginType type, Action<LoginRet>? loginCallBack, float timeoutInterval = 60f, Action? timeoutCallBack = null)
    {
        var hub = SdkManager.Instance;
        // A second login ends here with a toast: no lock is shown and the new callback is neither
        // stored nor called.
        if (logined)
        {
            hub.keltoTools.ShowMsg("已登录!");
            return;
        }
        hub.ShowUILock(timeoutInterval, () => timeoutCallBack?.Invoke());
        mLoginCallBack = loginCallBack;
        // Java receives the enum's number, so WeChat is sent as 2.
        javaManager.Call("login", (int)type);
    }

    public void Logout(Action? logoutCallBack)
    {
        if (!logined)
        {
            SdkManager.Instance.keltoTools.ShowMsg("未登录!");
            return;
        }
        mLogoutCallBack = logoutCallBack;
        javaManager.Call("logout");
    }

    public void Exit() => javaManager.Call("exit");

    public void OnEventMsg(int evetFlag, string? extend)
    {
        switch ((UserEvent)evetFlag)
        {
            case UserEvent.LoginSucc:
                // A fresh record per login: a result lacking a member must not show the previous identity.
                mLoginRet = SdkManager.TryRead(extend, "login result", out LoginRet? ret) ? ret : new LoginRet();
                var login = mLoginCallBack;
                mLoginCallBack = null;
                login?.Invoke(mLoginRet);
                SdkManager.Instance.HideUILock();
                logined = true;
                break;
            case UserEvent.LoginFail or UserEvent.LoginCancel:
                SdkManager.Instance.HideUILock();
                break;
            // Clear empties the very record the login callback received, so game code still
            // holding it sees loginType 0 and null strings. A LogoutFail matches no case and
            // leaves logined true.
            case UserEvent.LogoutSucc:
                mLoginRet?.Clear();
                logined = false;
                var logout = mLogoutCallBack;
                mLogoutCallBack = null;
                logout?.Invoke();
                break;
        }
    }
}

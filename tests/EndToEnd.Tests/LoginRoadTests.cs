using Platform.Engine;
using Platform.Net;
using Platform.UI;

namespace EndToEnd.Tests;

/// <summary>
/// The sample module's login end to end, headless, against the sample server on 127.0.0.1: the desktop
/// account, "/login/login", the long connection into the server's channel, the home view, and back.
/// </summary>
public sealed class LoginRoadTests
{
    internal const string LoginPath = "/login/login";

    [Fact]
    public void Login_connects_opens_home_and_back_returns_through_a_new_start_to_a_second_login()
    {
        using var w = Boot();
        var before = BootWorld.HandOvers();
        var logged = new List<string>(); // warnings, errors and exceptions
        LogCallback record = (message, _, type) => { if (type != LogType.Log) lock (logged) logged.Add($"{type}: {message}"); };
        EngineLog.MessageReceivedThreaded += record;

        var statuses = LogIn(w);
        Assert.Equal(["正在登录账号…", "正在登录服务器…", "正在连接服务器…"], statuses.Distinct().Take(3));
        Assert.Equal(1, w.Server.State.Received(LoginPath));
        Assert.Equal(w.Server.State.ChannelId, PomeloManager.Instance.channelId);
        Assert.Equal(w.Server.State.ConnectorPort, PomeloManager.Instance.port);

        // Back: the teardown drops the connection, "Splash" starts the game again, the login view returns.
        var splashes = 0;
        Scenes.ActiveSceneChanged += (_, scene) => { if (scene.Name == BootScenes.Splash) splashes++; };
        ShownView("logoutBtn")!.GetChild("logoutBtn")!.FireClick();
        Assert.Equal(1, splashes);
        Assert.NotEqual(NetWorkState.CONNECTED, PomeloManager.Instance.status);
        Assert.Equal(PomeloManager.OfflineChannelId, PomeloManager.Instance.channelId);
        Assert.True(w.RunUntil(() => BootWorld.HandOvers().Passes == before.Passes + 1), "The return to login started no new pass.");
        Assert.True(w.RunUntil(() => ShownView("loginBtn") != null), "The login view did not come back.");
        Assert.Null(ShownView("logoutBtn"));
        Assert.Equal("", Status());

        LogIn(w);
        Assert.Equal(2, w.Server.State.Received(LoginPath));
        EngineLog.MessageReceivedThreaded -= record;
        // The whole road, the teardown's steps included, went without a warning or an error.
        Assert.True(logged.Count == 0, string.Join("\n", logged));
    }

    [Fact]
    public void A_refused_login_and_a_server_that_is_down_show_a_tip_and_the_button_logs_in_afterwards()
    {
        using var w = Boot();

        w.Server.State.LoginRefusal = ("AccountFrozen", "账号已冻结，请联系客服");
        Press();
        Assert.True(w.RunUntil(() => Status() == "账号已冻结，请联系客服"), $"The refusal did not show; the status says \"{Status()}\".");
        Assert.True(TipShown("账号已冻结，请联系客服"));
        Assert.Equal(NetWorkState.CLOSED, PomeloManager.Instance.status);
        Assert.Null(ShownView("logoutBtn"));

        w.StopServer();
        Press();
        Assert.True(w.RunUntil(() => Status() == "无法连接服务器，请稍后再试"), $"The dead server did not show; the status says \"{Status()}\".");
        Assert.True(w.RunUntil(() => TipShown("无法连接服务器，请稍后再试")));
        Assert.Null(ShownView("logoutBtn"));

        w.StartServerAgain();
        w.Server.State.LoginRefusal = null;
        LogIn(w);
    }

    private static BootWorld Boot()
    {
        var w = BootWorld.Start(s => s.Update = GameServer.UpdateOrder.None, bootNow: false);
        Prefs.SetInt("FirstInEnter", 1);
        Prefs.SetString(Enter.PackVersion, CCD._packVersion);
        Scenes.Load(BootScenes.Splash);
        Assert.True(w.RunUntil(() => ShownView("loginBtn") != null), "The login view did not open.");
        return w;
    }

    /// <summary>Presses the login button and waits for the home view; the status lines seen on the way.</summary>
    private static List<string> LogIn(BootWorld w)
    {
        Press();
        var statuses = new List<string> { Status() };
        Assert.True(w.RunUntil(() =>
        {
            if (ShownView("loginBtn") != null) statuses.Add(Status());
            return ShownView("logoutBtn") != null;
        }), $"The home view did not open; the status says \"{statuses[^1]}\".");
        Assert.Null(ShownView("loginBtn"));
        Assert.Equal(NetWorkState.CONNECTED, PomeloManager.Instance.status);
        return statuses;
    }

    private static void Press() => ShownView("loginBtn")!.GetChild("loginBtn")!.FireClick();

    private static string Status() => ShownView("loginBtn")?.GetChild("status")?.Text ?? "";

    private static bool TipShown(string text) =>
        UiRoot.Instance.Children.Any(c => UIManager.ObjectName(c) == "TY_TextTip" && ((UiLabel)c).Title == text && c.Visible);

    /// <summary>The view on the UI root that has a child of this name (the login view's button, the home view's).</summary>
    private static UiComponent? ShownView(string child)
    {
        var root = UiRoot.Instance;
        for (var i = 0; i < root.NumChildren; i++)
            if (root.GetChildAt(i) is UiComponent view && view.GetChild(child) != null && !view.IsDisposed) return view;
        return null;
    }
}

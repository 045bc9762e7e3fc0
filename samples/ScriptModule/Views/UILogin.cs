using Platform.UI;

/// <summary>
/// The login view: shows the account, and its button logs in (<see cref="LoginRoad"/>), the status line
/// saying what the login waits for; the home view opens once the long connection is up.
/// </summary>
public class UILogin : ViewScript
{
    private LoginRoad? _road;

    protected override void OnCreate()
    {
        if (View?.GetChild("account") is { } account) account.Text = "桌面账号 desktop-001";
        SetStatus("");
        _road = new LoginRoad(SetStatus, EnterHome);
        View?.GetChild("loginBtn")?.OnClick.Add(_road.Start);
    }

    private void SetStatus(string text)
    {
        if (View is { IsDisposed: false } view && view.GetChild("status") is { } line) line.Text = text;
    }

    private static void EnterHome()
    {
        UIManager.Instance.CloseView(nameof(UILogin));
        UIManager.Instance.ShowView(nameof(UIHome), "");
    }
}

using Platform.UI;

/// <summary>The login view: shows the account and enters the game, which opens the home view.</summary>
public class UILogin : ViewScript
{
    protected override void OnCreate()
    {
        if (View?.GetChild("account") is { } account) account.Text = "桌面账号 desktop-001";
        View?.GetChild("loginBtn")?.OnClick.Add(Enter);
    }

    private static void Enter()
    {
        UIManager.Instance.CloseView(nameof(UILogin));
        UIManager.Instance.ShowView(nameof(UIHome), "");
    }
}

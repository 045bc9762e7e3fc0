using Platform.UI;

/// <summary>The home view: pops in, shows a tip, a task banner and an empty list, and goes back to login.</summary>
public class UIHome : ViewScript
{
    protected override void OnCreate()
    {
        if (View is not { } view) return;
        UIManager.SetViewType(GamesViewType.MainView);
        if (view.GetChild("player") is { } player) player.Text = "冒险者 · 等级 1";
        view.GetChild("tipBtn")?.OnClick.Add(() => UIManager.Instance.PopTip("欢迎来到主城"));
        view.GetChild("bannerBtn")?.OnClick.Add(() => UIManager.Instance.PopNewTip(NewTipType.Task, "击败十只史莱姆"));
        view.GetChild("logoutBtn")?.OnClick.Add(() => UIManager.Instance.PopViewHideTween(view, BackToLogin));
        UIManager.Instance.PopViewShowTween(view, ShowList);
    }

    // The sample has no list entries yet: the placeholder stands in for them.
    private void ShowList()
    {
        if (View is { } view && view.GetChild("list") is { } list) UIManager.Instance.AddMyEmptyTip(view, list, 0);
    }

    private static void BackToLogin()
    {
        UIManager.Instance.CloseView(nameof(UIHome));
        UIManager.Instance.ShowView(nameof(UILogin), "");
    }
}
